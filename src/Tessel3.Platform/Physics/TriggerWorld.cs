namespace Tessel3.Platform;

/// <summary>
/// Finds overlapping trigger boxes once per physics step and reports begin/end to both boxes' components.
/// Begin reports come in the step after a box was created, enabled or moved; end reports for a box that is
/// disabled or destroyed are sent at once.
/// </summary>
public sealed class TriggerWorld
{
    private readonly List<TriggerBox> _boxes = new();
    private readonly List<TriggerBox?> _bySlot = new();
    private readonly Stack<int> _freeSlots = new();
    private readonly GridBroadPhase _grid = new(1f);
    private readonly List<(int, int)> _began = new(), _ended = new();

    private bool _dirty = true;
    private long _generation = -1;

    internal TriggerWorld(Engine engine) { _ = engine; }

    /// <summary>A box appeared, was enabled or went: the next step must look again.</summary>
    internal void MarkDirty() => _dirty = true;

    public int PairCount => _grid.PairCount;

    internal void Register(TriggerBox box)
    {
        int slot = _freeSlots.Count > 0 ? _freeSlots.Pop() : _bySlot.Count;
        if (slot == _bySlot.Count) _bySlot.Add(box); else _bySlot[slot] = box;
        box.Slot = slot;
        _boxes.Add(box);
        _dirty = true;
    }

    internal void Unregister(TriggerBox box)
    {
        EndAllPairs(box);
        _boxes.Remove(box);
        _dirty = true;
        if (box.Slot >= 0)
        {
            _bySlot[box.Slot] = null;
            _freeSlots.Push(box.Slot);
            box.Slot = -1;
        }
    }

    public bool AreOverlapping(TriggerBox a, TriggerBox b) => a.Slot >= 0 && b.Slot >= 0 && _grid.AreOverlapping(a.Slot, b.Slot);


    /// <summary>A box that is disabled or destroyed tells its pairs' ends now, during the call.</summary>
    internal void EndAllPairs(TriggerBox box)
    {
        _dirty = true;
        if (box.Slot < 0 || !_grid.Contains(box.Slot)) return;
        var ended = new List<(int, int)>();
        _grid.Remove(box.Slot, ended);
        Deliver(ended, begin: false);
    }

    /// <summary>Phase 3 of the frame: boxes created, enabled or moved since the last step are tested again.</summary>
    internal void Step()
    {
        // nothing placed, sized, added, enabled or removed since the last step: no report can be due
        if (!_dirty && Transform.Generation == _generation) return;
        _dirty = false;
        _generation = Transform.Generation;
        _began.Clear();
        _ended.Clear();
        foreach (var b in _boxes)
        {
            if (!b.Live || b.IsDestroyed) continue;
            var bounds = b.WorldBounds;
            if (!_grid.TryGetBox(b.Slot, out var old) || old != bounds) _grid.Set(b.Slot, bounds, _began, _ended);
        }
        GridBroadPhase.Net(_began, 0, _ended, 0);
        if (_ended.Count > 0) Deliver(_ended.ToArray(), begin: false);
        if (_began.Count > 0) Deliver(_began.ToArray(), begin: true);
    }

    private void Deliver(IEnumerable<(int, int)> pairs, bool begin)
    {
        foreach (var (i, j) in pairs)
        {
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
