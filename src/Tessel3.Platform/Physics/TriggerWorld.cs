namespace Tessel3.Platform;

/// <summary>
/// Finds overlapping trigger boxes once per physics step and reports begin/end to both boxes' components.
/// Begin reports come in the step after a box was created, enabled or moved; end reports for a box that is
/// disabled or destroyed are sent at once. A step looks only at the boxes queued since the last one (created,
/// enabled, resized, or moved with their object or a parent), so its cost follows what moved, not the board.
/// </summary>
public sealed class TriggerWorld
{
    private readonly List<TriggerBox> _boxes = new();
    private readonly List<TriggerBox?> _bySlot = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly GridBroadPhase _grid = new(1f);
    private readonly List<(int, int)> _began = new(), _ended = new();
    private readonly Stack<List<(int, int)>> _spareLists = new();
    private List<TriggerBox> _queued = new(), _looking = new();
    private long _registrations;

    private static readonly Comparison<TriggerBox> ByRegistration = (a, b) => a.Registration.CompareTo(b.Registration);

    internal TriggerWorld(Engine engine) { _ = engine; }

    public int PairCount => _grid.PairCount;

    internal void Register(TriggerBox box)
    {
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _bySlot.Count;
        if (slot == _bySlot.Count) _bySlot.Add(box); else _bySlot[slot] = box;
        box.Slot = slot;
        box.Registration = ++_registrations;
        box.Transform.AddBox(box);
        box.Index = _boxes.Count;
        _boxes.Add(box);
        Queue(box);
    }

    internal void Unregister(TriggerBox box)
    {
        EndAllPairs(box);
        // the last box takes its place: a board's clean-up stays linear, and no step or hit test needs list order
        if (box.Index >= 0)
        {
            var last = _boxes[^1];
            _boxes[box.Index] = last;
            last.Index = box.Index;
            _boxes.RemoveAt(_boxes.Count - 1);
            box.Index = -1;
        }
        box.Transform.RemoveBox(box);
        if (box.Slot >= 0)
        {
            _bySlot[box.Slot] = null;
            _freeSlots.Push(box.Slot);
            box.Slot = -1;
        }
    }

    /// <summary>The next step looks at this box again.</summary>
    internal void Queue(TriggerBox box)
    {
        if (box.Queued) return;
        box.Queued = true;
        _queued.Add(box);
    }

    public bool AreOverlapping(TriggerBox a, TriggerBox b) => a.Slot >= 0 && b.Slot >= 0 && _grid.AreOverlapping(a.Slot, b.Slot);

    /// <summary>A box that is disabled or destroyed tells its pairs' ends now, during the call.</summary>
    internal void EndAllPairs(TriggerBox box)
    {
        if (box.Slot < 0 || !_grid.Contains(box.Slot)) return;
        // a report handler may disable another box, which ends its pairs inside this call
        var ended = _spareLists.Count > 0 ? _spareLists.Pop() : new List<(int, int)>();
        _grid.Remove(box.Slot, ended);
        Deliver(ended, begin: false);
        ended.Clear();
        _spareLists.Push(ended);
    }

    /// <summary>Phase 3 of the frame: the queued boxes, in registration order, are tested again.</summary>
    internal void Step()
    {
        if (_queued.Count == 0) return;
        // boxes queued by the report handlers below wait for the next step
        (_queued, _looking) = (_looking, _queued);
        if (_looking.Count > 1) _looking.Sort(ByRegistration);
        _began.Clear();
        _ended.Clear();
        foreach (var b in _looking)
        {
            b.Queued = false;
            // a box that is off now is queued again when it comes back on
            if (!b.Live || b.IsDestroyed || b.Slot < 0) continue;
            var bounds = b.WorldBounds;
            if (!_grid.TryGetBox(b.Slot, out var old) || old != bounds) _grid.Set(b.Slot, bounds, _began, _ended);
        }
        _looking.Clear();
        GridBroadPhase.Net(_began, 0, _ended, 0);
        if (_ended.Count > 0) Deliver(_ended, begin: false);
        if (_began.Count > 0) Deliver(_began, begin: true);
    }

    private void Deliver(List<(int, int)> pairs, bool begin)
    {
        for (int k = 0; k < pairs.Count; k++)
        {
            var (i, j) = pairs[k];
            var a = _bySlot[i];
            var b = _bySlot[j];
            if (a is null || b is null) continue;
            // a report handler may already have disabled one of them, which ended the pair itself
            if (begin && !_grid.AreOverlapping(i, j)) continue;
            Report(a, b, begin);
            Report(b, a, begin);
        }
    }

    private static void Report(TriggerBox self, TriggerBox other, bool begin)
    {
        var obj = self.SceneObjectOrNull;
        if (obj is null) return;
        var components = obj.Components;
        // by index over the count at the start: a handler adding a component must not see its own report
        for (int i = 0, n = components.Count; i < n && i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            try
            {
                if (begin) c.OnTriggerBegin(other);
                else c.OnTriggerEnd(other);
            }
            catch (Exception ex) { Engine.LogException(ex, c, begin ? "OnTriggerBegin" : "OnTriggerEnd"); }
        }
    }

    /// <summary>The live box under a world point that the pointer can hit: not on layer 2, sprite drawn on top.</summary>
    public TriggerBox? HitTest(float x, float y)
    {
        TriggerBox? best = null;
        int bestOrder = int.MinValue;
        long bestCreation = long.MinValue;
        foreach (var b in _boxes)
        {
            if (!b.Live || b.IsDestroyed || b.SceneObject.Layer == 2) continue;
            if (!b.WorldBounds.Contains(x, y)) continue;
            var sr = b.SceneObject.GetComponent<SpriteRenderer>();
            int order = sr?.SortingOrder ?? int.MinValue;
            long creation = sr?.Order ?? b.Order;
            if (best is null || order > bestOrder || (order == bestOrder && creation > bestCreation))
            {
                best = b;
                bestOrder = order;
                bestCreation = creation;
            }
        }
        return best;
    }
}
