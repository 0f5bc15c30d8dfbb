/*
 * Turns a text into lines with their measured widths, ready to be aligned and drawn. Make splits
 * at newlines and, when wrapping, passes each paragraph to BreakParagraph, which fills lines
 * greedily with the pieces from Tokens. Fit repeats Make at smaller sizes until the result fits.
 * Glyph widths come only from the font passed in, so nothing is drawn here.
 */
using System.Text;

namespace Tessel3.Desktop;

/// <summary>A text broken into lines for one font size and width. Latin breaks at spaces, CJK anywhere.</summary>
public sealed class TextLayout
{
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// Lines and widths share an index: widths[i] belongs to lines[i]. Make is the only caller and
    /// supplies at least one line, even for an empty text.
    /// </summary>
    private TextLayout(List<string> lines, List<float> widths, float px)
    {
        Lines = lines;
        Widths = widths;
        FontPx = px;
    }

    public List<string> Lines { get; }
    public List<float> Widths { get; }
    public float FontPx { get; }
    public float LineHeight => FontPx * LineSpacing;
    public float Height => Lines.Count * LineHeight;
    public float MaxWidth => Widths.Count == 0 ? 0 : Widths.Max();

    public static TextLayout Make(IGlyphMetrics font, string text, float px, float maxWidth, bool wrap)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap) { lines.Add(paragraph); continue; }
            BreakParagraph(font, paragraph, px, maxWidth, lines);
        }
        // Measured from the finished lines, so spaces trimmed at a wrap do not shift centred or
        // right-aligned text.
        var widths = lines.Select(l => font.Measure(l, px)).ToList();
        return new TextLayout(lines, widths, px);
    }

    /// <summary>Shrinks the size until the text fits the box (best fit never grows a text).</summary>
    public static TextLayout Fit(IGlyphMetrics font, string text, float px, float width, float height, bool wrap)
    {
        const float MinPx = 6f;
        var layout = Make(font, text, px, width, wrap);
        // Each round takes 8 % off and breaks the text afresh, since a smaller size may need fewer
        // lines: 20 becomes 18.4, then about 16.9. At 6 the loop ends even if the text still
        // overflows, and a size already at or below 6 is kept. The half pixel absorbs rounding.
        while (layout.FontPx > MinPx && (layout.Height > height + 0.5f || layout.MaxWidth > width + 0.5f))
            layout = Make(font, text, Math.Max(MinPx, layout.FontPx * 0.92f), width, wrap);
        return layout;
    }

    /// <summary>
    /// Greedy filling: with a width of 100, a word of 50, a space of 10 and a word of 45 make 105,
    /// so the second word opens a new line and the space is trimmed from the first.
    /// </summary>
    private static void BreakParagraph(IGlyphMetrics font, string paragraph, float px, float maxWidth, List<string> lines)
    {
        var line = new StringBuilder();
        float lineWidth = 0;
        foreach (var token in Tokens(paragraph))
        {
            float w = font.Measure(token, px);
            bool space = string.IsNullOrWhiteSpace(token);
            if (space)
            {
                // Spaces never open a wrapped line; elsewhere they count towards the width the
                // next word must fit into.
                if (line.Length == 0) continue;
                line.Append(token);
                lineWidth += w;
                continue;
            }
            if (lineWidth + w <= maxWidth || line.Length == 0)
            {
                if (w > maxWidth && line.Length == 0)
                {
                    // A word wider than the box is cut where it must be.
                    foreach (var rune in token.EnumerateRunes())
                    {
                        float rw = font.Advance(rune.Value, px);
                        // Needing a non-empty line puts at least one rune on each, however narrow
                        // the box. With runes of 30 and a width of 100, a word of five is cut
                        // after three (90); the other two stay in the open line, where the next
                        // token may follow.
                        if (lineWidth + rw > maxWidth && line.Length > 0) { Emit(line, lines); lineWidth = 0; }
                        line.Append(rune.ToString());
                        lineWidth += rw;
                    }
                    continue;
                }
                line.Append(token);
                lineWidth += w;
                continue;
            }
            Emit(line, lines);
            lineWidth = 0;
            line.Append(token);
            lineWidth = w;
            // The same cut for an overlong word that found the line occupied: it starts on a fresh
            // line and is taken apart again from there.
            if (w > maxWidth)
            {
                var rest = line.ToString();
                line.Clear();
                lineWidth = 0;
                foreach (var rune in rest.EnumerateRunes())
                {
                    float rw = font.Advance(rune.Value, px);
                    if (lineWidth + rw > maxWidth && line.Length > 0) { Emit(line, lines); lineWidth = 0; }
                    line.Append(rune.ToString());
                    lineWidth += rw;
                }
            }
        }
        if (line.Length > 0 || lines.Count == 0) Emit(line, lines);
    }

    /// <summary>
    /// Clears the text only; the caller must reset its own running width.
    /// </summary>
    private static void Emit(StringBuilder line, List<string> lines)
    {
        lines.Add(line.ToString().TrimEnd());
        line.Clear();
    }

    /// <summary>Words with their closing punctuation, runs of spaces, and single CJK characters.</summary>
    internal static IEnumerable<string> Tokens(string text)
    {
        var sb = new StringBuilder();
        bool inSpace = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            bool isSpace = Rune.IsWhiteSpace(rune);
            if (isSpace != inSpace && sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
            inSpace = isSpace;
            if (!isSpace && FontAtlas.BreaksAnywhere(c))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                sb.Append(rune.ToString());
                continue;
            }
            // Closing punctuation stays with the character before it, so it cannot be wrapped to
            // the start of a line alone. Other text after a CJK character starts a new token.
            if (!isSpace && sb.Length > 0 && !FontAtlas.IsClosingPunctuation(c) && EndsWithBreakable(sb))
            {
                yield return sb.ToString();
                sb.Clear();
            }
            sb.Append(rune.ToString());
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>
    /// Needs a non-empty builder, as Last throws on an empty sequence; Tokens checks the length
    /// first.
    /// </summary>
    private static bool EndsWithBreakable(StringBuilder sb)
    {
        // The last rune of the pending token: after a CJK character, a Latin letter may start a new token.
        var s = sb.ToString();
        var last = s.EnumerateRunes().Last().Value;
        return FontAtlas.BreaksAnywhere(last);
    }
}
