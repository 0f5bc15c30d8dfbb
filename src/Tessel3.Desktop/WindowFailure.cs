using System.Globalization;

namespace Tessel3.Desktop;

/// <summary>What raylib's reports while the window opens mean for the player, in the words the game says it with.</summary>
public static class WindowFailure
{
    // GLFW's codes: no platform to reach, no OpenGL API, no OpenGL of the version asked for, no pixel format
    private const int PlatformUnavailable = 65550, ApiUnavailable = 65542, VersionUnavailable = 65543, FormatUnavailable = 65545;

    /// <summary>The window system's error code and description in a report of raylib ("GLFW: Error: 65543 Description: …").</summary>
    public static (int Code, string? Description) SystemError(string text)
    {
        const string head = "GLFW: Error: ", middle = " Description: ";
        if (!text.StartsWith(head, StringComparison.Ordinal)) return (0, null);
        int at = text.IndexOf(middle, StringComparison.Ordinal);
        var number = at >= 0 ? text[head.Length..at] : text[head.Length..];
        int code = int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var c) ? c : 0;
        return (code, at >= 0 ? text[(at + middle.Length)..] : text[head.Length..]);
    }

    /// <summary>What a failure of raylib's window set-up means for the player; null for reports it survives.</summary>
    public static string? Missing(int code, string text)
    {
        if (code == PlatformUnavailable || text.Contains("Failed to initialize GLFW", StringComparison.Ordinal))
            return "no display was found (the window system could not be reached)";
        if (code is ApiUnavailable or VersionUnavailable or FormatUnavailable
            || text.Contains("Failed to initialize Window", StringComparison.Ordinal)
            || text.Contains("Failed to initialize graphic", StringComparison.Ordinal))
            return "the display offers no OpenGL 3.3, which the game needs";
        return null;
    }

    /// <summary>A terminal line ("tessel3: another …") as the sentence a message box shows ("Another …").</summary>
    public static string BoxText(string line)
    {
        var text = line.StartsWith("tessel3: ", StringComparison.Ordinal) ? line["tessel3: ".Length..] : line;
        return text.Length > 0 ? char.ToUpperInvariant(text[0]) + text[1..] : text;
    }
}
