using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// A caption on a pill that keeps a readable size in a small window: where the canvas and the row it sits in
/// are scaled down so far that its font would be drawn under <see cref="MinPixels"/>, the font grows, and the
/// pill's height with it, up to the height the layout leaves the pill. In larger windows it keeps its design.
/// </summary>
public sealed class CaptionFloor : Component
{
    public const float MinPixels = 14f;

    public Text? caption;
    public RectTransform? pill;
    public float designFont;
    public float designHeight;
    /// <summary>The pill's height at most: the room between its neighbours.</summary>
    public float maxHeight;
    /// <summary>How much taller the pill is than the font, at any size.</summary>
    public float rim;

    /// <summary>The font drawn at least <see cref="MinPixels"/> where the room allows, for a caption drawn at <paramref name="scale"/> pixels per unit.</summary>
    public float FontFor(float scale) => scale <= 0f ? designFont : Math.Clamp(MinPixels / scale, designFont, Math.Max(designFont, maxHeight - rim));

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        if (caption is null || pill is null || caption.SceneObject.GetComponentInParent<Canvas>() is not { } canvas) return;
        float font = FontFor(canvas.ScaleFactor * caption.Transform.LossyScale.Y);
        caption.FontSize = font;
        pill.SizeDelta = new System.Numerics.Vector2(pill.SizeDelta.X, Math.Max(designHeight, font + rim));
    }
}
