/*
 * Starts the game's managers on a headless host and checks when the consent panel asks, and that
 * the ad SDKs start only once the player agreed or where no question is put. WithConsentPanel does
 * the whole start and returns after two frames, when either the panel is up or the SDKs are
 * running. The tests then click the panel's buttons by name and read the outcome from the panel,
 * SdkInited, the stored preferences and the toasts.
 */
using System.Text.RegularExpressions;
using Tessel3.Platform;
using Tessel3.Tests.Ads;
using Tessel3.UI;

namespace Tessel3.Tests.Startup;

public class ConsentTests
{
    /// <summary>
    /// The order matters: the host comes without managers, so that the panel's template and the UI
    /// root exist before they are added, and the game type is set before the first frame because
    /// the gate depends on it. Without withPanel the template is never registered, which plays a
    /// build that has no panel.
    /// </summary>
    private static AdTestHost WithConsentPanel(string? channel = null, string? dataFolder = null,
        EGameType gameType = EGameType.Tessel3, bool withPanel = true)
    {
        var settings = new Dictionary<string, string>();
        // A null channel leaves the key out altogether, which is different from an empty channel
        // name.
        if (channel is not null) settings["channel"] = channel;
        var t = new AdTestHost(settings, dataFolder, withManagers: false);
        if (withPanel) StartupTemplates.Register(t.Engine.Resources);
        UiSetup.CreateUiRoot(t.Engine);
        StartupSetup.AddManagers(t.Engine);
        Main.Instance.SetCurGameType(gameType);
        t.Host.StepFrames(2);
        return t;
    }

    /// <summary>
    /// Gives null when no panel was created; callers count that the same as a hidden one.
    /// </summary>
    private static PrivacyUI? Panel(AdTestHost t) => t.Engine.FindObjectOfType<PrivacyUI>();

