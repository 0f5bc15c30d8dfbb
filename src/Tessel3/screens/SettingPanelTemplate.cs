using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The settings: music and sound rows with their switches, the row of language buttons, the privacy and
/// agreement links, the help line with the keys, and the back button.
/// </summary>
public static class SettingPanelTemplate
{
    public static readonly Vector2 CardSize = new(640, 960);
    public static readonly Vector2 SwitchSize = new(150, 75);
    private static readonly Vector2 RowSize = new(560, 110);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.SettingPanel);
        var panel = root.AddComponent<SettingPanel>();
        var card = Skin.DialogCard(root, CardSize, "settings.title", "Settings").SceneObject;

        panel.music = SwitchRow(card, "MusicRow", "music", "settings.music", "Music", -120);
        panel.sound = SwitchRow(card, "SoundRow", "sound", "settings.sound", "Sound", -246);

        Skin.Localized(Skin.Anchor(Skin.Label(card, "LanguageCaption", "Language", UiTheme.BodySize, UiTheme.TextMuted,
            size: new Vector2(500, 50)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -384)), "settings.language");
        var languages = Skin.Anchor(Skin.Rect(card, "Languages", new Vector2(570, 96)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -444));
        LanguageButton(languages.SceneObject, "LangChinese", SystemLanguage.Chinese, "简体中文", -192);
        LanguageButton(languages.SceneObject, "LangEnglish", SystemLanguage.English, "English", 0);
        LanguageButton(languages.SceneObject, "LangChineseT", SystemLanguage.ChineseTraditional, "繁體中文", 192);

        panel.btnYs = Skin.Anchor(Skin.CaptionButton(card, "btnYs", "settings.privacy", "Privacy Policy", ButtonStyle.Blue,
            new Vector2(270, 90)), UiAnchor.Top, UiAnchor.Top, new Vector2(-142, -600));
        panel.btnYh = Skin.Anchor(Skin.CaptionButton(card, "btnYh", "settings.agreement", "User Agreement", ButtonStyle.Blue,
            new Vector2(270, 90)), UiAnchor.Top, UiAnchor.Top, new Vector2(142, -600));

        // the help line: the keys that play the game without a mouse
        Skin.Localized(Skin.Anchor(Skin.Label(card, "KeysHelp", "Keys: arrows or Tab move, Enter or Space press, Esc goes back.", UiTheme.SmallSize - 4,
            UiTheme.TextMuted, size: new Vector2(580, 110)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -700)), "settings.keys");

        panel.Back = Skin.Anchor(Skin.CaptionButton(card, "Back", "settings.back", "Back", ButtonStyle.Orange, new Vector2(260, 104)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0, 40));
        panel.Back.Tooltip = Skin.BackTooltip;
        return root;
    }

    /// <summary>
    /// A caption and a switch. The switch's child 0 is the "on" picture and that picture's child 0 the "off"
    /// picture, drawn over it; the panel enables one of the two.
    /// </summary>
    private static SceneObject SwitchRow(SceneObject card, string rowName, string switchName, string key, string caption, float top)
    {
        var row = Skin.Anchor(Skin.Frame(card, rowName, RowSize), UiAnchor.Top, UiAnchor.Top, new Vector2(0, top));
        Skin.Localized(Skin.Anchor(Skin.Label(row.SceneObject, "Caption", caption, UiTheme.BodySize, UiTheme.TextDark, TextAnchor.MiddleLeft,
            new Vector2(320, 60)), UiAnchor.Left, UiAnchor.Left, new Vector2(32, 0)), key);

        var toggle = Skin.Anchor(Skin.Rect(row.SceneObject, switchName, SwitchSize), UiAnchor.Right, UiAnchor.Right, new Vector2(-28, 0));
        var hit = toggle.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var button = toggle.SceneObject.AddComponent<Button>();
        var on = Skin.Stretch(Skin.Image(toggle.SceneObject, "On", "SwitchOn", SwitchSize));
        var off = Skin.Stretch(Skin.Image(on.SceneObject, "Off", "SwitchOff", SwitchSize));
        off.Enabled = false;
        button.TargetGraphic = on;
        return toggle.SceneObject;
    }

    /// <summary>A language button; its shade covers it while another language is current, so the current one stands out.</summary>
    private static void LanguageButton(SceneObject row, string name, SystemLanguage language, string caption, float x)
    {
        var button = Skin.Anchor(Skin.Button(row, name, caption, ButtonStyle.Green, new Vector2(180, 90)), UiAnchor.Center, new Vector2(x, 0));
        var label = button.SceneObject.Find("Label")!.GetComponent<Text>()!;
        label.FontSize = UiTheme.SmallSize + 2;
        var shade = Skin.Stretch(Skin.Frame(button.SceneObject, "Shade", Vector2.Zero, new Color(0.1f, 0.15f, 0.1f, 0.38f)));
        shade.CornerRadius = UiTheme.ButtonCornerRadius;
        var lb = button.SceneObject.AddComponent<LanguageBtn>();
        lb.languageBtn = button;
        lb.languageText = label;
        lb.selectImage = shade;
        lb.curSystemLanguage = language;
    }
}
