using System.Collections.Concurrent;

namespace Tessel3.Platform;

/// <summary>
/// Reports posted from any thread, run later on the game thread when <see cref="Drain"/> is called.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _pending = new();
    // reports due at a time of the game's unscaled clock, in the order posted; game thread only
    private readonly List<(double Due, Action Report)> _timed = new();

    public int Count => _pending.Count + _timed.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action report)
    {
        ArgumentNullException.ThrowIfNull(report);
        _pending.Enqueue(report);
    }

    /// <summary>
    /// From the game thread: a report for the first drain at or after this time of the engine's unscaled clock,
    /// so that when it arrives hangs on game time alone (recorded and replayed runs).
    /// </summary>
    public void PostAt(double unscaledTime, Action report)
    {
        ArgumentNullException.ThrowIfNull(report);
        _timed.Add((unscaledTime, report));
    }

    /// <summary>Runs the timed reports that are due, then the queued ones.</summary>
    public int Drain(double now)
    {
        int ran = 0;
        for (int i = 0; i < _timed.Count; i++)
        {
            if (_timed[i].Due > now) continue;
            var report = _timed[i].Report;
            _timed.RemoveAt(i--);
            ran++;
            Engine.SafeCall(report, this, "ad report");
        }
        return ran + Drain();
    }

    /// <summary>
    /// Runs the reports queued so far, in order. Reports posted while draining wait for the next drain, so a
    /// report that posts another cannot keep the frame from ending.
    /// </summary>
    public int Drain()
    {
        int n = _pending.Count, ran = 0;
        while (ran < n && _pending.TryDequeue(out var report))
        {
            ran++;
            Engine.SafeCall(report, this, "ad report");
        }
        return ran;
    }
}
