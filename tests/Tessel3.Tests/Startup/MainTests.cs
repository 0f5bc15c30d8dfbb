/*
 * Checks the Main object on a headless host: how it reads the channel setting, what it sets at
 * start, which legal page it opens for a channel, language and base address, and how the logo
 * scene hands over to the next. Opened addresses are read from App.OpenedUrls, errors from
 * TakeErrors and messages to the player from the toast history. Toasts and start settings need a
 * frame to pass before they can be seen.
 */
using Tessel3.Platform;
using Tessel3.Tests.Ads;

namespace Tessel3.Tests.Startup;

public class MainTests
{
    /// <summary>
    /// Another case, a leading space or an unmatched name gives None, yet GetChannel still returns
    /// the setting's text unchanged.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", EChannelType.GooglePlay)]
    [InlineData("googleplay", EChannelType.None)]
    [InlineData("GOOGLEPLAY", EChannelType.None)]
    [InlineData(" GooglePlay", EChannelType.None)]
    [InlineData("TapIO", EChannelType.TapIO)]
    [InlineData("Game4399", EChannelType.Game4399)]
    [InlineData("Game7723", EChannelType.Game7723)]
    [InlineData("AppleStore", EChannelType.None)]
    [InlineData("", EChannelType.None)]
    public void TheChannelSettingIsComparedExactly(string channel, EChannelType expected)
    {
        using var t = new AdTestHost(new() { ["channel"] = channel });
        Assert.Equal(expected, Main.Instance.channelType);
        Assert.Equal(channel, Main.Instance.GetChannel());
    }

    [Fact]
    public void WithoutAChannelSettingTheConfiguredChannelStays()
    {
        using var t = new AdTestHost();
        Assert.Equal(EChannelType.None, Main.Instance.channelType);
        // With no setting, asking for the channel returns an empty text and must not overwrite the
        // type set here.
        Main.Instance.channelType = EChannelType.HYKB;
        Assert.Equal("", Main.Instance.GetChannel());
        Assert.Equal(EChannelType.HYKB, Main.Instance.channelType);
    }

    [Fact]
    public void WakeAndStartSetFrameRateSleepAndGameType()
    {
        using var t = new AdTestHost();
        // The frame rate and persistence are checked before any frame has run; the sleep and game
        // type checks follow the first one.
        Assert.Equal(30, t.Engine.Time.TargetFrameRate);
        Assert.True(Main.Instance.SceneObject.Persistent);
        t.Host.StepFrame();
        Assert.True(t.Engine.App.NeverSleep);
        Assert.Equal(EGameType.Tessel3, Main.Instance.gameType);
        // The numbers are pinned, so a member inserted or removed in the middle of the enum, which
        // would shift the later values, fails here.
        Assert.Equal(29, (int)EGameType.Tessel3);
        Assert.Equal(18, (int)EGameType.None);
        Assert.Equal(30, Enum.GetValues<EGameType>().Distinct().Count());
        Main.Instance.SceneObject.Destroy();
        // Destroying the object lets the device sleep again.
        Assert.False(t.Engine.App.NeverSleep);
    }

    [Theory]
    [InlineData(null, UConst.PrivacyUrl)]
    [InlineData("GooglePlay", UConst.PrivacyUrl_Google)]
    [InlineData("HYKB", UConst.PrivacyUrl)]
    public void PrivacyPageFollowsTheChannel(string? channel, string url)
    {
        using var t = new AdTestHost(channel is null ? null : new() { ["channel"] = channel });
        // Only the first of these four pages varies with the channel, and only for GooglePlay; the
        // other three stay the same in each case.
        Main.Instance.OpenPrivacy();
        Main.Instance.OpenPrivacyBrelm();
        Main.Instance.OpenUserAgreementBrelm();
        Main.Instance.OpenUserAgreement();
        // a shipped page opens at its top: the browser is handed no fragment
        Assert.Equal(new[] { url, UConst.PrivacyUrl_Brelm, UConst.UserAgreementUrl_Brelm, UConst.UserAgreementUrl }
            .Select(d => TestPaths.LegalPage(LegalDocument.Split(d).File)), t.Engine.App.OpenedUrls);
    }

    [Fact]
    public void APageOnTheWebOpensAtItsSection()
    {
        using var t = new AdTestHost(new() { [LegalPages.BaseUrlSetting] = "https://www.olvane.example/tessel3/" });
        Main.Instance.OpenUserAgreementBrelm();
        // On a web base the fragment is kept, unlike for a shipped page. The address is the base,
        // the language folder and the page name joined, so the base brings its own closing slash.
        Assert.Equal("https://www.olvane.example/tessel3/en/legal.html#agreement", t.Engine.App.OpenedUrls[^1]);
    }

