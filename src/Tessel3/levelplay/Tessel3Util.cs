using System.Globalization;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>The level text parse and the chapter arithmetic.</summary>
public static class Tessel3Util
{
    /// <summary>The chapter table, read once on first use and kept for the run.</summary>
    public static ChapterData? ChapterLevel;

    /// <summary>Forgets the cached chapter table (a new run, or the next test).</summary>
    public static void ResetChapterCache() => ChapterLevel = null;

    /// <summary>Farthest a tile may lie from the centre, in world units: the board's view is a few units wide.</summary>
    public const float MaxCoordinate = 1000f;
    /// <summary>Largest sorting order a tile may have before it becomes an integer.</summary>
    public const float MaxSortingOrder = 1_000_000f;

    /// <summary>
    /// Reads global level <paramref name="level"/>. The tile lists are cut out of the raw text: the i-th letter
    /// "t" opens layer i, tiles are split at "],[" and the list ends at "]]". The level is trimmed to whole triples.
    /// Every failure says what is wrong; a level the board could not play (positions that are not finite or lie
    /// far off, fewer than three tiles) is refused here too, so its start is abandoned like a damaged text's.
    /// </summary>
    public static GameLevelItem GetGameLevelItem(int level)
    {
        Log.Info("level :" + level.ToString(CultureInfo.InvariantCulture));
        var texts = LevelManager.Instance.levelDatas;
        if (level < 1 || level > texts.Count || string.IsNullOrEmpty(texts[level - 1]))
            throw new ArgumentOutOfRangeException(nameof(level), "there is no level text for it");
        return ParseLevel(texts[level - 1], level);
    }

    /// <summary>Reads a level text that is not one of the campaign's (a made level), as level number <paramref name="level"/>.</summary>
    public static GameLevelItem ParseLevel(string text, int level)
    {
        var item = new GameLevelItem { level = level };
        item.pos = JsonText.Deserialize<LevelData>(text);
        if (item.pos.p is null || item.pos.l is null) throw new InvalidDataException("the text lacks the level offset \"p\" or the layers \"l\"");
        RequireOffset(item.pos.p, "the level offset");

        var marks = AllIndexesOf(text, "t");
        if (marks.Count > item.pos.l.Count)
            throw new ArgumentOutOfRangeException("l", $"the text has {marks.Count} tile lists (letters \"t\") but {item.pos.l.Count} layers");
        marks.Add(text.Length - 1);
        var levelOffset = item.pos.p;
        var group = new List<TilePosData>();
        for (int i = 0; i < marks.Count - 1; i++)
        {
            int at = marks[i];
            var layerOffset = item.pos.l[i]?.p ?? throw new InvalidDataException($"layer {i} is null");
            RequireOffset(layerOffset, $"the offset of layer {i}");
            string g = text.Substring(at, marks[i + 1] - at);
            var seps = AllIndexesOf(g, "],[");
            int n = seps.Count;
            // the four characters before the first tile: t, its closing quote, the colon and the opening "["
            int first = at + 4;
            group.Clear();
            if (n == 0)
            {
                int a = text.IndexOf("]]", first, StringComparison.Ordinal) - first;
                AddToPosTemp(text.Substring(first, a + 1), layerOffset, levelOffset, group);
                item.tiles.Add(group[0]);
                continue;
            }
            AddToPosTemp(text.Substring(first, seps[0] - 3), layerOffset, levelOffset, group);
            for (int j = 1; j < n; j++)
                AddToPosTemp(text.Substring(at + seps[j - 1] + 2, seps[j] - seps[j - 1] - 1), layerOffset, levelOffset, group);
            int end = g.IndexOf("]]", StringComparison.Ordinal);
            AddToPosTemp(text.Substring(at + seps[n - 1] + 2, end - seps[n - 1] - 1), layerOffset, levelOffset, group);
            SortTilePos(group);
            for (int k = 0; k < group.Count; k++)
                item.tiles.Add(new TilePosData(group[k].x, group[k].y, group[k].z + k));
        }

        // Only whole triples can be cleared: drop the first tiles of the list, never the last.
        int r = item.tiles.Count % 3;
        for (int k = 0; k < r; k++) item.tiles.RemoveAt(0);
        CheckPlayable(item.tiles);
        return item;
    }

