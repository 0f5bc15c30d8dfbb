namespace Tessel3.Platform;

public enum ImageType { Simple, Sliced }

/// <summary>A UI picture: a sprite, or a plain (optionally rounded) colour.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in canvas units for colour-only pictures.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Size becomes the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null || Rect is null) return;
        Rect.Size = new(Sprite.Width, Sprite.Height);
    }
}
