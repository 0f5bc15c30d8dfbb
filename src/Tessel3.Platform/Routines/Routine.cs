/*
 * Holds the state of one started routine: its iterator, its done and running flags, and the wait
 * it is suspended on. RoutineScheduler writes that state while it advances the iterator; Stop only
 * forwards to it.
 */
using System.Collections;

namespace Tessel3.Platform;

/// <summary>A stepped routine running on a component; the handle can stop it and be waited on.</summary>
public sealed class Routine
{
    private readonly RoutineScheduler _scheduler;

    internal Routine(RoutineScheduler scheduler, Component owner, IEnumerator steps)
    {
        _scheduler = scheduler;
        Owner = owner;
        Steps = steps;
    }

    public Component Owner { get; }
    internal IEnumerator Steps { get; }
    public bool IsDone { get; internal set; }
    internal bool Running { get; set; }

    internal enum WaitKind { None, Frame, EndOfFrame, ScaledTime, RealTime, Condition, Other }
    internal WaitKind Kind { get; set; }
    internal int WaitFrame { get; set; }
    /// <summary>
    /// Read only under the matching Kind, as are Condition and Other; values of an earlier wait
    /// stay in place.
    /// </summary>
    internal double ResumeAt { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal Routine? Other { get; set; }

    public void Stop() => _scheduler.Stop(this);
}
