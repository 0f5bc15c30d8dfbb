namespace Tessel3;

/// <summary>
/// What a look at one board keeps for the next. How much of each tile's face shows
/// (<see cref="PlayerSight.VisibleShare"/>): a tap or an undo changes the cover of a few tiles only, so only those
/// are worked out again, each from its covering faces in the same order as a fresh look, and so to the same figure.
/// And the seen tiles over each tile, given again as the same array while they stay the same, and the room for a view.
/// </summary>
internal sealed class SightCache
{
    private readonly PlayerBoard _board;
    private readonly float[] _share;
    // the board the shares were worked out for; none yet before the first look
    private readonly bool[] _onBoard;
    private readonly bool[] _stale;
    private readonly (float X, float Y)[] _faces;
    private readonly int[]?[] _above;
    private bool _looked;

    /// <summary>The tiles of the last look's view: a look fills them anew.</summary>
    public List<SeenTile> Seen { get; } = [];
    /// <summary>Room for a look to gather the seen tiles over one tile.</summary>
    public List<int> Blockers { get; } = [];

    public SightCache(PlayerBoard board)
    {
        _board = board;
        int n = board.Count;
        _share = new float[n];
        _onBoard = new bool[n];
        _stale = new bool[n];
        _above = new int[]?[n];
        int most = 0;
        foreach (var faces in board.FacesAbove) most = Math.Max(most, faces.Length);
        _faces = new (float, float)[most];
    }

    /// <summary>Each tile's share for the tiles on the board now; a tile off the board has a figure of no meaning.</summary>
    public ReadOnlySpan<float> For(ReadOnlySpan<bool> onBoard)
    {
        int n = _share.Length;
        if (!_looked)
        {
            _looked = true;
            _stale.AsSpan().Fill(true);
        }
        else
            for (int j = 0; j < n; j++)
            {
                if (onBoard[j] == _onBoard[j]) continue;
                _stale[j] = true;
                foreach (int i in _board.FacesBelow[j]) _stale[i] = true;
            }
        for (int i = 0; i < n; i++)
        {
            _onBoard[i] = onBoard[i];
            if (!_stale[i] || !onBoard[i]) continue;
            _stale[i] = false;
            if (Hidden(i, onBoard))
            {
                _share[i] = 0f;
                continue;
            }
            int m = 0;
            foreach (int j in _board.FacesAbove[i])
                if (onBoard[j]) _faces[m++] = (_board.X(j), _board.Y(j));
            _share[i] = PlayerSight.VisibleShare(_board.X(i), _board.Y(i), _faces.AsSpan(0, m));
        }
        return _share;
    }

    /// <summary>The seen tiles over <paramref name="tile"/>, as the array of the last look when they are the same.</summary>
    public int[] Above(int tile, ReadOnlySpan<int> seenAbove)
    {
        var last = _above[tile];
        if (last is not null && seenAbove.SequenceEqual(last)) return last;
        return _above[tile] = seenAbove.ToArray();
    }

    // a tile lying exactly under another needs none of its many faces above gathered
    private bool Hidden(int i, ReadOnlySpan<bool> onBoard)
    {
        foreach (int j in _board.CoveredWhole[i]) if (onBoard[j]) return true;
        return false;
    }
}
