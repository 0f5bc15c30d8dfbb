/*
 * Drives iterators as routines, each owned by a component. Start takes the first step at once
 * through Advance, which turns the yielded value into a wait kind with its data; the two Resume
 * phases later walk the list and advance the routines whose wait is over. When an iterator ends or
 * throws, Advance removes the routine and resumes those waiting for it. Stopping marks a routine
 * done as well as removing it, so a loop over a copied list can still skip it.
 */
using System.Collections;

namespace Tessel3.Platform;

/// <summary>Runs stepped routines: first step at start, then each wait resumes in its frame phase.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _frameBatch = new(), _endBatch = new();

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        var routine = new Routine(this, owner, steps);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Error($"Routine could not be started: '{owner.SceneObjectOrNull?.Name}' is inactive or destroyed.");
            routine.IsDone = true;
            return routine;
        }
        // Listed before its first step, so that a Stop or StopAll made inside that step finds it.
        // The step runs within Start, so the returned routine may already be done.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.IsDone = true;
        _routines.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        // Backwards, because RemoveAt shifts the later entries down.
        for (int i = _routines.Count - 1; i >= 0; i--)
        {
            var r = _routines[i];
            if (r.Owner != owner) continue;
            r.IsDone = true;
            _routines.RemoveAt(i);
        }
    }

    /// <summary>Phase 6: frame, seconds, condition and routine waits.</summary>
    internal void ResumeFrameWaits()
    {
        if (_routines.Count == 0) return;
        var frame = _engine.Time.FrameCount;
        _frameBatch.Clear();
        // Steps may start or stop routines and so change _routines; the loop walks a copy, in a
        // list reused between frames.
        _frameBatch.AddRange(_routines);
        foreach (var r in _frameBatch)
        {
            // A wait set at frame count 10 is first examined at 11, so even a zero-second wait
            // lasts until a later frame.
            if (r.IsDone || r.Running || r.WaitFrame >= frame) continue;
            bool ready = r.Kind switch
            {
                Routine.WaitKind.Frame => true,
                Routine.WaitKind.ScaledTime => _engine.Time.Time >= r.ResumeAt - 1e-6,
                Routine.WaitKind.RealTime => _engine.Time.UnscaledTime >= r.ResumeAt - 1e-6,
                Routine.WaitKind.Condition => Check(r),
                Routine.WaitKind.Other => r.Other!.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
    }

    /// <summary>Phase 9: routines waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        if (_routines.Count == 0) return;
        _endBatch.Clear();
        _endBatch.AddRange(_routines);
        // WaitFrame is not tested here: a routine that yields EndOfFrame earlier in a frame
        // resumes in that same frame. One that yields it again from this loop is not met twice, as
        // the batch holds it once.
        foreach (var r in _endBatch)
            if (!r.IsDone && !r.Running && r.Kind == Routine.WaitKind.EndOfFrame) Advance(r);
    }

    /// <summary>A routine waiting for another goes on in the same phase in which that one ends.</summary>
    private void ResumeWaitersOf(Routine done)
    {
        var frame = _engine.Time.FrameCount;
        // most routines end with nobody waiting: look before copying the list
        bool waited = false;
        for (int i = 0; i < _routines.Count && !waited; i++) waited = _routines[i].Kind == Routine.WaitKind.Other && _routines[i].Other == done;
        if (!waited) return;
        // A fresh copy rather than a shared batch, since Advance can end a waiter and re-enter
        // this method. A waiter that began waiting in this frame is passed over; ResumeFrameWaits
        // finds its Other done later.
        foreach (var w in _routines.ToArray())
            if (!w.IsDone && !w.Running && w.Kind == Routine.WaitKind.Other && w.Other == done && w.WaitFrame < frame) Advance(w);
    }

    private static bool Check(Routine r)
    {
        try { return r.Condition!(); }
        catch (Exception ex)
        {
            Engine.LogException(ex, r.Owner, "routine condition");
            // A condition that throws ends its routine, so it is not asked again in the next
            // frame.
            r.Stop();
            return false;
        }
    }

    private void Advance(Routine r)
    {
        if (r.Running)
        {
            Log.Error("A routine tried to resume itself from inside its own step.");
            return;
        }
        // Set only during MoveNext, so that resume loops reached from inside the step pass this
        // routine by.
        r.Running = true;
        bool more;
        try { more = r.Steps.MoveNext(); }
        catch (Exception ex)
        {
            Engine.LogException(ex, r.Owner, "routine step");
            more = false;
        }
        r.Running = false;
        // The step may have stopped its own routine, which is then already off the list; what it
        // yielded is ignored.
        if (r.IsDone) return;
        if (!more)
        {
            Stop(r);
            ResumeWaitersOf(r);
            return;
        }
        // Stamped before the yielded value is examined, so every kind of wait counts from the
        // frame of this step.
        r.WaitFrame = _engine.Time.FrameCount;
        switch (r.Steps.Current)
        {
            case null:
            case Wait.FrameWait:
                r.Kind = Routine.WaitKind.Frame;
                break;
            case Wait.EndOfFrameWait:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            case Wait.SecondsWait s:
                r.Kind = s.Scaled ? Routine.WaitKind.ScaledTime : Routine.WaitKind.RealTime;
                // The clock is read when the wait is yielded: 2 seconds yielded at time 5 resume
                // at 7, on whichever clock was chosen.
                r.ResumeAt = (s.Scaled ? _engine.Time.Time : _engine.Time.UnscaledTime) + s.Duration;
                break;
            case Wait.UntilWait u:
                r.Kind = Routine.WaitKind.Condition;
                r.Condition = u.Condition;
                break;
            case Wait.RoutineWait w:
                r.Kind = Routine.WaitKind.Other;
                r.Other = w.Routine;
                break;
            case Routine other:
                r.Kind = Routine.WaitKind.Other;
                r.Other = other;
                break;
            case IEnumerator nested:
                r.Kind = Routine.WaitKind.Other;
                // The nested iterator takes its first step inside this call. If it ends there,
                // Other is not yet set to it, so the outer routine is not re-entered and goes on
                // in a later frame.
                r.Other = Start(r.Owner, nested);
                break;
            default:
                // Most likely a wait meant for another engine; it still waits a frame, but not silently.
                Log.Error($"Routine {RoutineName(r.Steps)} of {r.Owner.GetType().Name} on '{r.Owner.SceneObjectOrNull?.Name}' " +
                    $"yielded a {r.Steps.Current.GetType()}, which is not a wait; it waits one frame.");
                r.Kind = Routine.WaitKind.Frame;
                break;
        }
    }

    /// <summary>The method of a compiler-made iterator ("&lt;Sequence&gt;d__4" gives "Sequence"), else the type's name.</summary>
    private static string RoutineName(IEnumerator steps)
    {
        var name = steps.GetType().Name;
        int end = name.IndexOf('>');
        // For "<Sequence>d__4" end is 9 and the slice 1..9 is "Sequence"; names with nothing or
        // another '<' after the first bracket are returned whole.
        return name.StartsWith('<') && end > 1 && name[1] != '<' ? name[1..end] : name;
    }
}
