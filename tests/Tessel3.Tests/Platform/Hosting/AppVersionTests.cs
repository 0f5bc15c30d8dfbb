/*
 * Pins the version text: the part after the plus is cut to seven characters and bracketed, and
 * null or empty input gives "unknown".
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Hosting;

public class AppVersionTests
{
    [Theory]
    [InlineData("1.2.3+d7752ae0f00dfeed", "1.2.3 (d7752ae)")]
    [InlineData("1.2.3-beta.1+abc", "1.2.3-beta.1 (abc)")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData(null, "unknown")]
    [InlineData("", "unknown")]
    public void The_version_shows_the_release_and_a_short_commit(string? informational, string shown) =>
        Assert.Equal(shown, AppVersion.Describe(informational));
}
