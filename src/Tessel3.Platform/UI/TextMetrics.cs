namespace Tessel3.Platform;

/// <summary>
/// Widths of characters in ems (1 = the font size), for layout that must know where a text ends. The desktop
/// host hands in its font's real advances; without a font (headless) a close approximation stands in.
/// </summary>
public static class TextMetrics
{
    /// <summary>The host font's advance of a code point in ems, or null without a font.</summary>
    public static Func<int, float>? FontAdvance { get; set; }

    public static float Advance(int codepoint) => FontAdvance?.Invoke(codepoint) ?? Approximate(codepoint);

    /// <summary>Width of a text in canvas units at a font size.</summary>
    public static float Measure(string text, float fontSize)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value);
        return w * fontSize;
    }

    public const string Ellipsis = "…";

    /// <summary>
    /// The text as one line of <paramref name="width"/> shows it: whole when it fits, else as much of its start as
    /// fits before "…", or with <paramref name="keepEnd"/> "…" and as much of its end (where a caret is).
    /// </summary>
    public static string Ellipsized(string text, float fontSize, float width, bool keepEnd = false)
    {
        if (Measure(text, fontSize) <= width) return text;
        var runes = text.EnumerateRunes().ToList();
        float room = width - Measure(Ellipsis, fontSize);
        int n = 0;
        for (float used = 0; n < runes.Count; n++)
        {
            var rune = runes[keepEnd ? runes.Count - 1 - n : n];
            used += Advance(rune.Value) * fontSize;
            if (used > room) break;
        }
        var kept = keepEnd ? runes.Skip(runes.Count - n) : runes.Take(n);
        string part = string.Concat(kept.Select(r => r.ToString()));
        return keepEnd ? Ellipsis + part.TrimStart() : part.TrimEnd() + Ellipsis;
    }

    /// <summary>Full-width glyphs one em, Latin a little over half, spaces and punctuation less.</summary>
    public static float Approximate(int c) =>
        c == '\n' ? 0f
        : c == ' ' ? 0.26f
        : c >= 0x2E80 || (c >= 0x3000 && c <= 0x303F) || (c >= 0xFF00 && c <= 0xFFEF) ? 1.0f
        : c is '.' or ',' or ':' or ';' or '!' or '\'' or '|' or 'i' or 'l' or 'j' ? 0.27f
        : char.IsAsciiLetterUpper((char)c) ? 0.6f
        : char.IsAsciiDigit((char)c) ? 0.55f
        : 0.5f;
}
