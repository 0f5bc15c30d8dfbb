using System.Text;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Reads a level text that may come from anyone (a shared file, a dropped file, a file in the levels folder) and
/// tells in one line what is wrong with it. The limits are the board's: a text of a few kilobytes, at most
/// <see cref="MaxTiles"/> tiles, every tile centre inside the board area. The tiles are read by the game's own
/// parse, so a text that passes here plays as it was checked.
/// </summary>
public static class MadeLevelReader
{
    public const int MaxTiles = 1000;
    public const int MaxLayers = EditorLevel.MaxLayers * 5;
    /// <summary>A thousand tiles take about 15 kB in the game's compact form.</summary>
    public const int MaxBytes = 64 * 1024;
    /// <summary>The level number of a text that carries none.</summary>
    public const int DefaultNumber = 1;

    /// <summary>Null when the board can play the text; else what is wrong, in a few words.</summary>
    public static string? Check(string text)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > MaxBytes) return $"it is {bytes} bytes, more than the {MaxBytes} a level may have";
        // the game's parse cuts the tiles out of the raw text: it needs the text exactly in its own compact form
        int space = text.AsSpan().IndexOfAny(" \t\r\n\uFEFF");
        if (space >= 0) return $"it holds white space (at character {space + 1}); a level text is written without any";
        LevelData data;
        try { data = JsonText.Deserialize<LevelData>(text); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            return "it is not a level text: " + ex.Message.ReplaceLineEndings(" ");
        }
        if (data.l is null || data.p is null) return "it lacks the level offset \"p\" or the layers \"l\"";
        if (data.l.Count == 0) return "it has no layers";
        if (data.l.Count > MaxLayers) return $"it has {data.l.Count} layers, more than the {MaxLayers} allowed";
        if (data.l.Any(l => l?.t is null || l.p is null)) return "a layer lacks its offset \"p\" or its tiles \"t\"";
        int tiles = data.l.Sum(l => l.t.Count);
        if (tiles > MaxTiles) return $"it has {tiles} tiles, more than the {MaxTiles} a board can hold";
        if (data.l.Any(l => l.t.Count == 0)) return "a layer has no tiles";
        if (data.l.SelectMany(l => l.t).Any(t => t is not { Count: 3 })) return "a tile is not three numbers [x,y,z]";
        int marks = Tessel3Util.AllIndexesOf(text, "t").Count;
        if (marks != data.l.Count) return $"the letter t stands {marks} times for {data.l.Count} layers; it may only name each layer's tiles";

        GameLevelItem item;
        try { item = Tessel3Util.ParseLevel(text, DefaultNumber); }
        catch (Exception ex) when (ex is ArgumentException or IndexOutOfRangeException or FormatException or InvalidDataException
            or System.Text.Json.JsonException or OverflowException)
        {
            return ex.Message.ReplaceLineEndings(" ");
        }
        var outside = item.tiles.FirstOrDefault(t => !BoardArea.Contains(t.x, t.y));
        if (outside is not null)
            return FormattableString.Invariant($"a tile lies at ({outside.x}, {outside.y}), outside the board (x within ±{BoardArea.MaxAbsX}, y from {BoardArea.MinY} to {BoardArea.MaxY})");
        return null;
    }

    /// <summary>The level in a file, named after the file; null with the reason when it cannot be played.</summary>
    public static MadeLevel? ReadFile(string path, out string? problem)
    {
        var outcome = RegularFile.Read(path, out var bytes, out var why, MaxBytes);
        if (outcome != FileReadOutcome.Read)
        {
            problem = outcome == FileReadOutcome.Missing ? "there is no such file" : why;
            return null;
        }
        string text;
        try { text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            return null;
        }
        problem = Check(text);
        if (problem is not null) return null;
        int number = EditorLevelText.NumberOf(JsonText.Deserialize<LevelData>(text)) ?? DefaultNumber;
        return new MadeLevel(LevelName.FromFileName(Path.GetFileName(path)), text, number);
    }
}
