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

    /// <summary>
    /// Reads global level <paramref name="level"/> through <see cref="LevelReader"/>. A level without a text raises
    /// an argument error; a text the board could not play raises an <see cref="InvalidDataException"/> saying what
    /// is wrong, so its start is abandoned.
    /// </summary>
    public static GameLevelItem GetGameLevelItem(int level)
    {
        Log.Info("level :" + level.ToString(CultureInfo.InvariantCulture));
        var texts = LevelManager.Instance.levelDatas;
        if (level < 1 || level > texts.Count || string.IsNullOrEmpty(texts[level - 1]))
            throw new ArgumentOutOfRangeException(nameof(level), "there is no level text for it");
        var read = LevelReader.Read(texts[level - 1], level);
        return read.Level ?? throw new InvalidDataException(read.Error);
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
        tiles.Add(Position(x, y, z, layer, parent));
    }

    /// <summary>A tile's world position (offsets in hundredths of a unit) and its sorting order: tile z − layer z − level z.</summary>
    public static TilePosData Position(float x, float y, float z, List<float> layer, List<float> parent) =>
        new((x + layer[0] + parent[0]) / 100f, (y + layer[1] + parent[1]) / 100f, z + ((-layer[2]) - parent[2]));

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
