/*
 * Hands addresses to AppServices.OpenUrl with a launcher that records them instead of starting a
 * browser. Each case checks that the return value, the number of launches and the failed address
 * left to collect all agree. The constructor lays out the pages in a temporary folder, and Dispose
 * removes it.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Services;

/// <summary>What the browser is handed: web addresses, and local files only among the game's own pages.</summary>
public sealed class WebPageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-pages-").FullName;
    private readonly LogCapture _log = new();

    public WebPageTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "legal", "en"));
        File.WriteAllText(Path.Combine(_dir, "legal", "en", "privacy.html"), "<html></html>");
        // This page exists but lies outside the legal folder, so its refusal can only come from
        // its place.
        File.WriteAllText(Path.Combine(_dir, "elsewhere.html"), "<html></html>");
    }

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData("https://www.olvane.example/privacy.html", true)]
    [InlineData("http://www.olvane.example/", true)]
    [InlineData("{page}", true)]
    [InlineData("{page}#top", false)]
    [InlineData("{page}?x=1", false)]
    [InlineData("{dir}/elsewhere.html", false)]
    [InlineData("{dir}/legal/en/missing.html", false)]
    [InlineData("file:///usr/bin/xterm#/en/privacy.html", false)]
    [InlineData("file://otherhost/share#/en/privacy.html", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("data:text/html,<b>x</b>", false)]
    [InlineData("-a /usr/bin/xterm", false)]
    [InlineData("", false)]
    public void Only_web_addresses_and_the_game_s_own_pages_reach_the_browser(string address, bool opened)
    {
        // Attribute arguments must be constants, so placeholders stand for the temporary folder
        // until its file address is known here.
        var url = address.Replace("{page}", new Uri(Path.Combine(_dir, "legal", "en", "privacy.html")).AbsoluteUri, StringComparison.Ordinal)
            .Replace("{dir}", new Uri(_dir).AbsoluteUri, StringComparison.Ordinal);
        var launched = new List<Uri>();
        // The launcher reports success each time, so a false result from OpenUrl means that the
        // address itself was refused.
        var app = new AppServices { LocalPageFolders = new[] { Path.Combine(_dir, "legal") }, Launcher = u => { launched.Add(u); return true; } };
        Assert.Equal(opened, app.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        Assert.Equal(!opened, app.TryTakeFailedUrl(out _));
    }
}
