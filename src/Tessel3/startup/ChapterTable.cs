using System.Globalization;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The check of data/chapters.json before the game starts: without a usable chapter table the start screen would
/// lack its chapter name and its play button would throw, so a table that cannot be used stops the start with one
/// line naming the file and what is wrong.
/// </summary>
public static class ChapterTable
{
    public const string ResourcePath = "chapters";
    public const string FileName = "data/chapters.json";
    public const int MaxCoins = 1_000_000;

    /// <summary>The line that stops the start, or null when the shipped table can be used.</summary>
    public static string? Refusal(ResourceStore resources, int levelCount)
    {
        var text = resources.LoadText(ResourcePath)?.Text;
        var problem = text is null ? "there is no such file" : Problem(text, levelCount);
        return problem is null ? null : $"tessel3: {FileName} cannot be used: {problem}";
    }

    /// <summary>What makes the text no usable chapter table for a game of <paramref name="levelCount"/> levels; null when it is one.</summary>
    public static string? Problem(string text, int levelCount)
    {
        ChapterData table;
        try { table = JsonText.Deserialize<ChapterData>(text); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            return "it is not a chapter table: " + ex.Message;
        }
        if (table.ChapterLevelCount is not { } counts) return "ChapterLevelCount is null";
        if (table.ChapterLevelAddCoinCount is not { } coins) return "ChapterLevelAddCoinCount is null";
        if (table.ChapterNames is not { } names) return "ChapterNames is null";
        if (counts.Count == 0) return "ChapterLevelCount lists no chapter";
        if (coins.Count != counts.Count) return Say($"ChapterLevelAddCoinCount has {coins.Count} entries for {counts.Count} chapters");
        if (names.Count != counts.Count) return Say($"ChapterNames has {names.Count} entries for {counts.Count} chapters");
        long levels = 0;
        for (int c = 0; c < counts.Count; c++)
        {
            if (counts[c] < 1) return Say($"chapter {c + 1} has {counts[c]} levels");
            if (coins[c] is < 0 or > MaxCoins) return Say($"chapter {c + 1} pays {coins[c]} coins (0 to {MaxCoins})");
            if (names[c] is null) return Say($"chapter {c + 1} has no name");
            levels += counts[c];
        }
        if (levels > levelCount) return Say($"its chapters hold {levels} levels, more than the {levelCount} the game has");
        return null;
    }

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
