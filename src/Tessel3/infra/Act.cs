using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// A timed action: played after an optional delay, stopped, finished (reported once) and released.
/// A plain Act ends only when someone calls <see cref="Finish"/>.
/// </summary>
public class Act
{
    public delegate void OnFinishCallBack(Act act);

    protected OnFinishCallBack? m_finishCallBack;
    protected TimerHandle? m_timer;
    protected float m_delayTime;
    protected bool m_finish;
    protected bool m_release;

    public float DelayTime => m_delayTime;
    public bool IsFinished => m_finish;
    public bool IsReleased => m_release;
    /// <summary>True while a delayed play is waiting on the timer.</summary>
    public bool IsPending => m_timer is { IsActive: true };

    public void SetDely(float delyTime) => m_delayTime = delyTime;

    public void SetFinishCallBack(OnFinishCallBack? callBack) => m_finishCallBack = callBack;

    /// <summary>Plays once, after the delay. A play still waiting from an earlier call is dropped.</summary>
    public void BeginPlay()
    {
        var engine = Engine.Current ?? throw new InvalidOperationException("No engine is running.");
        m_timer?.Cancel();
        m_timer = engine.Timers.After(m_delayTime, Play);
    }

    public virtual void Play()
    {
        m_finish = false;
        m_release = false;
    }

    public virtual void Stop()
    {
        if (m_timer is { IsActive: true })
        {
            m_timer.Cancel();
            m_timer = null;
        }
    }

    public virtual void Finish()
    {
        if (m_finish) return;
        m_finish = true;
        m_finishCallBack?.Invoke(this);
    }

    public virtual void Release()
    {
        if (m_release) return;
        m_delayTime = 0;
        m_release = true;
        m_finishCallBack = null;
        // A released act must not come back to life from a play still waiting on the timer.
        m_timer?.Cancel();
        m_timer = null;
    }
}
