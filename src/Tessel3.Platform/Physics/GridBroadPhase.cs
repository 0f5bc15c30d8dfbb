namespace Tessel3.Platform;

/// <summary>
/// Incremental broad phase: boxes live in the cells of a uniform grid, and only a box that was added or moved
/// is tested again, against the boxes sharing its cells. A static scene costs nothing but the change check,
/// so a board where a few tiles fly stays cheap however many tiles lie still.
/// </summary>
public sealed class GridBroadPhase
{
    private readonly float _cell;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<Entry?> _entries = new();
    private int[] _stamp = Array.Empty<int>();
    private readonly List<int> _scratch = new();
    private int _query;

    private sealed class Entry
    {
        public Aabb Box;
        public int X0, Y0, X1, Y1;
        public readonly List<int> Partners = new(4);
    }

    public GridBroadPhase(float cellSize = 1f) => _cell = cellSize;

    public int PairCount { get; private set; }

    public bool Contains(int id) => id < _entries.Count && _entries[id] is not null;

    public bool TryGetBox(int id, out Aabb box)
    {
        var e = id < _entries.Count ? _entries[id] : null;
        box = e?.Box ?? default;
        return e is not null;
    }

    public IReadOnlyList<int> PartnersOf(int id) =>
        id < _entries.Count && _entries[id] is { } e ? e.Partners : Array.Empty<int>();

    public bool AreOverlapping(int a, int b) => Contains(a) && _entries[a]!.Partners.Contains(b);

    /// <summary>Adds or moves a box; pairs that start or stop overlapping are appended (this id first).</summary>
    public void Set(int id, Aabb box, List<(int, int)> began, List<(int, int)> ended)
    {
        while (_entries.Count <= id) _entries.Add(null);
        if (_stamp.Length < _entries.Count) Array.Resize(ref _stamp, Math.Max(_entries.Count, _stamp.Length * 2));
        var e = _entries[id];
        int x0 = Cell(box.MinX), y0 = Cell(box.MinY), x1 = Cell(box.MaxX), y1 = Cell(box.MaxY);
        if (e is null)
        {
            e = new Entry();
            _entries[id] = e;
            Insert(id, x0, y0, x1, y1);
        }
        else if (e.X0 != x0 || e.Y0 != y0 || e.X1 != x1 || e.Y1 != y1)
        {
            Erase(id, e);
            Insert(id, x0, y0, x1, y1);
        }
        e.Box = box;
        (e.X0, e.Y0, e.X1, e.Y1) = (x0, y0, x1, y1);

        // the old partners are marked; each overlapping candidate clears its mark or is a new pair
        int q = ++_query;
        foreach (var p in e.Partners) _stamp[p] = -q;
        var now = _scratch;
        now.Clear();
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                if (!_cells.TryGetValue(Key(cx, cy), out var list)) continue;
                foreach (var other in list)
                {
                    if (other == id || _stamp[other] == q) continue;
                    bool wasPartner = _stamp[other] == -q;
                    _stamp[other] = q;
                    if (!box.Overlaps(_entries[other]!.Box))
                    {
                        if (wasPartner) _stamp[other] = -q;
                        continue;
                    }
                    now.Add(other);
                    if (!wasPartner)
                    {
                        _entries[other]!.Partners.Add(id);
                        began.Add((id, other));
                        PairCount++;
                    }
                }
            }
        foreach (var p in e.Partners)
        {
            if (_stamp[p] != -q) continue;
            _entries[p]!.Partners.Remove(id);
            ended.Add((id, p));
            PairCount--;
        }
        e.Partners.Clear();
        e.Partners.AddRange(now);
    }

    /// <summary>Takes a box out; every pair it had is appended to <paramref name="ended"/>.</summary>
    public void Remove(int id, List<(int, int)> ended)
    {
        if (!Contains(id)) return;
        var e = _entries[id]!;
        Erase(id, e);
        foreach (var p in e.Partners)
        {
            _entries[p]!.Partners.Remove(id);
            ended.Add((id, p));
            PairCount--;
        }
        _entries[id] = null;
    }

    /// <summary>
    /// One call per frame with every box (index = id): boxes that moved, appeared or vanished since the
    /// last call are updated. Returns the pairs that began and ended.
    /// </summary>
    public void Update(ReadOnlySpan<Aabb> boxes, List<(int, int)> began, List<(int, int)> ended)
    {
        int b0 = began.Count, e0 = ended.Count;
        for (int i = 0; i < boxes.Length; i++)
            if (!TryGetBox(i, out var old) || old != boxes[i]) Set(i, boxes[i], began, ended);
        for (int i = boxes.Length; i < _entries.Count; i++) Remove(i, ended);
        Net(began, b0, ended, e0);
    }

    /// <summary>
    /// Two boxes that both moved in one step can begin and end a pair in passing; only the net change
    /// between the two steps is a real report.
    /// </summary>
    public static void Net(List<(int, int)> began, int beganFrom, List<(int, int)> ended, int endedFrom)
    {
        if (began.Count == beganFrom || ended.Count == endedFrom) return;
        var balance = new Dictionary<(int, int), int>();
        for (int i = beganFrom; i < began.Count; i++) balance[Sorted(began[i])] = balance.GetValueOrDefault(Sorted(began[i])) + 1;
        for (int i = endedFrom; i < ended.Count; i++) balance[Sorted(ended[i])] = balance.GetValueOrDefault(Sorted(ended[i])) - 1;
        Keep(began, beganFrom, p => balance[Sorted(p)] > 0);
        Keep(ended, endedFrom, p => balance[Sorted(p)] < 0);
    }

    private static void Keep(List<(int, int)> list, int from, Func<(int, int), bool> keep)
    {
        var seen = new HashSet<(int, int)>();
        int w = from;
        for (int r = from; r < list.Count; r++)
            if (keep(list[r]) && seen.Add(Sorted(list[r]))) list[w++] = list[r];
        list.RemoveRange(w, list.Count - w);
    }

    private static (int, int) Sorted((int, int) p) => p.Item1 < p.Item2 ? p : (p.Item2, p.Item1);

    /// <summary>
    /// Cells run from −MaxCell to MaxCell: a box far out, or not finite, lands in the edge cells, where the exact
    /// overlap test still tells pairs apart. So no cell range can overflow or grow past (2·MaxCell + 1)² cells.
    /// </summary>
    public const int MaxCell = 128;

    private int Cell(float v)
    {
        float c = MathF.Floor(v / _cell);
        // NaN compares false both ways and goes to the low edge
        if (!(c >= -MaxCell)) return -MaxCell;
        return c > MaxCell ? MaxCell : (int)c;
    }

    private static long Key(int x, int y) => ((long)x << 32) ^ (uint)y;

    private void Insert(int id, int x0, int y0, int x1, int y1)
    {
        for (int cx = x0; cx <= x1; cx++)
            for (int cy = y0; cy <= y1; cy++)
            {
                var k = Key(cx, cy);
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<int>(8);
                list.Add(id);
            }
    }

    private void Erase(int id, Entry e)
    {
        for (int cx = e.X0; cx <= e.X1; cx++)
            for (int cy = e.Y0; cy <= e.Y1; cy++)
                if (_cells.TryGetValue(Key(cx, cy), out var list)) list.Remove(id);
    }
}
