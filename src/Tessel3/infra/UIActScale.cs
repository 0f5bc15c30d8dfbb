/*
 * Holds a scaling as two factors and hands them to a scale tween that the base class plays.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>Scales a UI element uniformly from one factor to another.</summary>
public sealed class UIActScale : UIAct
{
    private readonly float m_startScale;
    private readonly float m_endScale;

    public UIActScale(SceneObject element, float startScale, float endScale, float duration) : base(element, duration)
    {
        m_startScale = startScale;
        m_endScale = endScale;
    }

    public float StartScale => m_startScale;
    public float EndScale => m_endScale;

    /// <summary>
    /// The search goes by component type, so colour or position tweens on the same element are left
    /// alone.
    /// </summary>
    protected override Tween AcquireTween(SceneObject element) => TakeTween<TweenScale>(element);

    protected override void SetRange(Tween tween)
    {
        var t = (TweenScale)tween;
        t.From = m_startScale;
        t.To = m_endScale;
    }
}
