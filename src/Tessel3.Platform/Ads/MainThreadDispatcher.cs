using System.Collections.Concurrent;

namespace Tessel3.Platform;

/// <summary>
/// Reports posted from any thread, run later on the game thread when <see cref="Drain"/> is called.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _pending = new();

    public int Count => _pending.Count;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action report)
    {
        ArgumentNullException.ThrowIfNull(report);
        _pending.Enqueue(report);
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
