using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// A picture and a caption side by side, centred together on their button: the pair moves as the caption's
/// length changes with the language, and both share the button's middle line.
/// </summary>
public sealed class IconCaption : Component
{
    public RectTransform? icon;
    public Text? caption;
    /// <summary>Room between the picture and the caption, and kept free at the button's ends.</summary>
    public float gap = 18f;
    public float inset = 30f;

    private RectTransform? _button;
    private string? _laidOut;
    private Vector2 _laidOutSize;

    protected override void Start() => _button = GetComponent<RectTransform>();

    protected override void LateUpdate() => Layout();

    public void Layout()
    {
        _button ??= GetComponent<RectTransform>();
        if (_button is null || icon is null || caption?.Transform.Rect is not { } label) return;
        var size = _button.Size;
        if (caption.Value == _laidOut && size == _laidOutSize) return;
        _laidOut = caption.Value;
        _laidOutSize = size;

        float iconW = icon.SizeDelta.X;
        float room = Math.Max(0f, size.X - 2 * inset - iconW - gap);
        // a little slack, so that the measured width never makes the caption shrink itself
        float textW = Math.Min(TextMetrics.Measure(caption.Value, caption.FontSize) + 6f, room);
        float left = -(iconW + gap + textW) / 2f;

        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0.5f, 0.5f);
        icon.AnchoredPosition = new Vector2(left + iconW / 2f, 0f);
        label.AnchorMin = label.AnchorMax = label.Pivot = new Vector2(0.5f, 0.5f);
        label.SizeDelta = new Vector2(textW, Math.Max(0f, size.Y - 32f));
        label.AnchoredPosition = new Vector2(left + iconW + gap + textW / 2f, 0f);
    }
}
