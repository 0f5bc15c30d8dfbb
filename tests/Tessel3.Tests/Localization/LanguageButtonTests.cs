/*
 * Checks the ways of changing the language and what follows from a change: the stored preference,
 * the published event, the selection marks and the localized texts. Each test sets up a
 * LanguageFixture with small tables and a HeadlessHost on top of it, builds its buttons or panel
 * in code, and steps one frame before reading what they show. Presses then go through ClickUi for
 * language buttons, or straight to OnPress for the stepping panel. Localization and the event
 * manager are reached through shared instances, so the host has to exist before they are used.
 */
using OlvaneEvent;
using Tessel3.Platform;

namespace Tessel3.Tests.Localization;

// the folder's namespace would hide the game's Localization class
using Localization = Tessel3.Localization;

public class LanguageButtonTests
{
    /// <summary>Counts "language_change" pushes, checking they carry no sender and no arguments.</summary>
    private static Func<int> CountLanguageEvents()
    {
        int count = 0;
        // The checks inside run while the event is being pushed, so a wrong argument shows up
        // during the press itself.
        EventManager.Instance.Register(UConst.Event_LanguageChanage, (_, e) =>
        {
            Assert.Null(e.obj);
            Assert.Null(e.eventArgs.args);
            count++;
        });
        // Returns a reader and not a number, so the caller sees pushes that come later.
        return () => count;
    }