    /// <summary>
    /// Both starts share one data folder, which carries the stored answer from the first to the
    /// second. The first host is disposed before the second opens the folder.
    /// </summary>
    [Fact]
    public void ShownOnceAndNeverAgainAfterAgreeing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessel3-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var t = WithConsentPanel(dataFolder: folder))
            {
                var panel = Panel(t);
                Assert.NotNull(panel);
                Assert.True(panel.IsShow());
                Assert.False(t.Sdk.SdkInited);
                // nothing is loaded before the player agreed
                t.Sdk.LoadRewardVideo();
                t.Sdk.ShowRewardVideo(() => { });
                // Neither ad network may have begun a load, although a load and a show were both
                // requested above.
                Assert.Equal(0, t.Gad.LoadsStarted + t.AdUnion.LoadsStarted);

                t.Host.ClickUi("PrivacyCancel");
                Assert.True(panel.IsShow());
                Assert.False(t.Sdk.SdkInited);
                // A refusal is not stored, so the question stays open.
                Assert.False(t.Engine.Prefs.HasKey(UConst.Key_Show_Privacy));

                t.Host.ClickUi("PrivacyOK");
                Assert.False(panel.IsShow());
                Assert.True(t.Sdk.SdkInited);
                Assert.Equal(1, t.Engine.Prefs.GetInt(UConst.Key_Show_Privacy, 0));
                Assert.NotNull(t.Sdk.SceneObject.FindChild("GdtSDK"));
            }
            using (var again = WithConsentPanel(dataFolder: folder))
            {
                Assert.True(again.Sdk.SdkInited);
                Assert.False(Panel(again)?.IsShow() ?? false);
            }
        }
        finally
        {
            // A folder that cannot be removed must not fail a test whose checks have passed.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    // Besides the two channels, the one title of the catalogue that never asks on the two game-store channels,
    // and a build without a consent panel, start the SDKs at once.
    [Theory]
    [InlineData("GooglePlay", false)]
    [InlineData("TapIO", false)]
    [InlineData("HYKB", true)]
    [InlineData("googleplay", true)]
    [InlineData(null, true)]
    [InlineData("HYKB", false, EGameType.PuzzleHarbor)]
    [InlineData("Game4399", false, EGameType.PuzzleHarbor)]
    [InlineData("TapTap", true, EGameType.PuzzleHarbor)]
    [InlineData("Game4399", true, EGameType.StarFerry)]
    [InlineData(null, false, EGameType.Tessel3, false)]
    public void TheGateAsksEveryoneButTheSkippedChannelsTitleAndPanelLessBuilds(string? channel, bool asked, EGameType gameType = EGameType.Tessel3, bool withPanel = true)
    {
        using var t = WithConsentPanel(channel, gameType: gameType, withPanel: withPanel);
        Assert.Equal(asked, Panel(t)?.IsShow() ?? false);
        // Asking and starting exclude each other: the SDKs run after these two frames exactly when
        // no panel is shown.
        Assert.Equal(!asked, t.Sdk.SdkInited);
        // Skipping the question does not count as an agreement, so nothing is stored for it.
        Assert.False(t.Engine.Prefs.HasKey(UConst.Key_Show_Privacy));
    }

    // the panel's language buttons switch notice, links and buttons; both links open their page in every language
    [Theory]
    [InlineData("LangChinese", "同意", "拒绝", PrivacyUI.PrivacyLink, PrivacyUI.UserAgreementLink, "zh-Hans")]
    [InlineData("LangChineseT", "同意", "拒絕", "《隱私政策》", "《用戶協議》", "zh-Hant")]
    [InlineData("LangEnglish", "Agree", "Decline", "Privacy Policy", "User Agreement", "en")]
    public void NoticeFollowsTheLanguageAndItsLinksOpenThePages(string button, string agree, string refuse, string privacy,
        string agreement, string folder)
    {
        using var t = WithConsentPanel();
        var panel = Panel(t)!;
        var notice = panel.hyperText!;
        t.Host.ClickUi(button);
        // The notice text carries the placeholder GameName, which has to be replaced by the
        // display name in each language.
        Assert.Contains(Main.DisplayName, notice.text);
        Assert.DoesNotContain("GameName", notice.text);
        Assert.Equal(new[] { privacy, agreement }, notice.Links.Select(l => l.Entry.ClickStr));
        Assert.Equal((agree, refuse), (panel.okText!.Value, panel.cancelText!.Value));

        // each link shows its page over the card, in the language; the browser button opens the same page
        foreach (var (link, document) in new[] { (privacy, UConst.PrivacyUrl), (agreement, UConst.UserAgreementUrl) })
        {
            t.Host.ClickUi("Link" + link);
            var page = UIManager.Instance.GetPanel<LegalPageUI>(LegalPageUI.TemplateName)!;
            Assert.True(page.IsShow());
            // LegalPage gives a file address, turned into a local path here so that the panel's
            // title can be compared with the heading of the very page in that language.
            var html = File.ReadAllText(new Uri(TestPaths.LegalPage(document, folder)).LocalPath);
            // the ribbon names the page shortly, in its language: the end of the page's own heading
            Assert.EndsWith(page.title!.Value, System.Net.WebUtility.HtmlDecode(Regex.Match(html, "<h1>(.*?)</h1>").Groups[1].Value));
            Assert.NotEqual("", page.title.Value);
            t.Host.ClickUi("LegalBrowser");
            // Only the last address is compared, because the second link adds to the same list.
            Assert.Equal(TestPaths.LegalPage(document, folder), t.Engine.App.OpenedUrls[^1]);
            t.Host.ClickUi("LegalClose");
            Assert.False(page.IsShow());
        }
        // Reading and closing both pages is no answer, so the consent panel still waits.
        Assert.True(panel.IsShow());
    }

    [Fact]
    public void RefusingLeavesThePanelUpAndSaysWhyInThePlayersLanguage()
    {
        using var t = WithConsentPanel();
        t.Host.ClickUi("LangEnglish");
        t.Host.ClickUi("PrivacyCancel");
        Assert.True(Panel(t)!.IsShow());
        Assert.False(t.Sdk.SdkInited);
        Assert.StartsWith("The game's ads need your consent", t.Engine.Toasts.History[^1]);
        // The toast takes the language current at the moment of refusing, so a second refusal
        // after the switch has to give the Chinese text.
        t.Host.ClickUi("LangChinese");
        t.Host.ClickUi("PrivacyCancel");
        Assert.Equal(SDKManager.ConsentRefusedToast, t.Engine.Toasts.History[^1]);
    }
}
