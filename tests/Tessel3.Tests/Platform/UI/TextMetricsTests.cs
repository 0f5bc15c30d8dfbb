using Tessel3.Platform;

namespace Tessel3.Tests.Platform.UI;

public class TextMetricsTests
{
    [Theory]
    // fits: whole
    [InlineData("castle", 36f, 350f, false, "castle")]
    // too wide: as much of the start as fits, no space before the ellipsis
    [InlineData("WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW", 24f, 350f, false, "WWWWWWWWWWWWWWWWWWWWWWW…")]
    [InlineData("The quick brown fox jumps over the lazy", 24f, 350f, false, "The quick brown fox jumps over…")]
    // a line being typed keeps its end, where the caret is
    [InlineData("abcdefghijklmnopqrstuvwxyz abcdefghijklm|", 36f, 350f, true, "…vwxyz abcdefghijklm|")]
    [InlineData("短短短短短短短短短短短短短短短短短短短短", 24f, 350f, false, "短短短短短短短短短短短短短短…")]
    public void A_line_too_wide_is_cut_at_its_width_with_an_ellipsis(string text, float size, float width, bool keepEnd, string shown)
    {
        // without a font the approximate advances stand in, as in every headless run
        var saved = TextMetrics.FontAdvance;
        TextMetrics.FontAdvance = null;
        try
        {
            string fitted = TextMetrics.Ellipsized(text, size, width, keepEnd);
            Assert.Equal(shown, fitted);
            Assert.True(TextMetrics.Measure(fitted, size) <= width, $"{TextMetrics.Measure(fitted, size)} > {width}");
            if (fitted == text) return;
            // one character more would not fit
            string kept = fitted.Trim('…');
            int at = keepEnd ? text.Length - kept.Length - 1 : kept.Length;
            while (text[at] == ' ') at += keepEnd ? -1 : 1;
            string more = keepEnd ? "…" + text[at..] : text[..(at + 1)] + "…";
            Assert.True(TextMetrics.Measure(more, size) > width, $"\"{more}\" fits too");
        }
        finally
        {
            TextMetrics.FontAdvance = saved;
        }
    }
}
