using System.Globalization;
using System.Text;

namespace Tessel3;

/// <summary>
/// The name of a made level, which is also its file name in the levels folder: whatever a player types or a
/// shared file is called, it becomes a plain name that can only ever name a file inside that folder.
/// </summary>
public static class LevelName
{
    public const int MaxLength = 40;
    public const string Extension = ".json";
    public const string Fallback = "Untitled";

    // refused by Windows as file names whatever their extension, the superscript digits and the console's own included
    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00B9", "COM\u00B2", "COM\u00B3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3",
    };

    /// <summary>
    /// No control or invisible format characters, no path separators or characters Windows refuses, no leading
    /// dots (no hidden file, no ".."), white space made single spaces, at most <see cref="MaxLength"/> characters.
    /// </summary>
    public static string Clean(string? raw)
    {
        var sb = new StringBuilder();
        bool space = false;
        foreach (var rune in (raw ?? "").EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (Rune.IsWhiteSpace(rune)) { space = sb.Length > 0; continue; }
            if (Rune.IsControl(rune) || category is UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned || rune.Value < 128 && "/\\:*?\"<>|".Contains((char)rune.Value)) continue;
            if (rune.Value == '.' && sb.Length == 0) continue;
            if (space) sb.Append(' ');
            space = false;
            if (sb.Length + rune.Utf16SequenceLength > MaxLength) break;
            sb.Append(rune.ToString());
        }
        string name = sb.ToString().TrimEnd('.', ' ');
        if (name.Length == 0) return Fallback;
        // Windows ignores spaces before the extension too: "NUL .json" is the device
        string stem = name.Split('.')[0].TrimEnd(' ');
        return Reserved.Contains(stem) ? stem + "_" + name[stem.Length..] : name;
    }

    public static string FileName(string name) => Clean(name) + Extension;

    /// <summary>The name a file's name gives, its extension dropped.</summary>
    public static string FromFileName(string fileName) =>
        Clean(fileName.EndsWith(Extension, StringComparison.OrdinalIgnoreCase) ? fileName[..^Extension.Length] : fileName);
}
