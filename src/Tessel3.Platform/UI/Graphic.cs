namespace Tessel3.Platform;

/// <summary>Something drawn on a canvas: a picture or a text.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether pointer hit tests see this element.</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Set by a button to show its pressed or disabled state.</summary>
    public Color StateTint { get; set; } = Color.White;
    public float StateScale { get; set; } = 1f;

    public RectTransform? Rect => Transform.Rect;

    public Aabb WorldRect => Rect?.WorldRect ?? default;
}
