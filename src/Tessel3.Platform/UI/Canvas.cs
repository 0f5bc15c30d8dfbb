using System.Numerics;

namespace Tessel3.Platform;

/// <summary>A screen-space UI canvas; everything under it is drawn over the world in hierarchy order.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    /// <summary>Canvas units per pixel is 1 / ScaleFactor.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size { get; private set; }
    public Camera? WorldCamera { get; set; }

    /// <summary>The canvas's pixel rectangle.</summary>
    public Vector2 PixelSize => new(Engine.Screen.Width, Engine.Screen.Height);

    protected internal override void Wake() => Refresh();

    /// <summary>Recomputes scale and size from the screen and the scaler.</summary>
    public void Refresh()
    {
        var screen = Engine.Screen;
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ComputeScale(screen.Width, screen.Height) ?? 1f;
        Size = new Vector2(screen.Width / ScaleFactor, screen.Height / ScaleFactor);
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Size;
        Transform.LocalScale = Vector3.One;
    }

    public Vector2 ScreenToCanvas(Vector2 pixel) =>
        new(pixel.X / ScaleFactor, (Engine.Screen.Height - pixel.Y) / ScaleFactor);

    public Vector2 CanvasToScreen(Vector2 point) =>
        new(point.X * ScaleFactor, Engine.Screen.Height - point.Y * ScaleFactor);
}
