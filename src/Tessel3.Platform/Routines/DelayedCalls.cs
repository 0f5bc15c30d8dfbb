using System.Reflection;

namespace Tessel3.Platform;

/// <summary>Calls a component's method, named by a string, after a delay in scaled seconds.</summary>
public sealed class DelayedCalls
{
    private sealed record Pending(Component Owner, string Method, MethodInfo Info, double Due, long Seq);

    private readonly Engine _engine;
    private readonly List<Pending> _pending = new();
    private long _seq;

    internal DelayedCalls(Engine engine) => _engine = engine;

    internal void Schedule(Component owner, string method, float delay)
    {
        var info = owner.GetType().GetMethod(method,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy,
            Type.EmptyTypes);
        if (info is null)
        {
            Log.Error($"Delayed call: {owner.GetType().Name} has no parameterless method '{method}'.");
            return;
        }
        _pending.Add(new Pending(owner, method, info, _engine.Time.Time + Math.Max(0f, delay), ++_seq));
    }

    internal void Cancel(Component owner, string? method)
    {
        // every destroyed component cancels; most have nothing pending, and then cost no closure
        if (_pending.Count > 0) RemoveAll(_pending, owner, method);
    }

    private static void RemoveAll(List<Pending> pending, Component owner, string? method) =>
        pending.RemoveAll(p => p.Owner == owner && (method is null || p.Method == method));

    internal bool IsPending(Component owner, string method) =>
        _pending.Exists(p => p.Owner == owner && p.Method == method);

    internal void RunDue()
    {
        if (_pending.Count == 0) return;
        var now = _engine.Time.Time;
        // looked for in a plain loop: a call waiting its time costs a frame no garbage
        bool any = false;
        foreach (var p in _pending) any |= p.Due <= now + 1e-6;
        if (!any) return;
        foreach (var p in Due(_pending, now))
        {
            if (!_pending.Remove(p) || p.Owner.IsDestroyed) continue;
            Engine.SafeCall(() => p.Info.Invoke(p.Owner, null), p.Owner, $"delayed call {p.Method}");
        }
    }

    // apart from RunDue, so that the closure over the time is made only when a call is due
    private static List<Pending> Due(List<Pending> pending, double now) =>
        pending.Where(p => p.Due <= now + 1e-6).OrderBy(p => p.Due).ThenBy(p => p.Seq).ToList();
}
