namespace Tessel3;

/// <summary>
/// A player model's reasoning over one view: it tries taps in its head, on what it has seen only. A tap it tries
/// moves the picture to the tray and clears a triple; with <c>uncovers</c> it also frees the seen tiles that lay
/// under the tapped one alone, with their pictures where they showed. Tiles it never saw stay unknown, so a tile
/// freed in its head with an unread picture is a hope, not a tap. Made afresh for every decision.
/// </summary>
internal sealed class PlayerPlanner
{
    public const double Loss = -1000;

    private readonly int _m, _pictures;
    private readonly int[] _tile, _picture, _blockers, _rank;
    private readonly int[][] _below;
    private readonly bool[] _gone;
    private readonly int[] _tray, _free, _covered;
    private readonly bool _uncovers;
    private readonly PlayerStyle _style;
    private int _trayTiles, _unknownFree;

    public PlayerPlanner(PlayerView view, bool readsCovered, bool uncovers, PlayerStyle style)
    {
        _uncovers = uncovers;
        _style = style;
        _pictures = view.Pictures;
        var seen = view.Tiles;
        _m = seen.Count;
        _tile = new int[_m];
        _picture = new int[_m];
        _blockers = new int[_m];
        _gone = new bool[_m];
        var slot = new Dictionary<int, int>(_m);
        for (int k = 0; k < _m; k++) slot[seen[k].Tile] = k;
        var below = new List<int>?[_m];
        _tray = new int[_pictures];
        _free = new int[_pictures];
        _covered = new int[_pictures];
        for (int k = 0; k < _m; k++)
        {
            var s = seen[k];
            _tile[k] = s.Tile;
            _picture[k] = s.Free || readsCovered ? s.Picture : -1;
            _blockers[k] = s.Free ? 0 : Math.Max(1, s.Above.Length);
            foreach (int t in s.Above)
                (below[slot[t]] ??= new List<int>()).Add(k);
            if (s.Free) _free[s.Picture]++;
            else if (_picture[k] >= 0) _covered[_picture[k]]++;
        }
        _below = below.Select(l => l?.ToArray() ?? []).ToArray();
        // a player reads the board from the top row down, each row from the left
        _rank = new int[_m];
        var order = Enumerable.Range(0, _m).OrderByDescending(k => seen[k].Y).ThenBy(k => seen[k].X).ToArray();
        for (int r = 0; r < _m; r++) _rank[r] = order[r];
        foreach (int p in view.Tray) { _tray[p]++; _trayTiles++; }
        // a triple still in the tray is on its way out
        for (int p = 0; p < _pictures; p++) { _trayTiles -= _tray[p] / 3 * 3; _tray[p] %= 3; }
    }

    /// <summary>
    /// The tap (a board index) that leads to the best position <paramref name="depth"/> taps on, and its worth; -1
    /// when nothing is free. <paramref name="avoid"/> is a board index not to tap (a tile just taken back).
    /// </summary>
    public (int Tile, double Value) Best(int depth, int avoid = -1)
    {
        var (k, v) = Search(Math.Max(1, depth), avoid);
        return (k < 0 ? -1 : _tile[k], v);
    }

    /// <summary>Whether tapping <paramref name="tile"/> would complete a triple.</summary>
    public bool Completes(int tile)
    {
        for (int k = 0; k < _m; k++) if (_tile[k] == tile) return _picture[k] >= 0 && _tray[_picture[k]] == 2;
        return false;
    }

    private (int Slot, double Value) Search(int depth, int avoid = -1)
    {
        Span<int> taps = stackalloc int[_m];
        int n = Taps(taps, avoid);
        if (n == 0) return (-1, Evaluate());
        if (depth > 1 && n > _style.Beam)
        {
            // thinking further ahead, a player follows only the taps that look best at first sight
            var first = new (double Value, int Rank)[n];
            for (int i = 0; i < n; i++) first[i] = (Try(taps[i], 1), i);
            Array.Sort(first, (a, b) => a.Value != b.Value ? b.Value.CompareTo(a.Value) : a.Rank.CompareTo(b.Rank));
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

    /// <summary>The taps worth trying, in reading order: every free tile read, one standing for each picture's taps that free nothing.</summary>
    private int Taps(Span<int> taps, int avoid)
    {
        int n = 0;
        Span<bool> plainTried = stackalloc bool[_pictures];
        for (int r = 0; r < _m; r++)
        {
            int k = _rank[r];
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
        double v = lost ? Loss - depth : depth <= 1 ? Evaluate() : Math.Max(Search(depth - 1).Value, Loss);
        // a triple cleared now is worth more than one cleared later: the tray has the room sooner
        if (cleared) v += _style.ClearBonus * depth;
        // digging pays: a tap off a pile opens the board to more choice later
        if (!lost) v += _style.Under * under + _style.Freed * freed;
        Revert(k, cleared, freedUnknown);
        return v;
    }

    private bool Frees(int k)
    {
        if (!_uncovers) return false;
        foreach (int b in _below[k]) if (!_gone[b] && _blockers[b] == 1) return true;
        return false;
    }

    /// <summary>The seen tiles a tile lies on: anyone can see a tile sits on a pile, whatever they make of it.</summary>
    private int Under(int k)
    {
        int n = 0;
        foreach (int b in _below[k]) if (!_gone[b]) n++;
        return n;
    }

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
            foreach (int b in _below[k])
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
            foreach (int b in _below[k])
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
        int room = PlayerGame.TrayCapacity - _trayTiles;
        bool ready = false;
        int minNeed = 3;
        double v = -_trayTiles;
        for (int p = 0; p < _pictures; p++)
        {
            int t = _tray[p], f = _free[p];
            if (t > 0)
            {
                int need = 3 - t, lacking = Math.Max(0, need - f), showing = Math.Min(lacking, _covered[p]);
                v -= _style.Soon * showing + _style.Stuck * (lacking - showing);
                if (lacking == 0) { ready = true; minNeed = Math.Min(minNeed, need); }
            }
            else if (f >= 3) v += _style.FreeTriple;
            else if (f == 2) v += _style.FreePair;
        }
        v += _style.Unknown * Math.Min(_unknownFree, 6);
        // a tray that cannot finish what it holds is one or two taps from the end
        if (!ready && _trayTiles > 0)
        {
            if (room <= 1) v -= _style.Cornered;
            else if (room <= 2) v -= _style.Cornered / 2;
        }
        else if (ready && minNeed > room) v -= _style.Cornered / 2;
        return v;
    }
}
