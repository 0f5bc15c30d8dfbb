using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// A legal page laid out in lines of a width: Latin text breaks between words, Chinese between any two
/// characters; a blank line follows each paragraph. Widths come from <see cref="TextMetrics"/>, as drawn.
/// </summary>
public static class LegalLines
{
    /// <summary>One line: its text, its kind (for its size and colour), and the id of the heading it starts.</summary>
    public sealed record Line(string Text, LegalDocument.BlockKind Kind, string? Id);

    public static List<Line> Layout(LegalDocument page, float width, Func<LegalDocument.BlockKind, float> fontOf)
    {
        var lines = new List<Line>();
        foreach (var block in page.Blocks)
        {
            // a new section opens after a blank line
            if (block.Kind != LegalDocument.BlockKind.Paragraph && lines.Count > 0 && lines[^1].Text.Length > 0)
                lines.Add(new Line("", LegalDocument.BlockKind.Paragraph, null));
            bool first = true;
            foreach (var text in Wrap(block.Text, width, fontOf(block.Kind)))
            {
                lines.Add(new Line(text, block.Kind, first ? block.Id : null));
                first = false;
            }
            if (block.Kind == LegalDocument.BlockKind.Paragraph) lines.Add(new Line("", LegalDocument.BlockKind.Paragraph, null));
        }
        while (lines.Count > 0 && lines[^1].Text.Length == 0) lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    public static List<string> Wrap(string text, float width, float fontSize)
    {
        var result = new List<string>();
        var line = new System.Text.StringBuilder();
        float x = 0;
        int i = 0;
        while (i < text.Length)
        {
            // the next piece: a Latin word with the spaces after it, or a single wide character
            int end = i + 1;
            if (!IsWide(text[i]))
            {
                while (end < text.Length && text[end] != ' ' && !IsWide(text[end])) end++;
                while (end < text.Length && text[end] == ' ') end++;
            }
            string piece = text[i..end];
            float w = TextMetrics.Measure(piece.TrimEnd(), fontSize);
            // a closing mark stays with the text before it, never opening a line
            if (x + w > width && line.Length > 0 && !Closing.Contains(piece[0]))
            {
                result.Add(line.ToString().TrimEnd());
                line.Clear();
                x = 0;
            }
            line.Append(piece);
            x += TextMetrics.Measure(piece, fontSize);
            i = end;
        }
        if (line.Length > 0) result.Add(line.ToString().TrimEnd());
        return result;
    }

    private static bool IsWide(char c) => c >= 0x2E80;

    private const string Closing = "，。、；：！？）」』】》";
}
