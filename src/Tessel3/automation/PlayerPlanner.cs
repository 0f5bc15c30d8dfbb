using System.Runtime.InteropServices;

namespace Tessel3;

/// <summary>
/// A player model's reasoning over one view: it tries taps in its head, on what it has seen only. A tap it tries
/// moves the picture to the tray and clears a triple; with <c>uncovers</c> it also frees the seen tiles that lay
/// under the tapped one alone, with their pictures where they showed. Tiles it never saw stay unknown, so a tile
/// freed in its head with an unread picture is a hope, not a tap. Loaded afresh for every decision.
/// </summary>
internal sealed class PlayerPlanner
{
    public const double Loss = -1000;

    private int _m, _pictures;
    private int[] _tile = [], _picture = [], _blockers = [], _rank = [], _slot = [];
    // the seen tiles each seen tile lies on, all in one row: those of slot k from _belowStart[k] to _belowStart[k + 1]
    private int[] _belowStart = [], _below = [];
    private bool[] _gone = [];
    private int[] _tray = [], _free = [], _covered = [];
    // the taps a search may come to, in reading order
    private int[] _candidates = [];
    private int _candidateCount, _candidateDepth;
    private (double Value, int Rank)[] _firstLooks = [];
    // the one tap tried in the head so far (-1 before any), and what the search found after pairs of taps
    private const int PastTwo = int.MaxValue;
    private int _tapped = -1;
    private readonly Dictionary<(int, int, int), double> _afterPairs = [];
    private bool _uncovers;
    private PlayerStyle _style = null!;
    private int _trayTiles, _unknownFree;

    /// <summary>Made ready for a new decision; a planner that plays a whole deal keeps its room from one to the next.</summary>
    /// <param name="readingOrder">the board's <see cref="PlayerBoard.ReadingOrder"/> when <paramref name="view"/> is <see cref="PlayerSight"/>'s of that board, or null</param>
    public void Load(PlayerView view, bool readsCovered, bool uncovers, PlayerStyle style, int[]? readingOrder = null)
    {
        _uncovers = uncovers;
        _style = style;
        _pictures = view.Pictures;
        ReadOnlySpan<SeenTile> seen = view.Tiles switch
        {
            List<SeenTile> list => CollectionsMarshal.AsSpan(list),
            SeenTile[] array => array,
            var other => other.ToArray(),
        };
        _m = seen.Length;
        Room(ref _tile, _m);
        Room(ref _picture, _m);
        Room(ref _blockers, _m);
        Room(ref _rank, _m);
        Room(ref _gone, _m);
        Room(ref _belowStart, _m + 1);
        Room(ref _candidates, _m);
        Room(ref _tray, _pictures);
        Room(ref _free, _pictures);
        Room(ref _covered, _pictures);
        _gone.AsSpan(0, _m).Clear();
        _tray.AsSpan(0, _pictures).Clear();
        _free.AsSpan(0, _pictures).Clear();
        _covered.AsSpan(0, _pictures).Clear();
        _belowStart.AsSpan(0, _m + 1).Clear();
        _trayTiles = 0;
        _unknownFree = 0;
        _candidateDepth = -1;
        _afterPairs.Clear();
        int last = -1;
        for (int k = 0; k < _m; k++) last = Math.Max(last, seen[k].Tile);
        Room(ref _slot, last + 1);
        _slot.AsSpan(0, last + 1).Fill(-1);
        for (int k = 0; k < _m; k++) _slot[seen[k].Tile] = k;
        for (int k = 0; k < _m; k++)
        {
            var s = seen[k];
            _tile[k] = s.Tile;
            _picture[k] = s.Free || readsCovered ? s.Picture : -1;
            _blockers[k] = s.Free ? 0 : Math.Max(1, s.Above.Length);
            foreach (int t in s.Above) _belowStart[_slot[t] + 1]++;
            if (s.Free) _free[s.Picture]++;
            else if (_picture[k] >= 0) _covered[_picture[k]]++;
        }
        for (int k = 0; k < _m; k++) _belowStart[k + 1] += _belowStart[k];
        Room(ref _below, _belowStart[_m]);
        // filled slot by slot in the order a list per tile would be, so the taps below it are tried in the same order
        Span<int> filled = _m <= 256 ? stackalloc int[_m] : new int[_m];
        for (int k = 0; k < _m; k++)
            foreach (int t in seen[k].Above)
            {
                int b = _slot[t];
                _below[_belowStart[b] + filled[b]++] = k;
            }
        // a player reads the board from the top row down, each row from the left
        if (readingOrder is null)
        {
            int r = 0;
            var tiles = view.Tiles;
            foreach (int k in Enumerable.Range(0, _m).OrderByDescending(k => tiles[k].Y).ThenBy(k => tiles[k].X)) _rank[r++] = k;
        }
        else
        {
            // the seen tiles come in board order, so the board's reading order, seen tiles only, is theirs
            int r = 0;
            foreach (int t in readingOrder)
                if (t <= last && _slot[t] >= 0) _rank[r++] = _slot[t];
        }
        for (int i = 0; i < view.Tray.Count; i++) { _tray[view.Tray[i]]++; _trayTiles++; }
        // a triple still in the tray is on its way out
        for (int p = 0; p < _pictures; p++) { _trayTiles -= _tray[p] / 3 * 3; _tray[p] %= 3; }
    }

