using System.Text.Json;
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
    /// <summary>More tiles than any board the view can hold; a text with more is refused.</summary>
    public const int MaxTiles = 1000;
    public const int MaxTextLength = 1 << 20;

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

    // faces are one unit square; a hair's width keeps neighbours exactly one unit apart from counting as overlapping
    private bool FacesOverlap(int i, int j) => MathF.Abs(_x[i] - _x[j]) < 1f - 1e-4f && MathF.Abs(_y[i] - _y[j]) < 1f - 1e-4f;

    /// <summary>The board of a level as the game parsed it, tiles in the order the game creates them.</summary>
    public static PlayerBoard From(IReadOnlyList<TilePosData> tiles)
    {
        if (tiles.Count > MaxTiles) throw new FormatException($"{tiles.Count} tiles, more than the {MaxTiles} a board may hold");
        return new PlayerBoard(tiles.Select(t => t.x).ToArray(), tiles.Select(t => t.y).ToArray(), tiles.Select(t => (int)t.z).ToArray());
    }

    /// <summary>
    /// Reads a level text as the game places its tiles: tile plus layer plus level offset, in hundredths of a unit;
    /// sorting order tile z minus layer z minus level z plus the tile's place in its layer, highest row first and
    /// left to right; the first tiles dropped down to whole triples. The text may come from anyone (a shared
    /// level): anything unusable, too long or too large is a <see cref="FormatException"/> that says what is wrong.
    /// </summary>
    public static PlayerBoard FromText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxTextLength) throw new FormatException($"the level text is {text.Length} characters long, more than {MaxTextLength}");
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new FormatException("the level text is not JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            float[] levelP = Offset(root, "the level");
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("l", out var layers) || layers.ValueKind != JsonValueKind.Array)
                throw new FormatException("the level text has no list of layers \"l\"");
            var tiles = new List<TilePosData>();
            var group = new List<TilePosData>();
            int index = 0;
            foreach (var layer in layers.EnumerateArray())
            {
                string what = $"layer {index++}";
                float[] layerP = Offset(layer, what);
                if (!layer.TryGetProperty("t", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
                    throw new FormatException($"{what} has no tiles \"t\"");
                group.Clear();
                foreach (var tile in list.EnumerateArray())
                {
                    if (tiles.Count + group.Count >= MaxTiles) throw new FormatException($"more than {MaxTiles} tiles");
                    var v = Numbers(tile, $"a tile of {what}");
                    if (v.Length != 3) throw new FormatException($"a tile of {what} has {v.Length} numbers, not three");
                    // the game's own sums, in this order and in single precision
                    group.Add(new TilePosData((v[0] + layerP[0] + levelP[0]) / 100f, (v[1] + layerP[1] + levelP[1]) / 100f,
                        v[2] + ((-layerP[2]) - levelP[2])));
                }
                if (group.Count > 1) Tessel3Util.SortTilePos(group);
                for (int k = 0; k < group.Count; k++) tiles.Add(new TilePosData(group[k].x, group[k].y, group[k].z + k));
            }
            tiles.RemoveRange(0, tiles.Count % 3);
            if (tiles.Count < 3) throw new FormatException($"{tiles.Count} tiles after trimming to whole triples, fewer than three");
            foreach (var t in tiles)
                if (!(MathF.Abs(t.x) <= Tessel3Util.MaxCoordinate && MathF.Abs(t.y) <= Tessel3Util.MaxCoordinate && MathF.Abs(t.z) <= Tessel3Util.MaxSortingOrder))
                    throw new FormatException(FormattableString.Invariant($"a tile lies at ({t.x}, {t.y}) with sorting order {t.z}, out of the board's reach"));
            return From(tiles);
        }
    }

    private static float[] Offset(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("p", out var p)) throw new FormatException($"{what} has no offset \"p\"");
        var v = Numbers(p, $"the offset of {what}");
        if (v.Length < 3) throw new FormatException($"the offset of {what} has {v.Length} numbers, three are needed");
        return v;
    }

    private static float[] Numbers(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() > 16) throw new FormatException($"{what} is not a short list of numbers");
        var v = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var n in e.EnumerateArray())
        {
            if (n.ValueKind != JsonValueKind.Number || !n.TryGetSingle(out v[i]) || !float.IsFinite(v[i]))
                throw new FormatException($"{what} holds {n.GetRawText()}, not a number");
            i++;
        }
        return v;
    }
}
