/*
 * Runs raw names through LevelName.Clean and compares the result with the plain file name
 * expected. Each result is then cleaned a second time and must not change, so a name taken from a
 * listed file can go through Clean again without pointing at another file. The last test goes the
 * other way, from a file name to a level name.
 */
namespace Tessel3.Tests.Editor;

public class LevelNameTests
{
    [Theory]
    [InlineData("My castle", "My castle")]
    [InlineData("  two   words  ", "two words")]
    [InlineData("../../etc/passwd", "etcpasswd")]
    [InlineData("..", "Untitled")]
    [InlineData(".hidden", "hidden")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j", "abcdefghij")]
    [InlineData("bell\u0007and\u001b[31mred", "belland[31mred")]
    [InlineData("new\nline\r", "new line")]
    [InlineData("zero\u200bwidth\u202eflip", "zerowidthflip")]
    [InlineData("", "Untitled")]
    [InlineData("trailing dots...", "trailing dots")]
    [InlineData("NUL", "NUL_")]
    [InlineData("con.txt", "con_.txt")]
    [InlineData("NUL .txt", "NUL_ .txt")]
    [InlineData("com0", "com0_")]
    [InlineData("LPT\u00B9", "LPT\u00B9_")]
    [InlineData("conout$", "conout$_")]
    [InlineData("CONSOLE", "CONSOLE")]
    [InlineData("关卡 一", "关卡 一")]
    [InlineData("0123456789012345678901234567890123456789-cut", "0123456789012345678901234567890123456789")]
    public void A_name_is_cleaned_to_a_plain_file_name(string raw, string clean)
    {
        Assert.Equal(clean, LevelName.Clean(raw));
        Assert.Equal(clean, LevelName.Clean(clean));
    }

    /// <summary>
    /// The capitals show that the extension is cut whatever its case.
    /// </summary>
    [Fact]
    public void A_file_name_gives_its_name_without_the_extension() =>
        Assert.Equal("castle", LevelName.FromFileName("castle.JSON"));
}