    [Fact]
    public void A_press_switches_stores_publishes_and_moves_the_marks()
    {
        // Declared before the host and so disposed after it, which keeps the tables on disk for as
        // long as the host lives.
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(SystemLanguage.English);
        var canvas = LanguageFixture.Canvas();
        var english = LanguageFixture.LanguageButton(canvas, SystemLanguage.English, 100);
        var chinese = LanguageFixture.LanguageButton(canvas, SystemLanguage.Chinese, 300);
        var events = CountLanguageEvents();
        host.StepFrame();

        // Each button shows its language's own name, whatever the current language is.
        Assert.Equal("English", english.languageText!.Value);
        Assert.Equal("简体中文", chinese.languageText!.Value);
        // default selectHide: the mark shows on every button but the current language's
        Assert.False(english.selectImage!.SceneObject.ActiveSelf);
        Assert.True(chinese.selectImage!.SceneObject.ActiveSelf);

        // ClickUi finds the button by its object name, which the fixture builds from "lang_" and
        // the language.
        host.ClickUi("lang_Chinese");
        Assert.Equal(SystemLanguage.Chinese, Localization.Instance.curLanguage);
        Assert.Equal("Chinese", host.Engine.Prefs.GetString(UConst.Key_SystemLanguage));
        // The "file" key holds the name of the table it stands in, so this shows which file was
        // read and not just which language was set.
        Assert.Equal("Chinese", Localization.Instance.GetString("file"));
        Assert.Equal(1, events());
        Assert.True(english.selectImage.SceneObject.ActiveSelf);
        Assert.False(chinese.selectImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_current_language_stores_and_publishes_again_but_reads_no_table()
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(SystemLanguage.English);
        var canvas = LanguageFixture.Canvas();
        LanguageFixture.LanguageButton(canvas, SystemLanguage.English, 100);
        var events = CountLanguageEvents();
        host.StepFrame();
        var table = Localization.Instance.curLanguageDic;
        // With the key gone, finding it again after the press proves that it was written anew.
        host.Engine.Prefs.DeleteKey(UConst.Key_SystemLanguage);

        host.ClickUi("lang_English");
        Assert.Equal("English", host.Engine.Prefs.GetString(UConst.Key_SystemLanguage));
        Assert.Equal(1, events());
        // The same dictionary object means the table was not loaded again; equal contents would
        // not show that.
        Assert.Same(table, Localization.Instance.curLanguageDic);
    }

    [Fact]
    public void With_selectHide_off_the_mark_shows_on_the_current_language_and_a_disabled_button_stops_listening()
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(SystemLanguage.English);
        var canvas = LanguageFixture.Canvas();
        var english = LanguageFixture.LanguageButton(canvas, SystemLanguage.English, 100);
        var chinese = LanguageFixture.LanguageButton(canvas, SystemLanguage.Chinese, 300);
        // Set before the first frame, so the marks are already right when they are first shown.
        english.selectHide = chinese.selectHide = false;
        host.StepFrame();
        Assert.True(english.selectImage!.SceneObject.ActiveSelf);
        Assert.False(chinese.selectImage!.SceneObject.ActiveSelf);

        english.Enabled = false;
        host.ClickUi("lang_Chinese");
        Assert.True(chinese.selectImage.SceneObject.ActiveSelf);
        // The disabled button missed the event and keeps its old mark, so for now both marks show.
        Assert.True(english.selectImage.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Stepping_button_without_changeNow_shows_the_pick_and_applies_it_on_confirm()
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(SystemLanguage.English);
        var name = new SceneObject("name").AddComponent<Text>();
        var panel = new SceneObject("stepper").AddComponent<ChangeLanguagePanel>();
        panel.languageNameText = name;
        // English is second in the list, so the panel has to start at index 1, found from the
        // current language.
        panel.languageList = new() { SystemLanguage.Chinese, SystemLanguage.English, SystemLanguage.ChineseTraditional };
        int callbacks = 0;
        panel.languageChangeEvent.Add(() => callbacks++);
        host.StepFrame();
        Assert.Equal(1, panel.curLanguageIndex);
        Assert.Equal("English", name.Value);

        panel.OnPress();
        Assert.Equal(2, panel.curLanguageIndex);
        Assert.Equal("繁體中文", name.Value);
        // Without changeNow a press moves the index and the name and nothing else: language and
        // callbacks wait for the confirm.
        Assert.Equal(SystemLanguage.English, Localization.Instance.curLanguage);
        Assert.Equal(0, callbacks);

        panel.OnPress();
        // From index 2, the last of three, the next press wraps round to 0.
        Assert.Equal(0, panel.curLanguageIndex);
        Assert.Equal("简体中文", name.Value);

        panel.ApplySelectedLanguage();
        Assert.Equal(SystemLanguage.Chinese, Localization.Instance.curLanguage);
        Assert.Equal("Chinese", host.Engine.Prefs.GetString(UConst.Key_SystemLanguage));
        // Two presses and one confirm give one callback, so it counts applied changes and not
        // steps.
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void Stepping_button_with_changeNow_applies_every_press_and_starts_at_the_last_occurrence()
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(SystemLanguage.English);
        var name = new SceneObject("name").AddComponent<Text>();
        var panel = new SceneObject("stepper").AddComponent<ChangeLanguagePanel>();
        panel.languageNameText = name;
        panel.changeNow = true;
        // English stands at 0 and 2 on purpose: the start index shows which of the two the search
        // settles on.
        panel.languageList = new() { SystemLanguage.English, SystemLanguage.ChineseTraditional, SystemLanguage.English };
        int callbacks = 0;
        panel.languageChangeEvent.Add(() => callbacks++);
        host.StepFrame();
        Assert.Equal(2, panel.curLanguageIndex);

        panel.OnPress();
        Assert.Equal(0, panel.curLanguageIndex);
        // The wrap from 2 to 0 lands on English again. The language does not change, but the press
        // is still applied and the callback runs.
        Assert.Equal(1, callbacks);

        panel.OnPress();
        Assert.Equal(SystemLanguage.ChineseTraditional, Localization.Instance.curLanguage);
        Assert.Equal("ChineseTraditional", host.Engine.Prefs.GetString(UConst.Key_SystemLanguage));
        Assert.Equal("繁體中文", name.Value);
        Assert.Equal(2, callbacks);
    }

    [Fact]
    public void A_localized_text_follows_the_language_and_keeps_its_template_text_for_a_missing_key()
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(SystemLanguage.Chinese);
        var canvas = LanguageFixture.Canvas();
        LanguageFixture.LanguageButton(canvas, SystemLanguage.English, 100);
        LanguageFixture.LanguageButton(canvas, SystemLanguage.Chinese, 300);
        var title = new SceneObject("title", canvas).AddComponent<Text>();
        // The texts get their template values before Attach, since those are what a missing key
        // has to fall back to.
        title.Value = "Start (template)";
        var only = new SceneObject("only", canvas).AddComponent<Text>();
        only.Value = "template";
        LocalizedText.Attach(title, "title");
        // The key "only.zh" is in the Chinese table and not in the English one.
        LocalizedText.Attach(only, "only.zh");
        host.StepFrame();
        Assert.Equal("开始", title.Value);
        Assert.Equal("仅中文", only.Value);

        host.ClickUi("lang_English");
        Assert.Equal("Start", title.Value);
        // The template text returns in place of the Chinese one, so the text must remember its
        // first value and not just skip the update.
        Assert.Equal("template", only.Value);

        host.ClickUi("lang_Chinese");
        Assert.Equal("开始", title.Value);
        // Falling back did not detach the text: once the key exists again, it is used.
        Assert.Equal("仅中文", only.Value);
    }
}
