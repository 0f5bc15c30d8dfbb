using System.Runtime.CompilerServices;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// An act that animates one value of a UI element through a tween and ends when the tween ends.
/// The engine cannot remove a component, so a released act leaves its tween disabled on the element,
/// where the next act of the same kind on that element picks it up instead of adding another.
/// </summary>
public abstract class UIAct : Act
{
    private static readonly ConditionalWeakTable<Tween, object> SpareTweens = new();

    protected SceneObject? m_element;
    protected readonly float m_duration;
    protected EaseType easeType = EaseType.Linear;
    protected LoopStyle loopStyle = LoopStyle.Once;
    private Tween? m_tween;

    protected UIAct(SceneObject element, float duration)
    {
        m_element = element ?? throw new ArgumentNullException(nameof(element));
        m_duration = duration;
    }

    public SceneObject? Element => m_element;
    public float Duration => m_duration;
    public EaseType EaseType => easeType;
    public LoopStyle LoopStyle => loopStyle;
    /// <summary>The tween in use, none before the first play and after release.</summary>
    public Tween? Tween => m_tween;

    public void SetEaseType(EaseType type) => easeType = type;
    public void SetLoopStyle(LoopStyle style) => loopStyle = style;

    public override void Play()
    {
        base.Play();
        if (!SceneObject.IsAlive(m_element))
        {
            Log.Error(GetType().Name + ": the element is gone, nothing to play");
            return;
        }
        if (m_tween is null || m_tween.IsDestroyed)
        {
            m_tween = AcquireTween(m_element!);
            m_tween.Finished += OnTweenFinished;
        }
        m_tween.Duration = m_duration;
        m_tween.EaseType = easeType;
        m_tween.LoopStyle = loopStyle;
        SetRange(m_tween);
        m_tween.PlayForward();
    }

    public override void Stop()
    {
        if (m_tween is not null) m_tween.Enabled = false;
        base.Stop();
    }

    public override void Release()
    {
        if (m_release) return;
        base.Release();
        if (m_tween is not null)
        {
            m_tween.Finished -= OnTweenFinished;
            m_tween.Enabled = false;
            if (!m_tween.IsDestroyed) SpareTweens.AddOrUpdate(m_tween, this);
            m_tween = null;
        }
        m_element = null;
    }

    /// <summary>A tween of this act's kind on the element: a spare one left by a released act, else a new one.</summary>
    protected abstract Tween AcquireTween(SceneObject element);

    /// <summary>Gives the tween this act's start and end values.</summary>
    protected abstract void SetRange(Tween tween);

    protected static T TakeTween<T>(SceneObject element) where T : Tween, new()
    {
        foreach (var t in element.GetComponents<T>())
        {
            if (SpareTweens.Remove(t)) return t;
        }
        return element.AddComponent<T>();
    }

    private void OnTweenFinished() => Finish();
}
