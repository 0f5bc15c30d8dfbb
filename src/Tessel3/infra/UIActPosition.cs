/*
 * Feeds a position tween with a fixed start and end point; the base class decides when it is
 * acquired, started and released.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>Moves a UI element between two positions (world positions: canvas units on a canvas).</summary>
public sealed class UIActPosition : UIAct
{
    private readonly Vector3 m_startPosition;
    private readonly Vector3 m_endPosition;

    public UIActPosition(SceneObject element, Vector3 startPosition, Vector3 endPosition, float duration) : base(element, duration)
    {
        m_startPosition = startPosition;
        m_endPosition = endPosition;
    }

    public Vector3 StartPosition => m_startPosition;
    public Vector3 EndPosition => m_endPosition;

    protected override Tween AcquireTween(SceneObject element) => TakeTween<TweenPosition>(element);

    /// <summary>
    /// Called on each Play before the tween starts, so one taken over from a released act cannot
    /// keep that act's end points.
    /// </summary>
    protected override void SetRange(Tween tween)
    {
        var t = (TweenPosition)tween;
        t.From = m_startPosition;
        t.To = m_endPosition;
    }
}