    // the documents ship in each language; the build may keep them on the web instead
    [Theory]
    [InlineData(SystemLanguage.English, null, "en")]
    [InlineData(SystemLanguage.Chinese, null, "zh-Hans")]
    [InlineData(SystemLanguage.ChineseTraditional, null, "zh-Hant")]
    [InlineData(SystemLanguage.ChineseTraditional, "https://www.olvane.example/tessel3/", "zh-Hant")]
    public void DocumentsOpenInTheCurrentLanguage(SystemLanguage language, string? baseUrl, string folder)
    {
        using var t = new AdTestHost(baseUrl is null ? null : new() { [LegalPages.BaseUrlSetting] = baseUrl });
        Tessel3.Localization.Instance.SetLanguage(language);
        Main.Instance.OpenUserAgreement();
        var opened = t.Engine.App.OpenedUrls[^1];
        if (baseUrl is not null) Assert.Equal(baseUrl + folder + "/" + UConst.UserAgreementUrl, opened);
        else
        {
            Assert.Equal(TestPaths.LegalPage(UConst.UserAgreementUrl, folder), opened);
            var page = File.ReadAllText(new Uri(opened).LocalPath);
            // The page's own lang attribute proves that the folder holds the right language, which
            // the address alone would not show.
            Assert.Contains("lang=\"" + folder + "\"", page);
        }
    }

    // build settings may come from anyone: a base that would make the system's opener start a program is not taken
    [Theory]
    [InlineData("file:///usr/bin/xterm#")]
    [InlineData("file://otherhost/share#")]
    [InlineData("javascript:alert(1)//")]
    [InlineData("/usr/bin")]
    public void A_legal_base_that_is_no_web_address_opens_the_shipped_pages_with_an_error_line(string baseUrl)
    {
        using var t = new AdTestHost(new() { [LegalPages.BaseUrlSetting] = baseUrl });
        Main.Instance.OpenUserAgreement();
        // A refused base does not stop the call: the shipped page opens, and the error line names
        // the setting and the value.
        Assert.Equal(TestPaths.LegalPage(UConst.UserAgreementUrl), t.Engine.App.OpenedUrls[^1]);
        Assert.Contains(t.Host.TakeErrors(), e => e.StartsWith($"{LegalPages.BaseUrlSetting} \"{baseUrl}\" is not an http or https address", StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_pages_are_the_only_local_ones_the_browser_may_open()
    {
        using var t = new AdTestHost();
        var launched = new List<Uri>();
        // The launcher is replaced to catch the address that would go to the browser; returning
        // true reports it as opened.
        t.Engine.App.Launcher = u => { launched.Add(u); return true; };
        Main.Instance.OpenPrivacy();
        Assert.Equal(new[] { TestPaths.LegalPage(UConst.PrivacyUrl) }, launched.Select(u => u.AbsoluteUri));
    }

    [Fact]
    public void A_page_the_browser_cannot_open_is_told_to_the_player()
    {
        using var t = new AdTestHost();
        // Returning false reports that the browser failed to open the page.
        t.Engine.App.Launcher = _ => false;
        Main.Instance.OpenPrivacy();
        t.Host.StepFrame();
        Assert.Equal(new[] { Main.LinkFailedToast }, t.Engine.Toasts.History);
        // A further frame shows that the message is given once and not repeated each frame.
        t.Host.StepFrame();
        Assert.Single(t.Engine.Toasts.History);
    }

    [Fact]
    public void AgeTipIsNotSetForThisGame()
    {
        using var t = new AdTestHost();
        t.Host.StepFrame();
        Main.Instance.OpenAgeTip();
        Assert.Equal(new[] { "暂未设置适龄提示URL，，请设置" }, t.Host.TakeErrors());
        Assert.Equal(new[] { "" }, t.Engine.App.OpenedUrls);
    }

    [Fact]
    public void EnterGameNumberCountsAndIsStored()
    {
        using var t = new AdTestHost();
        Main.Instance.SetEnterGameNumber();
        Main.Instance.SetEnterGameNumber();
        Assert.Equal(2, Main.Instance.EnterGameNumber);
        // The stored value is read straight from the preferences, so both calls must have been
        // written and not only counted in memory.
        Assert.Equal(2, t.Engine.Prefs.GetInt(UConst.EnterGameNumber, 0));
    }

    [Fact]
    public void LogoSceneLoadsTheNextSceneAfterItsTime()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots });
        StartupSetup.RegisterLogoScene(host.Engine, "Next", 1f);
        // The next scene holds just a marker object, whose presence proves that the scene was
        // built and not merely named.
        host.Engine.RegisterScene("Next", e => _ = new SceneObject(e, "NextMarker"));
        host.Engine.LoadSceneNow(StartupSetup.LogoScene);
        Assert.NotNull(host.Engine.Find("Logo")!.GetComponent<Image>()!.Sprite);

        // The two steps bracket the one second: after 0.9 the logo must still be there, after 1.1
        // the next scene has to have replaced it.
        host.StepSeconds(0.9f);
        Assert.Equal(StartupSetup.LogoScene, host.Engine.SceneName);
        host.StepSeconds(0.2f);
        Assert.Equal("Next", host.Engine.SceneName);
        Assert.NotNull(host.Engine.Find("NextMarker"));
        Assert.Null(host.Engine.Find("Logo"));
    }
}
