namespace Tessel3.Platform;

/// <summary>
/// Finds overlapping trigger boxes once per physics step and reports begin/end to both boxes' components.
/// Begin reports come in the step after a box was created, enabled or moved; end reports for a box that is
/// disabled or destroyed are sent at once.
/// </summary>
public sealed class TriggerWorld
{
    private readonly Engine _engine;
    private readonly List<TriggerBox> _boxes = new();
    private readonly HashSet<long> _pairs = new();
    private readonly Dictionary<TriggerBox, List<TriggerBox>> _partners = new();
    private readonly SortAndSweep _sweep = new();
    private readonly List<(int A, int B)> _found = new();
    private readonly Dictionary<int, TriggerBox> _byId = new();
    private readonly HashSet<long> _now = new();
    private Aabb[] _bounds = Array.Empty<Aabb>(), _lastBounds = Array.Empty<Aabb>();
    private TriggerBox[] _live = Array.Empty<TriggerBox>(), _lastLive = Array.Empty<TriggerBox>();
    private int _nextId;
    private int _lastLiveCount = -1;
    private bool _setChanged;

    internal TriggerWorld(Engine engine) => _engine = engine;

    public int PairCount => _pairs.Count;

    internal void Register(TriggerBox box)
    {
        box.Id = ++_nextId;
        _boxes.Add(box);
        _byId[box.Id] = box;
        _setChanged = true;
    }

    internal void Unregister(TriggerBox box)
    {
        EndAllPairs(box);
        _boxes.Remove(box);
        _byId.Remove(box.Id);
        _partners.Remove(box);
        _setChanged = true;
    }

    private static long Key(TriggerBox a, TriggerBox b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public bool AreOverlapping(TriggerBox a, TriggerBox b) => _pairs.Contains(Key(a, b));

    internal void MarkChanged() => _setChanged = true;

    internal void EndAllPairs(TriggerBox box)
    {
        _setChanged = true;
        if (!_partners.TryGetValue(box, out var list) || list.Count == 0) return;
        var others = list.ToArray();
        list.Clear();
        foreach (var other in others)
        {
            if (!_pairs.Remove(Key(box, other))) continue;
            _partners.GetValueOrDefault(other)?.Remove(box);
            Report(box, other, begin: false);
            Report(other, box, begin: false);
        }
    }

    /// <summary>Phase 3 of the frame.</summary>
    internal void Step()
    {
        int n = 0;
        if (_live.Length < _boxes.Count)
        {
            int cap = _boxes.Count * 2;
            _live = new TriggerBox[cap];
            _bounds = new Aabb[cap];
        }
        foreach (var b in _boxes)
        {
            if (!b.Live || b.IsDestroyed) continue;
            _live[n] = b;
            _bounds[n] = b.WorldBounds;
            n++;
        }
        // nothing created, enabled, disabled or moved since the last step: no report can be due
        if (!_setChanged && SameAsLastStep(n)) return;
        Remember(n);
        if (_setChanged || n != _lastLiveCount) { _sweep.Reset(); _setChanged = false; _lastLiveCount = n; }
        _found.Clear();
        _sweep.FindPairs(_bounds.AsSpan(0, n), _found);

        _now.Clear();
        foreach (var (i, j) in _found) _now.Add(Key(_live[i], _live[j]));

        // ends first: pairs that moved apart
        if (_pairs.Count > 0)
        {
            List<long>? gone = null;
            foreach (var k in _pairs) if (!_now.Contains(k)) (gone ??= new()).Add(k);
            if (gone is not null)
            {
                foreach (var k in gone)
                {
                    if (!_pairs.Remove(k)) continue;
                    if (!_byId.TryGetValue((int)(k >> 32), out var a) || !_byId.TryGetValue((int)(k & 0xffffffff), out var b)) continue;
                    _partners.GetValueOrDefault(a)?.Remove(b);
                    _partners.GetValueOrDefault(b)?.Remove(a);
                    Report(a, b, begin: false);
                    Report(b, a, begin: false);
                }
            }
        }
        foreach (var (i, j) in _found)
        {
            var a = _live[i];
            var b = _live[j];
            if (!a.Live || !b.Live) continue;
            if (!_pairs.Add(Key(a, b))) continue;
            Partners(a).Add(b);
            Partners(b).Add(a);
            Report(a, b, begin: true);
            Report(b, a, begin: true);
        }
        Array.Clear(_live, 0, n);
    }

    private bool SameAsLastStep(int n)
    {
        if (n != _lastLiveCount || _lastLive.Length < n) return false;
        for (int i = 0; i < n; i++)
            if (!ReferenceEquals(_live[i], _lastLive[i]) || _bounds[i] != _lastBounds[i]) return false;
        Array.Clear(_live, 0, n);
        return true;
    }

    private void Remember(int n)
    {
        if (_lastLive.Length < n)
        {
            _lastLive = new TriggerBox[_live.Length];
            _lastBounds = new Aabb[_live.Length];
        }
        Array.Copy(_live, _lastLive, n);
        Array.Copy(_bounds, _lastBounds, n);
        if (n < _lastLive.Length) Array.Clear(_lastLive, n, _lastLive.Length - n);
    }

    private List<TriggerBox> Partners(TriggerBox box)
    {
        if (!_partners.TryGetValue(box, out var list)) _partners[box] = list = new List<TriggerBox>(4);
        return list;
    }

    private static void Report(TriggerBox self, TriggerBox other, bool begin)
    {
        var obj = self.SceneObjectOrNull;
        if (obj is null) return;
        foreach (var c in obj.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            if (begin) Engine.SafeCall(() => c.OnTriggerBegin(other), c, "OnTriggerBegin");
            else Engine.SafeCall(() => c.OnTriggerEnd(other), c, "OnTriggerEnd");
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
