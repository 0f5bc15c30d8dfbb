using System.Globalization;
using System.Text;

namespace Tessel3.Platform;

/// <summary>
/// Text that may come from outside (a script's line, a file's name, an address) made safe to print: control
/// characters become visible escapes, so that no line can move the terminal's cursor, clear its screen or pass
/// itself off as another line of the log.
/// </summary>
public static class ControlText
{
    /// <param name="keepLineBreaks">Keep "\n" as it is, for entries of several lines (an error with its stack).</param>
    public static string Escape(string text, bool keepLineBreaks = false)
    {
        int first = 0;
        while (first < text.Length && !NeedsEscape(text[first], keepLineBreaks)) first++;
        if (first == text.Length) return text;
        var sb = new StringBuilder(text.Length + 8).Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c, keepLineBreaks)) sb.Append(c);
            else if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else sb.Append(c < 0x100 ? "\\x" + ((int)c).ToString("X2", CultureInfo.InvariantCulture) : "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    /// <summary>Longest value a message quotes from outside (an option's value, a file's path) before it is shortened.</summary>
    public const int QuotedLength = 160;

    /// <summary>
    /// Escaped as <see cref="Escape"/> does, and at most about <paramref name="max"/> characters: a longer text keeps its
    /// start and its end around "…", so that a message quoting it stays one readable line whatever it was given.
    /// </summary>
    public static string Shorten(string text, int max = QuotedLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(max, 3);
        text = Escape(text);
        if (text.Length <= max) return text;
        int head = max / 2, tail = max - head - 1;
        // never cut a character of two halves in two
        if (char.IsHighSurrogate(text[head - 1])) head--;
        if (char.IsLowSurrogate(text[^tail])) tail--;
        return string.Concat(text.AsSpan(0, head), "…", text.AsSpan(text.Length - tail));
    }

    // a tab is harmless; the line and paragraph separators break lines like "\n"
    private static bool NeedsEscape(char c, bool keepLineBreaks) =>
        (char.IsControl(c) && c != '\t' && !(keepLineBreaks && c == '\n')) || c is '\u2028' or '\u2029';
}
