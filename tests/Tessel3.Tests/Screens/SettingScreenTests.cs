/*
 * Drives the settings screen through a headless game scene and checks what its sound switches,
 * language buttons, legal links and way back do. Each test builds its own StartSceneHost, which
 * has the start screen open when the constructor returns, then presses named objects and reads the
 * result from the panels, the sound manager, the localization, the stored preferences or the
 * captured log. Most tests press "Setting" with ClickAndSettle, which steps three frames after the
 * press; a plain Click is used where the state right after the press matters. ShowsOn, built on
 * Pictures, turns a switch's two images into one on/off answer.
 */
using OlvaneEvent;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class SettingScreenTests
{
    /// <summary>
    /// Parsed on first use and then shared by the language cases, so tests that measure no text
    /// never load the font.
    /// </summary>
    private static readonly Lazy<Tessel3.Desktop.TrueTypeMetrics> Font =
        new(() => Tessel3.Desktop.TrueTypeMetrics.Read(File.ReadAllBytes(Path.Combine(TestPaths.Resources, "Font", "wqy-microhei.ttf")))!);

    /// <summary>
    /// Goes by child position: the on picture is the toggle's first child, and the off picture is
    /// the first child of the on picture's object. Reordering the children in the panel's template
    /// breaks this lookup.
    /// </summary>
    private static (Image On, Image Off) Pictures(StartSceneHost t, string toggle)
    {
        var on = t.Engine.Find(toggle)!.Transform.GetChild(0).SceneObject;
        return (on.GetComponent<Image>()!, on.Transform.GetChild(0).SceneObject.GetComponent<Image>()!);
    }

    /// <summary>
    /// Asserts that exactly one of the two pictures is enabled before answering, so a switch
    /// showing both or neither fails here and never passes as "off".
    /// </summary>
    private static bool ShowsOn(StartSceneHost t, string toggle)
    {
        var (on, off) = Pictures(t, toggle);
        Assert.NotEqual(on.Enabled, off.Enabled);
        return on.Enabled;
    }

    /// <summary>
    /// Expects both switches to be on in a fresh scene; the first press must then turn the setting
    /// off and the second must turn it on again.
    /// </summary>
    [Theory]
    [InlineData("music", UConst.Key_Music)]
    [InlineData("sound", UConst.Key_Sound)]
    public void SwitchFlipsStoresAtOnceAndTwiceReturnsToTheFirstState(string toggle, string key)
    {
        using var t = new StartSceneHost();
        var sounds = SoundManager.Instance;
        // A delegate, because the state is read anew after each press; a plain bool would keep the
        // value from before the first one.
        Func<bool> state = toggle == "music" ? () => sounds.MusicOpen : () => sounds.SoundOpen;
        t.ClickAndSettle("Setting");
        Assert.True(state());
        Assert.True(ShowsOn(t, toggle));

        t.Click(toggle);
        Assert.False(state());
        Assert.False(ShowsOn(t, toggle));
        // Read while the settings are still open, so the press itself has to write the preference,
        // not the closing of the panel.
        Assert.Equal(SoundManager.SOUND_MUTE, t.Engine.Prefs.GetInt(key, 0));
        if (toggle == "music") Assert.True(sounds.musicChannel!.Mute);

        t.Click(toggle);
        Assert.True(state());
        Assert.True(ShowsOn(t, toggle));
        Assert.Equal(SoundManager.SOUND_OPEN, t.Engine.Prefs.GetInt(key, 0));
    }

    /// <summary>
    /// The preference is written through beforeStart, which the host runs ahead of adding the
    /// managers, so the sound manager already comes up with music off. Sound has no stored value
    /// here and must still start on.
    /// </summary>
    [Fact]
    public void OpeningWithMusicOffShowsTheOffPicture()
    {
        using var t = new StartSceneHost(beforeStart: e => e.Prefs.SetInt(UConst.Key_Music, SoundManager.SOUND_MUTE));
        Assert.False(SoundManager.Instance.MusicOpen);
        t.ClickAndSettle("Setting");
        Assert.False(ShowsOn(t, "music"));
        Assert.True(ShowsOn(t, "sound"));
        // These start-up lines can be checked this late because the host begins capturing the log
        // before it creates the engine.
        Assert.Contains("Init Music False", t.Lines);
        Assert.Contains("Init sound True", t.Lines);

        t.Click("music");
        Assert.True(SoundManager.Instance.MusicOpen);
        Assert.True(ShowsOn(t, "music"));
        Assert.Equal(SoundManager.SOUND_OPEN, t.Engine.Prefs.GetInt(UConst.Key_Music, 0));
    }

    // the switches copy the sound manager on every push, so a change made elsewhere shows at the next opening
    [Fact]
    public void EveryOpeningRereadsTheSoundManager()
    {
        using var t = new StartSceneHost();
        t.ClickAndSettle("Setting");
        t.ClickAndSettle("Back");
        SoundManager.Instance.StopSound();
        t.ClickAndSettle("Setting");
        Assert.False(ShowsOn(t, "sound"));
        // One press has to lead from off to on, so the switch must act on the state it has just
        // reread and not on the one from its first opening.
        t.Click("sound");
        Assert.True(SoundManager.Instance.SoundOpen);
    }

    /// <summary>
    /// The null case sets no channel at all and must give the same links as "HYKB"; with
    /// "GooglePlay" the agreement button must not be found.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", UConst.PrivacyUrl_Google, false)]
    [InlineData("HYKB", UConst.PrivacyUrl_Brelm, true)]
    [InlineData(null, UConst.PrivacyUrl_Brelm, true)]
    public void LegalLinksFollowTheChannel(string? channel, string privacy, bool agreementShown)
    {
        using var t = new StartSceneHost(channel);
        t.ClickAndSettle("Setting");
        Assert.Equal(agreementShown, t.Engine.Find("btnYh") is not null);
        // each link shows its page inside the game, at its own section; the browser is the second choice
        t.Click("btnYs");
        var page = UIManager.Instance.GetPanel<LegalPageUI>(LegalPageUI.TemplateName)!;
        Assert.True(page.IsShow());
        Assert.Equal(privacy, page.Document);
        Assert.Empty(t.Engine.App.OpenedUrls);
        t.Click("LegalBrowser");
        // The browser gets the page's file, built from the File part of the split document name;
        // up to this press no address has been opened.
        Assert.Equal(TestPaths.LegalPage(LegalDocument.Split(privacy).File), t.Engine.App.OpenedUrls[^1]);
        t.Click("LegalClose");
        Assert.False(page.IsShow());
        Assert.True(t.IsOpen(UConst.SettingPanel));
        if (!agreementShown) return;

        // Kept before the second link is pressed, because the same panel then shows the agreement
        // and First moves. The agreement's section must lie further down the combined page than
        // the policy's.
        int privacyAt = page.First;
        t.Click("btnYh");
        Assert.Equal(UConst.UserAgreementUrl_Brelm, page.Document);
        Assert.Equal("agreement", page.Lines[page.First].Id);
        Assert.True(page.First > privacyAt, "both links open the combined page at the same place");
    }

    // The ribbon over a page has one line at the heading's size: the pages' own headings ("Tessel 3 – Privacy
    // Policy and User Agreement") would wrap or shrink there, so the ribbon takes the language table's short name.
    [Theory]
    [InlineData(SystemLanguage.English, "Privacy and Terms")]
    [InlineData(SystemLanguage.Chinese, "隐私政策与用户协议")]
    [InlineData(SystemLanguage.ChineseTraditional, "隱私政策與用戶協議")]
    public void EveryLegalPagesRibbonTitleFitsOnOneLine(SystemLanguage language, string combined)
    {
        using var t = new StartSceneHost();
        Tessel3.Localization.Instance.SetLanguage(language);
        var main = Main.Instance;
        var page = UIManager.Instance.GetPanel<LegalPageUI>(LegalPageUI.TemplateName)!;
        // Five documents in each of three languages; the expected wording is checked for the
        // combined page alone, the fit for all five.
        foreach (var document in new[] { UConst.PrivacyUrl, UConst.UserAgreementUrl, UConst.AgeTipUrl, UConst.PrivacyUrl_Brelm, "privacy-google.html" })
        {
            main.OpenDocument(document);
            t.Host.StepFrames(2);
            Assert.True(page.IsShow());
            var title = page.title!;
            if (document == UConst.PrivacyUrl_Brelm) Assert.Equal(combined, title.Value);
            // The layout is refreshed before the rectangle is read, so the room measured belongs
            // to the title just set.
            UiTree.RefreshLayout(t.Engine);
            // The width sums the advances at size 100 and scales them to the label's size:
            // advances adding up to 900 with a font size of 40 give 360. Going by runes counts a
            // character made of two UTF-16 units once.
            var room = title.Rect!.WorldRect;
            // the bundled font's own widths, as the window draws them
            float width = title.Value.EnumerateRunes().Sum(r => Font.Value.Advance(r.Value, 100)) * title.FontSize / 100f;
            Assert.True(width <= room.MaxX - room.MinX, $"\"{title.Value}\" ({document}) is {width:0} wide on a ribbon of {room.MaxX - room.MinX:0}");
            // Hidden again so that IsShow in the next round proves the next document opened.
            page.Hide();
        }
    }

    [Fact]
    public void ThePageScrollsByKeysAndEscapeClosesItNotTheSettings()
    {
        using var t = new StartSceneHost();
        t.ClickAndSettle("Setting");
        t.Click("btnYs");
        var page = UIManager.Instance.GetPanel<LegalPageUI>(LegalPageUI.TemplateName)!;
        // the policy's section of the combined page
        int start = page.First;
        Assert.Equal("privacy", page.Lines[start].Id);
        // A precondition for the rest: with fewer lines left than this, the two steps down would
        // not have room.
        Assert.True(page.Lines.Count > start + page.rows.Count, "the page fits its window: nothing to scroll");
        Assert.Equal(page.Lines[start].Text, page.rows[0].Value);

        t.Host.PressKey(Key.Down);
        t.Host.PressKey(Key.Down);
        Assert.Equal(start + 2, page.First);
        Assert.Equal(page.Lines[start + 2].Text, page.rows[0].Value);
        t.Host.PressKey(Key.Up);
        Assert.Equal(start + 1, page.First);
        for (int i = 0; i < 20 && page.pageDownButton!.Interactable; i++) t.Click("PageDown");
        // the last page ends at the page's last line
        Assert.Equal(page.Lines.Count - page.rows.Count, page.First);
        Assert.False(page.pageDownButton!.Interactable);

        // One Escape may close one thing only: the page goes and the settings beneath it stay
        // open.
        t.Host.PressKey(Key.Escape);
        t.Host.StepFrame();
        Assert.False(page.IsShow());
        Assert.True(t.IsOpen(UConst.SettingPanel));
    }

    [Fact]
    public void BackCoversTheScreenForOneFrameAndKeepsTheBackground()
    {
        using var t = new StartSceneHost();
        t.ClickAndSettle("Setting");
        var settings = t.Top;
        // A plain Click, since the extra frames of ClickAndSettle would run past the single frame
        // in which the cover is up.
        t.Click("Back");
        // the cover goes up with the click and comes down a frame later, with the settings
        Assert.Equal(UConst.EmptyPanel, t.Top?.UITemplateName);
        Assert.True(t.IsOpen(UConst.SettingPanel));
        t.Host.StepFrame();
        Assert.False(t.IsOpen(UConst.EmptyPanel));
        Assert.False(t.IsOpen(UConst.SettingPanel));
        Assert.Equal(UConst.StartPanel, t.Top?.UITemplateName);
        Assert.True(t.BackgroundShown);
    }

    [Fact]
    public void LanguageButtonsSwitchTheTableAndTheCaptionsBeneath()
    {
        using var t = new StartSceneHost();
        Assert.Equal(SystemLanguage.English, Tessel3.Localization.Instance.curLanguage);
        Assert.Equal("Play", t.LabelOf("StartGame"));
        int changes = 0;
        // Registered after start-up, so only changes made by the buttons are counted: three
        // presses, three events.
        EventManager.Instance.Register(UConst.Event_LanguageChanage, (_, _) => changes++);
        t.ClickAndSettle("Setting");
        // The language buttons carry each language's own name, whatever language is current.
        Assert.Equal("English", t.LabelOf("LangEnglish"));
        Assert.Equal("繁體中文", t.LabelOf("LangChineseT"));

        t.Click("LangChinese");
        Assert.Equal(1, changes);
        Assert.Equal(SystemLanguage.Chinese, Tessel3.Localization.Instance.curLanguage);
        Assert.Equal("Chinese", t.Engine.Prefs.GetString(UConst.Key_SystemLanguage));
        // The start screen stays open beneath the settings, so its caption must change without
        // being reopened.
        Assert.Equal("开始游戏", t.LabelOf("StartGame"));
        Assert.Equal("音乐", t.TextOf("Caption"));
        // the chapter name beneath follows the table too
        Assert.Equal("阳光花园", t.TextOf("World"));
        // the mark shows on the current language only
        Assert.True(t.Engine.Find("LangChinese")!.Find("Selected")!.ActiveSelf);
        Assert.False(t.Engine.Find("LangEnglish")!.Find("Selected")!.ActiveSelf);

        t.Click("LangChineseT");
        Assert.Equal("開始遊戲", t.LabelOf("StartGame"));
        t.Click("LangEnglish");
        Assert.Equal("Play", t.LabelOf("StartGame"));
        Assert.Equal(3, changes);
    }

    /// <summary>Back on the frame after opening: the opening's cover and the closing's overlap, and both must go.</summary>
    [Fact]
    public void Back_at_once_after_opening_leaves_no_cover_over_the_start_screen()
    {
        // Both presses use plain Click, leaving out the settling frames between them; the five
        // frames afterwards give both covers time to go.
        using var t = new StartSceneHost();
        t.Click("Setting");
        t.Click("Back");
        t.Host.StepFrames(5);
        Assert.False(t.IsOpen(UConst.SettingPanel));
        Assert.False(t.IsOpen(UConst.EmptyPanel), "a cover stays over the start screen");
        Assert.IsType<StartPanel>(t.Top);
    }
}
