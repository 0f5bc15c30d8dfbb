using System.Globalization;
using System.Text;
using System.Text.Json;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The one reader of level texts, wherever they come from: the committed levels, a level file a player shared.
/// The text is read by the JSON reader, so any valid text reads (white space, keys in any order, extra keys),
/// and checked against what a board can play before anything is built from it: the size of the text, the
/// number of tiles, every tile an array of three numbers, positions and sorting orders in range. The result is
/// the parsed level, or one line saying what is wrong.
/// </summary>
public static class LevelReader
{
    /// <summary>More tiles than this no board holds: the largest committed level has about 250.</summary>
    public const int MaxTiles = 1000;
    /// <summary>A level of the most tiles, written out with generous white space, stays well inside this.</summary>
    public const int MaxTextLength = 256 * 1024;
    /// <summary>Farthest a tile may lie from the centre, in world units: the board's view is a few units wide.</summary>
    public const float MaxCoordinate = 1000f;
    /// <summary>Largest sorting order a tile may have before it becomes an integer.</summary>
    public const float MaxSortingOrder = 1_000_000f;
    /// <summary>Text units to a world unit: a level text writes a tile's width as 100.</summary>
    private const float TextUnits = 100f;
    /// <summary>Longest part of a reason that quotes the JSON reader, which quotes the text.</summary>
    public const int MaxReasonLength = 240;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads a level text as global level <paramref name="level"/> (the number the item carries): its tiles in the
    /// order the board creates them, each layer sorted from its highest row down and left to right along a row,
    /// its in-layer index added to its sorting order, and the list trimmed to whole triples from the front.
    /// </summary>
    public static LevelReadResult Read(string text, int level)
    {
        if (string.IsNullOrWhiteSpace(text)) return Refused("the text is empty");
        if (text.Length > MaxTextLength) return Refused($"the text is {text.Length} characters long, more than the {MaxTextLength} a level may have");
        LevelData data;
        try
        {
            data = JsonText.Deserialize<LevelData>(text);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            // the reader's message quotes the text's own keys, which may be long or hold escaped control characters
            return Refused("it is not a level text: " + ControlText.Shorten(ex.Message, MaxReasonLength));
        }
        var item = new GameLevelItem { level = level, pos = data };
        var why = Place(data, item.tiles) ?? CheckPlayable(item.tiles);
        return why is null ? new LevelReadResult(item, null) : Refused(why);
    }

    /// <summary>
    /// Reads a level file someone may have sent: only a regular file (a link is followed) of at most
    /// <see cref="MaxTextLength"/> bytes, in UTF-8. The reason, when there is one, names the file.
    /// </summary>
    public static LevelReadResult ReadFile(string path, int level)
    {
        var outcome = RegularFile.Read(path, out var bytes, out var problem, MaxTextLength, followLinks: true);
        string shown = Shown(path);
        if (outcome == FileReadOutcome.Missing) return Refused($"the level file '{shown}' cannot be read: there is no such file");
        if (outcome == FileReadOutcome.Refused) return Refused($"the level file '{shown}' cannot be read: {problem}");
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            return Refused($"the level file '{shown}' cannot be read: it is not UTF-8 text");
        }
        var read = Read(text, level);
        return read.Error is null ? read with { Text = text } : Refused($"the level file '{shown}' cannot be played: {read.Error}");
    }

    /// <summary>A file's path as the messages quote it: escaped and of bounded length, whatever the name holds.</summary>
    public static string Shown(string path) => ControlText.Shorten(path);

    private static LevelReadResult Refused(string why) => new(null, why.ReplaceLineEndings(" "));

    /// <summary>The tiles of every layer, sorted and numbered within the layer, then trimmed; the reason when the text cannot give them.</summary>
    private static string? Place(LevelData data, List<TilePosData> tiles)
    {
        if (data.p is null || data.l is null) return "the text lacks the level offset \"p\" or the layers \"l\"";
        if (OffsetProblem(data.p, "the level offset") is { } levelOffset) return levelOffset;
        if (data.l.Count == 0) return "it has no layers";
        int given = data.l.Sum(layer => layer?.t?.Count ?? 0);
        if (given > MaxTiles) return $"it has {given} tiles, more than the {MaxTiles} a board can hold";
        var group = new List<TilePosData>();
        for (int i = 0; i < data.l.Count; i++)
        {
            var layer = data.l[i];
            if (layer is null) return $"layer {i} is null";
            if (layer.p is null) return $"layer {i} has no offset";
            if (OffsetProblem(layer.p, $"the offset of layer {i}") is { } layerOffset) return layerOffset;
            if (layer.t is null || layer.t.Count == 0) return $"layer {i} has no tiles";
            group.Clear();
            for (int k = 0; k < layer.t.Count; k++)
            {
                var tile = layer.t[k];
                if (tile is not { Count: 3 }) return $"tile {k} of layer {i} has {tile?.Count ?? 0} numbers, three are needed";
                group.Add(Tessel3Util.Position(tile[0], tile[1], tile[2], layer.p, data.p));
            }
            Tessel3Util.SortTilePos(group);
            for (int k = 0; k < group.Count; k++) tiles.Add(new TilePosData(group[k].x, group[k].y, group[k].z + k));
        }
        // Only whole triples can be cleared: drop the first tiles of the list, never the last.
        tiles.RemoveRange(0, tiles.Count % 3);
        return null;
    }

    /// <summary>
    /// Each offset in range on its own: the board turns the layers' depths into whole numbers apart, so two huge
    /// offsets that cancel out in a tile's position would still scatter its layer.
    /// </summary>
    private static string? OffsetProblem(List<float> offset, string what)
    {
        if (offset.Count < 3) return $"{what} has {offset.Count} numbers, three are needed";
        // written so that NaN fails too
        bool inside = MathF.Abs(offset[0]) <= MaxCoordinate * TextUnits && MathF.Abs(offset[1]) <= MaxCoordinate * TextUnits
            && MathF.Abs(offset[2]) <= MaxSortingOrder;
        return inside ? null : string.Create(CultureInfo.InvariantCulture,
            $"{what} is ({offset[0]}, {offset[1]}, {offset[2]}); offsets must be finite and within ±{MaxCoordinate * TextUnits} across, ±{MaxSortingOrder} in depth");
    }

    /// <summary>A board needs a triple to be won, and positions that the camera and the trigger grid can handle.</summary>
    private static string? CheckPlayable(List<TilePosData> tiles)
    {
        if (tiles.Count < 3) return $"it has {tiles.Count} tiles after trimming to whole triples, fewer than three";
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            // written so that NaN fails too
            bool inside = MathF.Abs(t.x) <= MaxCoordinate && MathF.Abs(t.y) <= MaxCoordinate && MathF.Abs(t.z) <= MaxSortingOrder;
            if (!inside)
                return string.Create(CultureInfo.InvariantCulture,
                    $"tile {i} lies at ({t.x}, {t.y}) with sorting order {t.z}; positions must be finite and within ±{MaxCoordinate} world units, sorting orders within ±{MaxSortingOrder}");
        }
        return null;
    }
}