    private static void RequireOffset(List<float> offset, string what)
    {
        if (offset.Count < 3)
            throw new ArgumentOutOfRangeException("p", $"{what} has {offset.Count} numbers, three are needed");
    }

    /// <summary>A board needs a triple to be won, and positions that the camera and the trigger grid can handle.</summary>
    private static void CheckPlayable(List<TilePosData> tiles)
    {
        if (tiles.Count < 3)
            throw new InvalidDataException($"it has {tiles.Count} tiles after trimming to whole triples, fewer than three");
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            // written so that NaN fails too
            bool inside = MathF.Abs(t.x) <= MaxCoordinate && MathF.Abs(t.y) <= MaxCoordinate && MathF.Abs(t.z) <= MaxSortingOrder;
            if (!inside)
                throw new InvalidDataException(FormattableString.Invariant(
                    $"tile {i} lies at ({t.x}, {t.y}) with sorting order {t.z}; positions must be finite and within ±{MaxCoordinate} world units, sorting orders within ±{MaxSortingOrder}"));
        }
    }

    /// <summary>Every index of <paramref name="value"/> in <paramref name="str"/>, left to right, hits not overlapping.</summary>
    public static List<int> AllIndexesOf(string str, string value)
    {
        if (string.IsNullOrEmpty(value)) throw new ArgumentException("字符串不能是空的呢", nameof(value));
        var indexes = new List<int>();
        for (int index = 0; ; index += value.Length)
        {
            index = str.IndexOf(value, index, StringComparison.Ordinal);
            if (index == -1) return indexes;
            indexes.Add(index);
        }
    }

    /// <summary>Parses one tile text "[x,y,z]" and appends its world position and sorting order.</summary>
    public static void AddToPosTemp(string json, List<float> layer, List<float> parent, List<TilePosData> tiles)
    {
        int c0 = json.IndexOf(',');
        int c1 = c0 < 0 ? -1 : json.IndexOf(',', c0 + 1);
        if (c0 < 0 || c1 < 0) throw new IndexOutOfRangeException("tile text without two commas: " + json);
        float x = Number(json.Substring(1, c0 - 1));
        float y = Number(json.Substring(c0 + 1, c1 - c0 - 1));
        float z = Number(json.Substring(c1 + 1, json.Length - 1 - (c1 + 1)));
        float X = (x + layer[0] + parent[0]) / 100f;
        float Y = (y + layer[1] + parent[1]) / 100f;
        float Z = z + ((-layer[2]) - parent[2]);
        tiles.Add(new TilePosData(X, Y, Z));
    }

    private static float Number(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Exchange sort: highest row first, left to right along a row.</summary>
    public static void SortTilePos(List<TilePosData> tiles)
    {
        for (int a = 0; a < tiles.Count; a++)
        {
            for (int b = a + 1; b < tiles.Count; b++)
            {
                if (CompareTilePosition(tiles[a], tiles[b])) continue;
                (tiles[a], tiles[b]) = (tiles[b], tiles[a]);
            }
        }
    }

    public static bool CompareTilePosition(TilePosData a, TilePosData b) => a.y > b.y || (a.y == b.y && a.x < b.x);

    public static float GetBaseLayer(float a, float b) => -a - b;

    /// <summary>A layer's sorting-order base from the level z and the layer z.</summary>
    public static int GetBaseLayer(int a, int b) => -a - b;

    public static ChapterData InitChapterData()
    {
        if (ChapterLevel is not null) return ChapterLevel;
        ChapterLevel = JsonText.Deserialize<ChapterData>(LevelManager.Instance.chapterData);
        return ChapterLevel;
    }

    /// <summary>The global number of level <paramref name="level"/> of chapter <paramref name="chapteriD"/>, capped at 1000.</summary>
    public static int GetRelativeLevel(int chapteriD, int level)
    {
        if (chapteriD < 1 || level < 1) return 1;
        var counts = InitChapterData().ChapterLevelCount;
        int sum = 0;
        for (int c = 0; c < chapteriD - 1; c++) sum += counts[c];
        sum += level;
        return sum < 1000 ? sum : 1000;
    }
}
