using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The settings: music and sound rows with their switches, the row of language buttons, the privacy and
/// agreement links, the help line with the keys, the guide's replay and the back button.
/// </summary>
public static class SettingPanelTemplate
{
    public static readonly Vector2 CardSize = new(640, 1120);
    public static readonly Vector2 SwitchSize = new(150, 75);
    private static readonly Vector2 RowSize = new(560, 110);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.SettingPanel);
        var panel = root.AddComponent<SettingPanel>();
        var card = Skin.DialogCard(root, CardSize, "settings.title", "Settings").SceneObject;

        panel.music = SwitchRow(card, "MusicRow", "music", "settings.music", "Music", -120);
        panel.sound = SwitchRow(card, "SoundRow", "sound", "settings.sound", "Sound", -246);
        panel.motion = SwitchRow(card, "MotionRow", "motion", "settings.reduced_motion", "Reduced motion", -372);

        Skin.Localized(Skin.Anchor(Skin.Label(card, "LanguageCaption", "Language", UiTheme.BodySize, UiTheme.TextMuted,
            size: new Vector2(500, 50)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -500)), "settings.language");
        Skin.Anchor(Skin.LanguageRow(card, "Languages", new Vector2(180, 86), 12), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -556));

        panel.btnYs = Skin.Anchor(Skin.CaptionButton(card, "btnYs", "settings.privacy", "Privacy Policy", ButtonStyle.Blue,
            new Vector2(280, 90)), UiAnchor.Top, UiAnchor.Top, new Vector2(-146, -668));
        panel.btnYh = Skin.Anchor(Skin.CaptionButton(card, "btnYh", "settings.agreement", "User Agreement", ButtonStyle.Blue,
            new Vector2(280, 90)), UiAnchor.Top, UiAnchor.Top, new Vector2(146, -668));
        // one size for both links, whichever caption is longer
        foreach (var link in new[] { panel.btnYs, panel.btnYh })
            if (link.SceneObject.Find("Label")?.GetComponent<Text>() is { } caption)
            {
                caption.FontSize = UiTheme.CaptionSize;
                caption.BestFit = false;
                caption.Rect!.OffsetMin = new Vector2(14, 12);
                caption.Rect!.OffsetMax = new Vector2(-14, -12);
            }

        // the help line: the keys that play the game without a mouse
        // at the smallest caption size, with room for its four lines: shrunk to fit it would be unreadable in a small window
        var keys = Skin.Localized(Skin.Anchor(Skin.Label(card, "KeysHelp", "Keys: arrows or Tab move, Enter or Space press, Esc goes back.",
            UiTheme.CaptionSize, UiTheme.TextMuted, size: new Vector2(590, 180)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -772)), "settings.keys");
        keys.BestFit = false;

        panel.btnGuide = Skin.Anchor(Skin.CaptionButton(card, "btnGuide", "settings.guide", "Play the guide", ButtonStyle.Blue,
            new Vector2(280, 104)), UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(-146, 40));
        panel.Back = Skin.Anchor(Skin.CaptionButton(card, "Back", "settings.back", "Back", ButtonStyle.Orange, new Vector2(260, 104)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(146, 40));
        panel.Back.Tooltip = Skin.BackTooltip;
        // the keys start on Back, not on the larger guide button beside it that leaves the screen
        panel.Back.SceneObject.AddComponent<DefaultFocus>();
        return root;
    }

    /// <summary>A caption and a switch (see <see cref="Skin.Switch"/>).</summary>
    private static SceneObject SwitchRow(SceneObject card, string rowName, string switchName, string key, string caption, float top)
    {
        var row = Skin.Anchor(Skin.Frame(card, rowName, RowSize), UiAnchor.Top, UiAnchor.Top, new Vector2(0, top));
        Skin.Localized(Skin.Anchor(Skin.Label(row.SceneObject, "Caption", caption, UiTheme.BodySize, UiTheme.TextDark, TextAnchor.MiddleLeft,
            new Vector2(320, 60)), UiAnchor.Left, UiAnchor.Left, new Vector2(32, 0)), key);

        return Skin.Anchor(Skin.Switch(row.SceneObject, switchName, SwitchSize), UiAnchor.Right, UiAnchor.Right, new Vector2(-28, 0)).SceneObject;
    }
}