    private static void Room<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) buffer = new T[Math.Max(size, 2 * buffer.Length)];
    }

    /// <summary>
    /// The tap (a board index) that leads to the best position <paramref name="depth"/> taps on, and its worth; -1
    /// when nothing is free. <paramref name="avoid"/> is a board index not to tap (a tile just taken back).
    /// </summary>
    public (int Tile, double Value) Best(int depth, int avoid = -1)
    {
        depth = Math.Max(1, depth);
        FindCandidates(depth);
        var (k, v) = Search(depth, avoid);
        return (k < 0 ? -1 : _tile[k], v);
    }

    /// <summary>Whether tapping <paramref name="tile"/> would complete a triple.</summary>
    public bool Completes(int tile)
    {
        for (int k = 0; k < _m; k++) if (_tile[k] == tile) return _picture[k] >= 0 && _tray[_picture[k]] == 2;
        return false;
    }

    /// <summary>
    /// The tiles a search <paramref name="depth"/> taps deep can come to tap, in reading order: read, and lying
    /// under fewer seen tiles than the taps before the last one could take off them.
    /// </summary>
    private void FindCandidates(int depth)
    {
        if (_candidateDepth == depth) return;
        _candidateDepth = depth;
        _candidateCount = 0;
        for (int r = 0; r < _m; r++)
        {
            int k = _rank[r];
            if (_picture[k] >= 0 && _blockers[k] < depth) _candidates[_candidateCount++] = k;
        }
    }

    private (int Slot, double Value) Search(int depth, int avoid = -1)
    {
        Span<int> taps = _candidateCount <= 256 ? stackalloc int[_candidateCount] : new int[_candidateCount];
        int n = Taps(taps, avoid);
        if (n == 0) return (-1, Evaluate());
        if (depth > 1 && n > _style.Beam)
        {
            // thinking further ahead, a player follows only the taps that look best at first sight
            // the first looks are used up before the search goes deeper, so every depth shares their room
            Room(ref _firstLooks, n);
            var first = _firstLooks.AsSpan(0, n);
            for (int i = 0; i < n; i++) first[i] = (Try(taps[i], 1), i);
            first.Sort(BestFirst);
            // the kept taps stay in reading order, so ties go as they would without the beam
            Span<int> kept = stackalloc int[_style.Beam];
            for (int i = 0; i < kept.Length; i++) kept[i] = first[i].Rank;
            kept.Sort();
            for (int i = 0; i < kept.Length; i++) taps[i] = taps[kept[i]];
            n = kept.Length;
        }
        int best = -1;
        double bestValue = double.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            double v = Try(taps[i], depth);
            if (v > bestValue + 1e-9)
            {
                bestValue = v;
                best = taps[i];
            }
        }
        return (best, bestValue);
    }

    /// <summary>The best first; equal ones in reading order.</summary>
    private static readonly Comparison<(double Value, int Rank)> BestFirst =
        (a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Rank.CompareTo(b.Rank);

    /// <summary>The taps worth trying, in reading order: every free tile read, one standing for each picture's taps that free nothing.</summary>
    private int Taps(Span<int> taps, int avoid)
    {
        int n = 0;
        Span<bool> plainTried = stackalloc bool[_pictures];
        for (int c = 0; c < _candidateCount; c++)
        {
            int k = _candidates[c];
            if (_gone[k] || _blockers[k] != 0 || _picture[k] < 0 || _tile[k] == avoid) continue;
            // taps of one picture that free nothing lead to the same place: the first in reading order stands for all
            if (!Frees(k))
            {
                if (plainTried[_picture[k]]) continue;
                plainTried[_picture[k]] = true;
            }
            taps[n++] = k;
        }
        return n;
    }

    /// <summary>The worth of tapping seen tile <paramref name="k"/> and thinking <paramref name="depth"/> taps on from there.</summary>
    private double Try(int k, int depth)
    {
        int under = Under(k);
        bool lost = Apply(k, out bool cleared, out int freedUnknown, out int freed);
        double v = lost ? Loss - depth : depth <= 1 ? Evaluate() : Math.Max(SearchAfter(k, depth - 1), Loss);
        // a triple cleared now is worth more than one cleared later: the tray has the room sooner
        if (cleared) v += _style.ClearBonus * depth;
        // digging pays: a tap off a pile opens the board to more choice later
        if (!lost) v += _style.Under * under + _style.Freed * freed;
        Revert(k, cleared, freedUnknown);
        return v;
    }

    /// <summary>
    /// The worth of searching on after tapping <paramref name="k"/>. Two taps lead to the same position in either
    /// order, so the search after the second of two is looked up when the pair came the other way already.
    /// </summary>
    private double SearchAfter(int k, int depth)
    {
        int before = _tapped;
        if (before == PastTwo) return Search(depth).Value;
        _tapped = before < 0 ? k : PastTwo;
        double v;
        var pair = (Math.Min(before, k), Math.Max(before, k), depth);
        if (before < 0) v = Search(depth).Value;
        else if (!_afterPairs.TryGetValue(pair, out v)) _afterPairs[pair] = v = Search(depth).Value;
        _tapped = before;
        return v;
    }

    private bool Frees(int k)
    {
        if (!_uncovers) return false;
        foreach (int b in Below(k)) if (!_gone[b] && _blockers[b] == 1) return true;
        return false;
    }

    /// <summary>The seen tiles a tile lies on: anyone can see a tile sits on a pile, whatever they make of it.</summary>
    private int Under(int k)
    {
        int n = 0;
        foreach (int b in Below(k)) if (!_gone[b]) n++;
        return n;
    }

    private ReadOnlySpan<int> Below(int k) => _below.AsSpan(_belowStart[k], _belowStart[k + 1] - _belowStart[k]);

    private bool Apply(int k, out bool cleared, out int freedUnknown, out int freed)
    {
        int p = _picture[k];
        _gone[k] = true;
        _free[p]--;
        _tray[p]++;
        _trayTiles++;
        cleared = _tray[p] == 3;
        if (cleared) { _tray[p] = 0; _trayTiles -= 3; }
        freedUnknown = 0;
        freed = 0;
        if (_uncovers)
            foreach (int b in Below(k))
            {
                if (--_blockers[b] != 0 || _gone[b]) continue;
                freed++;
                if (_picture[b] >= 0) { _covered[_picture[b]]--; _free[_picture[b]]++; }
                else freedUnknown++;
            }
        _unknownFree += freedUnknown;
        return _trayTiles >= PlayerGame.TrayCapacity;
    }

    private void Revert(int k, bool cleared, int freedUnknown)
    {
        if (_uncovers)
            foreach (int b in Below(k))
            {
                if (_blockers[b]++ != 0 || _gone[b]) continue;
                if (_picture[b] >= 0) { _covered[_picture[b]]++; _free[_picture[b]]--; }
            }
        _unknownFree -= freedUnknown;
        int p = _picture[k];
        if (cleared) { _tray[p] = 3; _trayTiles += 3; }
        _tray[p]--;
        _trayTiles--;
        _free[p]++;
        _gone[k] = false;
    }

    /// <summary>
    /// How good a position looks: few tiles in the tray, the copies each tray picture still needs already free
    /// (or, for a reader of covered tiles, showing under others), room to spare, and free triples and pairs to
    /// start on next.
    /// </summary>
    private double Evaluate()
    {
        var style = _style;
        double soon = style.Soon, stuck = style.Stuck, freeTriple = style.FreeTriple, freePair = style.FreePair;
        int room = PlayerGame.TrayCapacity - _trayTiles;
        bool ready = false;
        int minNeed = 3;
        double v = -_trayTiles;
        var tray = _tray.AsSpan(0, _pictures);
        var free = _free.AsSpan(0, _pictures);
        var covered = _covered.AsSpan(0, _pictures);
        for (int p = 0; p < tray.Length; p++)
        {
            int t = tray[p], f = free[p];
            if (t > 0)
            {
                int need = 3 - t, lacking = Math.Max(0, need - f), showing = Math.Min(lacking, covered[p]);
                v -= soon * showing + stuck * (lacking - showing);
                if (lacking == 0) { ready = true; minNeed = Math.Min(minNeed, need); }
            }
            else if (f >= 3) v += freeTriple;
            else if (f == 2) v += freePair;
        }
        v += style.Unknown * Math.Min(_unknownFree, 6);
        // a tray that cannot finish what it holds is one or two taps from the end
        if (!ready && _trayTiles > 0)
        {
            if (room <= 1) v -= style.Cornered;
            else if (room <= 2) v -= style.Cornered / 2;
        }
        else if (ready && minNeed > room) v -= style.Cornered / 2;
        return v;
    }
}
