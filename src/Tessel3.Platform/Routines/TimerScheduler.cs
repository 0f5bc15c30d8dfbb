/*
 * Keeps one-shot callbacks in a list and runs those whose time has come at each RunDue, in the
 * order they were added rather than by due time. Each handle remembers which clock its due time
 * belongs to.
 */
namespace Tessel3.Platform;

/// <summary>A pending timer callback; ask whether it is still active, or cancel it.</summary>
public sealed class TimerHandle
{
    internal TimerHandle(Action callback, double due, bool scaled)
    {
        Callback = callback;
        Due = due;
        Scaled = scaled;
    }

    internal Action Callback { get; }
    internal double Due { get; }
    internal bool Scaled { get; }
    public bool IsActive { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag; the next RunDue drops the handle from the list.
    /// </summary>
    public void Cancel() => IsActive = false;
}

/// <summary>Runs callbacks after a delay (scaled or real seconds).</summary>
public sealed class TimerScheduler
{
    private readonly Engine _engine;
    private readonly List<TimerHandle> _timers = new();

    internal TimerScheduler(Engine engine) => _engine = engine;

    public TimerHandle After(float seconds, Action callback, bool realTime = false)
    {
        var now = realTime ? _engine.Time.UnscaledTime : _engine.Time.Time;
        var handle = new TimerHandle(callback, now + Math.Max(0f, seconds), !realTime);
        _timers.Add(handle);
        return handle;
    }

    internal void RunDue()
    {
        if (_timers.Count == 0) return;
        // A copy, so callbacks may add timers; those wait for the next RunDue, even with no delay.
        foreach (var t in _timers.ToArray())
        {
            if (!t.IsActive) { _timers.Remove(t); continue; }
            var now = t.Scaled ? _engine.Time.Time : _engine.Time.UnscaledTime;
            if (now + 1e-6 < t.Due) continue;
            _timers.Remove(t);
            // Cleared before the call, so the callback already sees its own handle as inactive.
            t.IsActive = false;
            Engine.SafeCall(t.Callback, null, "timer");
        }
    }
}
