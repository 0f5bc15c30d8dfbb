using Tessel3.Desktop;

namespace Tessel3.Tests.Desktop;

public class TextLayoutTests
{
    /// <summary>Every character one pixel per pixel of font size; CJK twice as wide.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint, float px) => codepoint >= 0x2E80 ? px : px / 2;
    }

    private static readonly Monospace Font = new();

    [Theory]
    // Latin breaks at spaces; at 10 px a letter is 5 px wide.
    [InlineData("Level 2 - 15", 60f, new[] { "Level 2 - 15" })]
    [InlineData("Level 2 - 15", 40f, new[] { "Level 2", "- 15" })]
    [InlineData("one two three", 35f, new[] { "one two", "three" })]
    // CJK breaks between any two characters (10 px each), punctuation stays with the character before it.
    [InlineData("金币不足!", 30f, new[] { "金币不", "足!" })]
    [InlineData("金币不足！", 40f, new[] { "金币不", "足！" })]
    [InlineData("看广告get100金币", 50f, new[] { "看广告", "get100金币" })]
    // A word wider than the box is cut.
    [InlineData("abcdefghij", 25f, new[] { "abcde", "fghij" })]
    [InlineData("a\nb c", 100f, new[] { "a", "b c" })]
    public void Lines_break_where_the_script_allows(string text, float width, string[] lines)
    {
        var layout = TextLayout.Make(Font, text, 10f, width, wrap: true);
        Assert.Equal(lines, layout.Lines);
        Assert.All(layout.Widths, w => Assert.True(w <= width + 0.01f, $"line of {w} px in {width} px"));
    }

    [Fact]
    public void Without_wrap_only_new_lines_break()
    {
        var layout = TextLayout.Make(Font, "a long line here\nsecond", 10f, 20f, wrap: false);
        Assert.Equal(new[] { "a long line here", "second" }, layout.Lines);
    }

    [Fact]
    public void Best_fit_shrinks_until_the_text_fits_and_never_grows()
    {
        var fit = TextLayout.Fit(Font, "金币不足金币不足", 20f, 100f, 24f, wrap: true);
        Assert.True(fit.FontPx < 20f);
        Assert.True(fit.Height <= 24.5f && fit.MaxWidth <= 100.5f);
        Assert.Single(fit.Lines);
        Assert.Equal(20f, TextLayout.Fit(Font, "ok", 20f, 500f, 500f, wrap: true).FontPx);
    }
}
