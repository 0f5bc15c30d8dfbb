using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Tessel3.UI;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// The legal pages in the real window: the consent card's links show their pages inside the game in each
/// language, the arrow keys scroll them, the browser button (no browser on a test machine) leaves the page
/// open with a toast and a warning, not an error; the settings' agreement link opens the combined page at
/// the agreement; the page is shot in a wide and in a small window. The terminal stays quiet.
/// </summary>
public sealed class LegalFlowWindowTests(ITestOutputHelper output)
{
    private const int Seed = 5;

    private static LegalPageUI Page => UIManager.Instance.GetPanel<LegalPageUI>(LegalPageUI.TemplateName)!;

    private static GameFlow Play()
    {
        var f = new GameFlow(Seed);
        try
        {
            f.WaitFor("PrivacyOK", 5);
            f.Frames(3);
            foreach (var (language, link, shot) in new[] { ("LangEnglish", "LinkPrivacy Policy", "en"), ("LangChinese", "Link《隐私政策》", "zh-Hans"),
                ("LangChineseT", "Link《隱私政策》", "zh-Hant") })
            {
                f.Click(language);
                f.Frames(2);
                f.Click(link);
                f.Frames(2);
                Assert.True(Page.IsShow());
                Assert.Equal(UConst.PrivacyUrl, Page.Document);
                f.Screenshot("privacy-" + shot + ".png", "LegalClose", "LegalBrowser", "Row1");
                f.Click("LegalClose");
                f.Frames(2);
                Assert.False(Page.IsShow());
            }

            // the keys: down scrolls, and the page keeps its place on the card
            f.Click("LangEnglish");
            f.Frames(2);
            f.Click("LinkUser Agreement");
            f.Frames(2);
            f.Key(Key.Down);
            f.Key(Key.Down);
            f.Key(Key.Down);
            f.Frames(2);
            Assert.Equal(3, Page.First);
            f.Click("LegalBrowser");
            f.Wait(1.0);
            Assert.True(Page.IsShow(), "the page closed when the browser was asked for");
            f.Screenshot("agreement-scrolled.png", "Row1");
            f.Key(Key.Escape);
            f.Frames(3);
            Assert.False(Page.IsShow());
            f.Click("PrivacyOK");
            f.Frames(3);

            f.Click("Setting");
            f.Wait(0.4);
            f.Click("btnYh");
            f.Frames(2);
            Assert.Equal("agreement", Page.Lines[Page.First].Id);
            f.Screenshot("settings-agreement.png", "Row1");
            foreach (var (w, h) in new[] { (1280, 800), (400, 700) })
            {
                f.Resize(w, h);
                f.Frames(3);
                f.Screenshot($"settings-agreement-{w}x{h}.png", "LegalClose", "LegalBrowser");
            }
            f.EndScript();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    [Fact]
    public void LegalPagesInsideTheGameHeadless()
    {
        using var f = Play();
        Assert.True(Page.IsShow());
    }

    [Fact]
    public void LegalPagesInsideTheGameInTheWindow()
    {
        if (!WindowRun.DisplayAvailable(output)) return;
        using var f = Play();
        using var w = new FlowWindow(output, "legal");
        w.Run(f.Script, Seed);
        foreach (var (file, facts) in f.Shots)
        {
            var png = w.Shot(file);
            ShotCheck.SizeAndNotBlank(png, facts);
            // the page's buttons and first row lie inside the window at every size
            foreach (var (name, rect) in facts.Ui) Assert.True(rect.Inside(facts.Width, facts.Height), $"{file}: {name} at {rect} is cut");
        }
        // the rows changed with the scroll: the first row's text is another
        Assert.True(ShotCheck.Changed(w.Shot("privacy-en.png"), w.Shot("agreement-scrolled.png"), f.Shots["agreement-scrolled.png"].Ui["Row1"]) > 0.02f);

        // a quiet terminal: no native library's lines, no error count; a missing browser is a warning
        Assert.DoesNotContain("ALSA lib", w.Output);
        Assert.DoesNotContain("error line(s)", w.Output);
        if (!File.Exists("/usr/bin/xdg-open"))
        {
            Assert.Contains(w.LogLines, l => l.Split(' ', 3) is [_, "W", var text] && text.Contains("browser", StringComparison.Ordinal));
            Assert.Contains("Could not open the browser", w.Output);
        }
    }
}
