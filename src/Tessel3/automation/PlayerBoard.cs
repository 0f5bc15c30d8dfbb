using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// A level's tiles as the player models play them: each tile's board place and sorting order, which tiles block
/// which from being tapped (the game's covering rule: trigger boxes that overlap, the higher order on top), and
/// which faces lie over which (for how much of a picture shows). Fixed for the level, and shared freely between
/// threads: nothing in it changes once it is made.
/// </summary>
public sealed class PlayerBoard
{
    private readonly float[] _x, _y;
    private readonly int[] _order;

    private PlayerBoard(float[] x, float[] y, int[] order)
    {
        _x = x;
        _y = y;
        _order = order;
        int n = x.Length;
        var boxes = new Aabb[n];
        float hw = LevelPlayTemplates.TileBoxSize.X * 0.5f, hh = LevelPlayTemplates.TileBoxSize.Y * 0.5f;
        for (int i = 0; i < n; i++) boxes[i] = new Aabb(x[i] - hw, y[i] - hh, x[i] + hw, y[i] + hh);
        var blockedBy = new List<int>[n];
        var blocks = new List<int>[n];
        var facesAbove = new List<int>[n];
        for (int i = 0; i < n; i++) { blockedBy[i] = new(); blocks[i] = new(); facesAbove[i] = new(); }
        // rows of tiles sorted by x, so each tile is compared only with the ones within a face's width
        var byX = Enumerable.Range(0, n).OrderBy(i => x[i]).ToArray();
        for (int a = 0; a < n; a++)
        {
            int i = byX[a];
            for (int b = a + 1; b < n && x[byX[b]] - x[i] < 1f; b++)
            {
                int j = byX[b];
                if (order[i] == order[j] || !FacesOverlap(i, j)) continue;
                var (top, under) = order[i] > order[j] ? (i, j) : (j, i);
                facesAbove[under].Add(top);
                if (boxes[i].Overlaps(boxes[j]))
                {
                    blockedBy[under].Add(top);
                    blocks[top].Add(under);
                }
            }
        }
        static int[][] Sorted(List<int>[] lists) => lists.Select(l => l.Order().ToArray()).ToArray();
        BlockedBy = Sorted(blockedBy);
        Blocks = Sorted(blocks);
        FacesAbove = Sorted(facesAbove);
        var facesBelow = new List<int>[n];
        for (int i = 0; i < n; i++) facesBelow[i] = new();
        for (int i = 0; i < n; i++) foreach (int j in FacesAbove[i]) facesBelow[j].Add(i);
        FacesBelow = Sorted(facesBelow);
        ReadingOrder = Enumerable.Range(0, n).OrderByDescending(i => y[i]).ThenBy(i => x[i]).ToArray();
        CoveredWhole = FacesAbove.Select((faces, i) => faces.Where(j => PlayerSight.CoversWhole(x[j] - x[i], y[j] - y[i])).ToArray()).ToArray();
    }

    public int Count => _x.Length;
    public float X(int tile) => _x[tile];
    public float Y(int tile) => _y[tile];
    public int Order(int tile) => _order[tile];

    /// <summary>For each tile, the tiles whose box overlaps its own from a higher sorting order: while one of them is on the board, it cannot be tapped.</summary>
    internal int[][] BlockedBy { get; }
    /// <summary>The other way round: the tiles each tile blocks.</summary>
    internal int[][] Blocks { get; }
    /// <summary>For each tile, the tiles of a higher order whose face overlaps its face: they decide how much of its picture shows.</summary>
    internal int[][] FacesAbove { get; }
    /// <summary>The other way round: the tiles whose share showing changes when each tile comes or goes.</summary>
    internal int[][] FacesBelow { get; }
    /// <summary>The tiles as a player reads the board: the top row first, each row from the left.</summary>
    internal int[] ReadingOrder { get; }
    /// <summary>For each tile, the tiles above it whose face covers all of its own: while one is on the board, nothing of it shows.</summary>
    internal int[][] CoveredWhole { get; }

    // faces are one unit square; a hair's width keeps neighbours exactly one unit apart from counting as overlapping
    private bool FacesOverlap(int i, int j) => MathF.Abs(_x[i] - _x[j]) < 1f - 1e-4f && MathF.Abs(_y[i] - _y[j]) < 1f - 1e-4f;

    /// <summary>The board of a level as the game parsed it, tiles in the order the game creates them.</summary>
    public static PlayerBoard From(IReadOnlyList<TilePosData> tiles)
    {
        if (tiles.Count > LevelReader.MaxTiles) throw new FormatException($"{tiles.Count} tiles, more than the {LevelReader.MaxTiles} a board may hold");
        return new PlayerBoard(tiles.Select(t => t.x).ToArray(), tiles.Select(t => t.y).ToArray(), tiles.Select(t => (int)t.z).ToArray());
    }

    /// <summary>
    /// Reads a level text through the game's own level reader, so a model plays exactly the tiles the board would
    /// create. The text may come from anyone (a shared level): anything the reader refuses is a
    /// <see cref="FormatException"/> with its reason.
    /// </summary>
    public static PlayerBoard FromText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var read = LevelReader.Read(text, 0);
        if (!read.Ok) throw new FormatException(read.Error);
        return From(read.Level!.tiles);
    }
}
