/*
 * Supplies the colour tween and its two end colours, while the base class runs playback, finishing
 * and release.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>Tints a UI element's picture or text from one colour to another.</summary>
public sealed class UIActColor : UIAct
{
    private readonly Color m_startColor;
    private readonly Color m_endColor;

    public UIActColor(SceneObject element, Color startColor, Color endColor, float duration) : base(element, duration)
    {
        m_startColor = startColor;
        m_endColor = endColor;
    }

    public Color StartColor => m_startColor;
    public Color EndColor => m_endColor;

    protected override Tween AcquireTween(SceneObject element) => TakeTween<TweenColor>(element);

    protected override void SetRange(Tween tween)
    {
        // The cast holds because the base class passes in only the tween that AcquireTween
        // returned, here a TweenColor.
        var t = (TweenColor)tween;
        t.From = m_startColor;
        t.To = m_endColor;
    }
}
