using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// One deal of a level played by the game's rules on plain data, for the player models: no scene, no frames, so
/// it runs on any thread and many run side by side. The deal is the board's own (triples drawn per picture, then
/// each tile in creation order), so a seed deals what the game deals after seeding its random source with it. Play
/// is taken at a player's pace: every tap lands, and its triple is cleared, before the next one.
/// </summary>
public sealed class PlayerGame
{
    public const int TrayCapacity = StackInBoard.Capacity;

    private readonly int[] _picture;
    private readonly bool[] _onBoard;
    private readonly int[] _blockers;
    private readonly List<int> _tray = new(TrayCapacity + 3);
    private readonly List<int> _history = new(TrayCapacity + 3);
    private readonly GameRandom _random;

    /// <summary>Deals the board with <paramref name="pictures"/> pictures from the random source seeded with <paramref name="seed"/>.</summary>
    public PlayerGame(PlayerBoard board, int pictures, int seed) : this(board, pictures, seed, null) { }

    /// <summary>A board dealt already: <paramref name="dealt"/> gives each tile's picture; the seed serves the shuffle.</summary>
    public PlayerGame(PlayerBoard board, int pictures, int seed, IReadOnlyList<int>? dealt)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentOutOfRangeException.ThrowIfLessThan(pictures, 1);
        Board = board;
        Pictures = pictures;
        int n = board.Count;
        _picture = new int[n];
        _onBoard = new bool[n];
        _blockers = new int[n];
        _random = new GameRandom(seed);
        if (dealt is not null)
        {
            if (dealt.Count != n || dealt.Any(p => (uint)p >= (uint)pictures)) throw new ArgumentException("one picture of the level's for every tile", nameof(dealt));
            for (int i = 0; i < n; i++) _picture[i] = dealt[i];
        }
        else
        {
            var budget = new int[pictures];
            if (n > 2)
                for (int k = 0; k < n / 3; k++) budget[_random.Next(pictures)] += 3;
            for (int i = 0; i < n; i++)
            {
                int p = _random.Next(pictures);
                while (budget[p] == 0) p = _random.Next(pictures);
                budget[p]--;
                _picture[i] = p;
            }
        }
        for (int i = 0; i < n; i++)
        {
            _onBoard[i] = true;
            _blockers[i] = board.BlockedBy[i].Length;
        }
        Left = n;
    }

    /// <summary>The pictures a level deals from: eight up to level 49, one more every 50 levels, at most the 20 there are.</summary>
    public static int PicturesFor(int level) => Math.Clamp(level / 50 + 8, 1, 20);

    public PlayerBoard Board { get; }
    public int Pictures { get; }
    /// <summary>Tiles not yet cleared by a triple.</summary>
    public int Left { get; private set; }
    public int Taps { get; private set; }
    public bool Won => Left == 0;
    public bool Lost { get; private set; }
    public bool Over => Won || Lost;

    public int PictureOf(int tile) => _picture[tile];
    public bool OnBoard(int tile) => _onBoard[tile];
    /// <summary>On the board and blocked by no tile still there: a tap takes it.</summary>
    public bool IsFree(int tile) => _onBoard[tile] && _blockers[tile] == 0;
    /// <summary>The tray's tiles, left to right.</summary>
    public IReadOnlyList<int> Tray => _tray;
    /// <summary>Taps that undo can take back, oldest first.</summary>
    public int UndoableTaps => _history.Count;

    internal ReadOnlySpan<int> PictureArray => _picture;
    internal ReadOnlySpan<bool> OnBoardArray => _onBoard;

    /// <summary>A tap on a free tile with room in the tray; false (and nothing happens) for any other.</summary>
    public bool Tap(int tile)
    {
        if (Over || (uint)tile >= (uint)_picture.Length || !IsFree(tile) || _tray.Count >= TrayCapacity) return false;
        Taps++;
        Join(tile);
        Land();
        return true;
    }

    /// <summary>Takes the last tap back that is not part of a triple: its tile returns to its place. The tile, or -1 when there is none.</summary>
    public int Undo()
    {
        if (Over || _history.Count == 0) return -1;
        int tile = _history[^1];
        _history.RemoveAt(_history.Count - 1);
        _tray.Remove(tile);
        _onBoard[tile] = true;
        foreach (int j in Board.Blocks[tile]) _blockers[j]++;
        return tile;
    }

    /// <summary>Deals the pictures of the tiles on the board anew, each picture keeping its count.</summary>
    public void Shuffle()
    {
        if (Over) return;
        var counts = new int[Pictures];
        for (int i = 0; i < _picture.Length; i++) if (_onBoard[i]) counts[_picture[i]]++;
        for (int i = 0; i < _picture.Length; i++)
        {
            if (!_onBoard[i]) continue;
            int p = _random.Next(Pictures);
            while (counts[p] == 0) p = _random.Next(Pictures);
            counts[p]--;
            _picture[i] = p;
        }
    }

    /// <summary>
    /// The game's hint: the first picture, in the level's order, that the tray has room to complete from the
    /// board, covered tiles included, has its first tiles in creation order played; false when none qualifies.
    /// </summary>
    public bool Hint()
    {
        if (Over) return false;
        var inTray = new int[Pictures];
        foreach (int t in _tray) inTray[_picture[t]]++;
        int room = TrayCapacity - _tray.Count;
        for (int p = 0; p < Pictures; p++)
        {
            int need = 3 - inTray[p] % 3;
            if (need > room) continue;
            int onBoard = 0;
            for (int i = 0; i < _picture.Length && onBoard < need; i++) if (_onBoard[i] && _picture[i] == p) onBoard++;
            if (onBoard < need) continue;
            for (int i = 0; i < _picture.Length && need > 0; i++)
            {
                if (!_onBoard[i] || _picture[i] != p) continue;
                Join(i);
                need--;
            }
            // the hinted tiles fly together; the first to land clears their triple
            Land();
            return true;
        }
        return false;
    }

    /// <summary>The tile leaves the board for the tray, right after the last tile of its picture, and is recorded for undo.</summary>
    private void Join(int tile)
    {
        _onBoard[tile] = false;
        foreach (int j in Board.Blocks[tile]) _blockers[j]--;
        int p = _picture[tile];
        int at = _tray.Count;
        while (at > 0 && _picture[_tray[at - 1]] != p) at--;
        _tray.Insert(at == 0 ? _tray.Count : at, tile);
        _history.Add(tile);
        // the third of a picture drops the records of all three: that triple is about to go
        int same = 0;
        foreach (int t in _history) if (_picture[t] == p) same++;
        if (same == 3)
            for (int k = _history.Count - 1; k >= 0; k--)
                if (_picture[_history[k]] == p) _history.RemoveAt(k);
    }

    /// <summary>A landing: the first run of three alike from the left goes, then a full tray loses.</summary>
    private void Land()
    {
        for (int i = 2; i < _tray.Count; i++)
        {
            int p = _picture[_tray[i]];
            if (_picture[_tray[i - 1]] != p || _picture[_tray[i - 2]] != p) continue;
            _tray.RemoveRange(i - 2, 3);
            Left -= 3;
            break;
        }
        if (_tray.Count >= TrayCapacity) Lost = true;
    }
}
