namespace Tessel3.Desktop;

/// <summary>Widths of characters at a font size in pixels; what line breaking needs of a font.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint, float px);

    float Measure(string text, float px)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value, px);
        return w;
    }
}
