/*
 * Checks TrueTypeMetrics against the font file the game ships with: the width of chosen characters
 * at two sizes, which characters it has, and how damaged data is turned away. The intact font is
 * parsed once and shared by the tests, while the damaged inputs are built from a fresh reading of
 * the file.
 */
using Tessel3.Desktop;

namespace Tessel3.Tests.Desktop;

/// <summary>The bundled font's widths, read from its tables; the expected values come from a separate reader.</summary>
public class TrueTypeMetricsTests
{
    private static readonly string FontFile = Path.Combine(TestPaths.Resources, "Font", "wqy-microhei.ttf");
    /// <summary>
    /// Parsed on first use and then kept. Read returns null for data it cannot use, so the tests of
    /// the intact font depend on it succeeding here.
    /// </summary>
    private static readonly Lazy<TrueTypeMetrics> Font = new(() => TrueTypeMetrics.Read(File.ReadAllBytes(FontFile))!);

    [Theory]
    [InlineData('A', 33, 15)]
    [InlineData('i', 14, 6)]
    [InlineData('W', 48, 22)]
    [InlineData(' ', 14, 6)]
    [InlineData('?', 23, 10)]
    [InlineData('1', 30, 14)]
    [InlineData('中', 54, 25)]
    [InlineData('繁', 54, 25)]
    [InlineData('，', 54, 25)]
    [InlineData('《', 54, 25)]
    public void Widths_are_whole_pixels_truncated_at_the_size(char c, int at64, int at30)
    {
        Assert.True(Font.Value.HasGlyph(c));
        // Widths are cut, not rounded: 'W' is at least 48 pixels at size 64, which makes at least
        // 22.5 at size 30, yet 22 is expected.
        Assert.Equal((at64, at30), (Font.Value.Advance(c, 64), Font.Value.Advance(c, 30)));
    }

    [Theory]
    [InlineData(0x1F600)]
    [InlineData(0x0378)]
    [InlineData(0x10FFFF)]
    public void Characters_the_font_lacks_have_no_glyph(int codepoint) => Assert.False(Font.Value.HasGlyph(codepoint));

    [Fact]
    public void Every_character_of_the_language_tables_is_in_the_font()
    {
        // Collects each lacking character once per table, so one failure lists them all. Going by
        // runes keeps surrogate pairs whole, and values up to 32, the space and control
        // characters, need no glyph.
        var lacking = new SortedSet<string>();
        foreach (var table in Directory.GetFiles(Path.Combine(TestPaths.Data, "lang"), "*.txt"))
            foreach (var rune in File.ReadAllText(table).EnumerateRunes())
                if (rune.Value > 32 && !Font.Value.HasGlyph(rune.Value)) lacking.Add($"U+{rune.Value:X4} in {Path.GetFileName(table)}");
        Assert.Empty(lacking);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        // A range on an array makes a copy, so clearing bytes 4 and 5, the header's table count,
        // leaves the other cases as they were.
        var good = File.ReadAllBytes(FontFile);
        var noTables = good[..12];
        noTables[4] = 0; noTables[5] = 0;
        var pastEnd = good[..4096];
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "a header alone", good[..12] },
            { "no tables", noTables },
            { "cut after 4 KiB", pastEnd },
            { "noise", Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_no_metrics_and_no_exception(string what, byte[] data)
    {
        // An exception from Read would fail the test as well, so null is the only accepted answer;
        // the case's name is the failure message.
        Assert.True(TrueTypeMetrics.Read(data) is null, what);
    }
}
