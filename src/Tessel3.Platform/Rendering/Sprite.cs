namespace Tessel3.Platform;

/// <summary>A picture loaded from a PNG. Pictures are compared by identity.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, float pixelsPerUnit = 100f, string? filePath = null)
    {
        Name = name;
        Width = width;
        Height = height;
        PixelsPerUnit = pixelsPerUnit;
        FilePath = filePath;
    }

    public string Name { get; }
    /// <summary>Size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; set; }
    public string? FilePath { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; set; }
    public bool HasBorder => Border != default;
    /// <summary>The drawing backend's texture, made on first draw.</summary>
    public object? NativeTexture { get; set; }

    public float WorldWidth => Width / PixelsPerUnit;
    public float WorldHeight => Height / PixelsPerUnit;

    public override string ToString() => Name;
}
