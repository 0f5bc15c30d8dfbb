/*
 * Loads the level texts once and offers two independent ways to read them, plus a model of how
 * tiles are placed. ReadJson parses strictly and yields a LevelText, while ScanTiles cuts tiles
 * out by character positions and works only on the compact layout with the fixed key order that
 * ReadJson enforces in part. Place turns a LevelText into world positions and sorting orders, and
 * FreeCount uses Overlap on those to count uncovered tiles. Malformed values found by the strict
 * reader raise FormatException.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tessel3.Tests.Content;

/// <summary>
/// The first three numbers of P are the layer's x, y and z offsets, as Place uses them. Each tile
/// is an array of exactly x, y and z.
/// </summary>
internal sealed record LayerText(double[] P, IReadOnlyList<double[]> Tiles);

/// <summary>
/// P holds the level's own offsets in the same order; layers keep the order of the text, and that
/// position becomes the layer index.
/// </summary>
internal sealed record LevelText(double[] P, IReadOnlyList<LayerText> Layers);

/// <summary>A tile as the game places it: world position, sorting order, layer index.</summary>
internal readonly record struct PlacedTile(int Layer, double X, double Y, int Order);

/// <summary>The committed level texts, read once, with the readers the tests check them with.</summary>
internal static partial class LevelCorpus
{
    public const int LevelCount = 380;

    /// <summary>
    /// ToList reads the files on first use, so one missing level fails any test that touches Texts.
    /// Level n is at index n - 1.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<string>> LazyTexts = new(() =>
        Enumerable.Range(1, LevelCount).Select(l => File.ReadAllText(ContentPaths.LevelFile(l))).ToList());

    public static IReadOnlyList<string> Texts => LazyTexts.Value;

    /// <summary>
    /// Narrower than JSON: an exponent such as 1e3 is refused.
    /// </summary>
    [GeneratedRegex(@"^-?\d+(\.\d+)?$")]
    private static partial Regex PlainNumber();

    /// <summary>Reads a level text strictly: only the keys p, l (level) and p, t (layer).</summary>
    public static LevelText ReadJson(string text)
    {
        using var doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;
        RequireKeys(root, "p", "l");
        double[] p = Numbers(root.GetProperty("p"), min: 3, max: int.MaxValue, "level p");
        JsonElement l = root.GetProperty("l");
        if (l.ValueKind != JsonValueKind.Array || l.GetArrayLength() == 0) throw new FormatException("l is not a non-empty array");
        var layers = new List<LayerText>();
        foreach (JsonElement layer in l.EnumerateArray())
        {
            RequireKeys(layer, "p", "t");
            double[] lp = Numbers(layer.GetProperty("p"), min: 3, max: int.MaxValue, "layer p");
            JsonElement t = layer.GetProperty("t");
            if (t.ValueKind != JsonValueKind.Array || t.GetArrayLength() == 0) throw new FormatException("layer t is not a non-empty array");
            // ToList and the arrays from Numbers are built while the document is open, so the
            // result does not depend on it after disposal.
            layers.Add(new LayerText(lp, t.EnumerateArray().Select(a => Numbers(a, 3, 3, "tile")).ToList()));
        }
        return new LevelText(p, layers);
    }

    private static void RequireKeys(JsonElement obj, params string[] keys)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        var names = obj.EnumerateObject().Select(o => o.Name).ToList();
        // The comparison is by sequence, so swapped, repeated or extra keys fail as well as
        // missing ones.
        if (!names.SequenceEqual(keys)) throw new FormatException($"keys [{string.Join(",", names)}], expected [{string.Join(",", keys)}]");
    }

    /// <summary>
    /// Both bounds are inclusive: tiles pass 3 and 3 for an exact count, offsets pass 3 with no
    /// practical upper limit.
    /// </summary>
    private static double[] Numbers(JsonElement arr, int min, int max, string what)
    {
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException($"{what} is not an array");
        var items = arr.EnumerateArray().ToList();
        if (items.Count < min || items.Count > max) throw new FormatException($"{what} has {items.Count} numbers");
        return items.Select(e =>
        {
            // The raw text is checked, not the parsed value, so the way a number is written
            // counts.
            string raw = e.GetRawText();
            if (e.ValueKind != JsonValueKind.Number || !PlainNumber().IsMatch(raw))
                throw new FormatException($"{what} holds '{raw}', not a plain decimal number");
            return double.Parse(raw, CultureInfo.InvariantCulture);
        }).ToArray();
    }

    /// <summary>
    /// The game's text scan: finds each layer's tile list by the positions of the
    /// letter t and of "],[" and "]]", and cuts the tile texts out by index.
    /// Returns the tiles of each layer in text order, as [x, y, z].
    /// </summary>
    public static List<List<double[]>> ScanTiles(string text)
    {
        // The letter t occurs just once per layer, as its key, so each hit marks a layer. The
        // extra mark near the end of the text closes the last group.
        var marks = IndexesOf(text, "t");
        marks.Add(text.Length - 1);
        var result = new List<List<double[]>>();
        for (int i = 0; i < marks.Count - 1; i++)
        {
            // Skips the four characters t":[ and lands on the opening bracket of the first tile.
            int start = marks[i] + 4;
            string group = text.Substring(marks[i], marks[i + 1] - marks[i]);
            var seps = IndexesOf(group, "],[");
            var tiles = new List<string>();
            if (seps.Count == 0)
            {
                // A single tile has no separator, so it runs to the first of the two closing
                // brackets: in t":[[1,2,3]] the start is 4, "]]" is at 10, and 7 characters give
                // [1,2,3].
                int a = text.IndexOf("]]", start, StringComparison.Ordinal);
                tiles.Add(text.Substring(start, a - start + 1));
            }
            else
            {
                // Separator positions count from the mark and the tile starts at 4, so the length
                // up to and including its bracket is seps[0] - 4 + 1. A later tile starts 2 past
                // the separator before it, on its own opening bracket.
                tiles.Add(text.Substring(start, seps[0] - 3));
                for (int j = 1; j < seps.Count; j++)
                    tiles.Add(text.Substring(marks[i] + seps[j - 1] + 2, seps[j] - seps[j - 1] - 1));
                int end = group.IndexOf("]]", StringComparison.Ordinal);
                tiles.Add(text.Substring(marks[i] + seps[^1] + 2, end - seps[^1] - 1));
            }
            result.Add(tiles.Select(ParseTileText).ToList());
        }
        return result;
    }

    private static double[] ParseTileText(string tile)
    {
        int c0 = tile.IndexOf(',');
        int c1 = tile.IndexOf(',', c0 + 1);
        if (tile[0] != '[' || tile[^1] != ']' || c0 < 0 || c1 < 0) throw new FormatException($"tile text '{tile}'");
        double N(string s) => double.Parse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture);
        // A fourth number would end up in the last slice with its comma, which the number style
        // rejects.
        return [N(tile[1..c0]), N(tile[(c0 + 1)..c1]), N(tile[(c1 + 1)..^1])];
    }

    public static List<int> IndexesOf(string s, string value)
    {
        var list = new List<int>();
        // The search resumes after the whole match, so hits do not overlap: "aa" in "aaa" is found
        // once.
        for (int i = s.IndexOf(value, StringComparison.Ordinal); i >= 0; i = s.IndexOf(value, i + value.Length, StringComparison.Ordinal))
            list.Add(i);
        return list;
    }

    /// <summary>Places the tiles as the game does: each layer sorted by descending y, then
    /// ascending x; order = tile z − layer z − level z + index in the sorted layer.</summary>
    public static List<PlacedTile> Place(LevelText level)
    {
        var placed = new List<PlacedTile>();
        for (int i = 0; i < level.Layers.Count; i++)
        {
            LayerText layer = level.Layers[i];
            // Positions are in hundredths of a world unit: tile x 50, layer x 100 and level x 150
            // give 3.0. Sorting must precede numbering, since the index k becomes part of the
            // order: tile z 10, layer z -5, level z 0 and k = 2 give 17.
            var tiles = layer.Tiles
                .Select(t => (X: (t[0] + layer.P[0] + level.P[0]) / 100, Y: (t[1] + layer.P[1] + level.P[1]) / 100,
                              Z: t[2] - layer.P[2] - level.P[2]))
                .OrderByDescending(t => t.Y).ThenBy(t => t.X).ToList();
            for (int k = 0; k < tiles.Count; k++)
                placed.Add(new PlacedTile(i, tiles[k].X, tiles[k].Y, (int)(tiles[k].Z + k)));
        }
        return placed;
    }

    /// <summary>
    /// Tiles are one unit square, so they overlap when their centres are less than 1 apart on both
    /// axes. The small margin keeps tiles that merely touch, at a distance of 1, from counting
    /// through rounding.
    /// </summary>
    public static bool Overlap(PlacedTile a, PlacedTile b) =>
        Math.Abs(a.X - b.X) < 1 - 1e-6 && Math.Abs(a.Y - b.Y) < 1 - 1e-6;

    /// <summary>Tiles that no tile of a higher sorting order overlaps.</summary>
    public static int FreeCount(IReadOnlyList<PlacedTile> tiles) =>
        tiles.Count(t => !tiles.Any(o => o.Order > t.Order && o.Layer != t.Layer && Overlap(o, t)));
}
