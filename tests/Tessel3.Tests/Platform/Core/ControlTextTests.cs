/*
 * Pins how ControlText makes control characters visible and cuts long values, and how Log applies
 * the escaping. Tabs and printable Unicode stay as they are, while a line feed is escaped by
 * Escape but kept by the log.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Core;

public class ControlTextTests
{
    [Theory]
    [InlineData("plain line, 中文 and a\ttab", "plain line, 中文 and a\ttab")]
    [InlineData("\u001b[2J\rBOOM", "\\x1B[2J\\rBOOM")]
    [InlineData("two\nlines", "two\\nlines")]
    [InlineData("bell\u0007 del\u007f csi\u009b sep\u2028", "bell\\x07 del\\x7F csi\\x9B sep\\u2028")]
    public void Control_characters_become_visible_escapes(string text, string printed) =>
        Assert.Equal(printed, ControlText.Escape(text));

    /// <summary>
    /// The bound counts UTF-16 units after escaping, with one taken by the ellipsis: 10 leaves 5
    /// for the start and 4 for the end. With 8 the split is 4 and 3, but the end would begin inside
    /// an emoji, so that half is dropped and 7 units remain.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("0123456789", 10, "0123456789")]
    [InlineData("0123456789A", 10, "01234…789A")]
    [InlineData("\u001b\u001b\u001b\u001b", 10, "\\x1B\\…\\x1B")]
    [InlineData("ab😀😀😀😀cd", 8, "ab😀…cd")]
    public void A_long_value_keeps_its_start_and_end_escaped_within_the_bound(string text, int max, string shown)
    {
        Assert.Equal(shown, ControlText.Shorten(text, max));
        Assert.True(ControlText.Shorten(text, max).Length <= max);
    }

    [Fact]
    public void The_log_escapes_what_it_writes_but_keeps_the_lines_of_an_entry()
    {
        using var log = new LogCapture();
        Log.Error("a script line '\u001b]0;owned\u0007'\n   at the stack");
        Assert.Equal("a script line '\\x1B]0;owned\\x07'\n   at the stack", log.Lines[^1]);
    }
}
