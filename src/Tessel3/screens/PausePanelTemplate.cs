/*
 * Builds the scene tree of the pause dialog and hands its controls to the PausePanel component on
 * the root. That component is added first, so each control can go into its field as it is made;
 * the click handlers are attached later, in PausePanel.Start. The parts of the card are placed by
 * fixed offsets from its top and bottom edges.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The pause dialog: the level, the music and sound switches, then continue, restart and home stacked.</summary>
public static class PausePanelTemplate
{
    /// <summary>
    /// The offsets in Build depend on this height: the sound row ends 220 + 96 = 316 below the top
    /// and the highest button reaches 316 + 112 = 428 above the bottom, which leaves 56 between
    /// them.
    /// </summary>
    public static readonly Vector2 CardSize = new(600, 800);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.PausePanel);
        var panel = root.AddComponent<PausePanel>();
        var card = Skin.DialogCard(root, CardSize, "pause.title", "Paused", y: UiTheme.LevelDialogLift).SceneObject;

        var levelFrame = Skin.Anchor(Skin.Frame(card, "LevelFrame", new Vector2(300, 100)), UiAnchor.Top, new Vector2(0, -100));
        panel._Level = Skin.Stretch(Skin.Label(levelFrame.SceneObject, "_Level", "1 - 1", UiTheme.TitleSize, UiTheme.TextDark), 8f);

        // music and sound at hand without leaving the level
        var sounds = Skin.Anchor(Skin.Frame(card, "SoundRow", new Vector2(520, 96)), UiAnchor.Top, new Vector2(0, -220));
        panel.music = SoundSwitch(sounds.SceneObject, "music", "settings.music", "Music", -130);
        panel.sound = SoundSwitch(sounds.SceneObject, "sound", "settings.sound", "Sound", 130);

        // The buttons' offsets 44, 180 and 316 rise by 136, this height of 112 plus a gap of 24.
        var size = new Vector2(420, 112);
        panel._Continue = Skin.Anchor(Skin.CaptionButton(card, "_Continue", "pause.continue", "Continue", ButtonStyle.Green, size),
            UiAnchor.Bottom, new Vector2(0, 316));
        panel._Continue.Tooltip = Skin.BackTooltip;
        panel._Restart = Skin.Anchor(Skin.CaptionButton(card, "_Restart", "pause.restart", "Restart", ButtonStyle.Blue, size),
            UiAnchor.Bottom, new Vector2(0, 180));
        panel._Home = Skin.Anchor(Skin.CaptionButton(card, "_Home", "pause.home", "Home", ButtonStyle.Orange, size),
            UiAnchor.Bottom, new Vector2(0, 44));
        return root;
    }

    /// <summary>A caption and a small switch, one half of the sound row.</summary>
    private static SceneObject SoundSwitch(SceneObject row, string name, string key, string caption, float x)
    {
        var half = Skin.Anchor(Skin.Rect(row, name + "Half", new Vector2(250, 96)), UiAnchor.Center, new Vector2(x, 0));
        var label = Skin.Localized(Skin.Anchor(Skin.Label(half.SceneObject, "Caption", caption, UiTheme.BodySize - 4, UiTheme.TextDark,
            TextAnchor.MiddleLeft, new Vector2(130, 56)), UiAnchor.Left, new Vector2(14, 0)), key);
        label.BestFit = true;
        // Returns the switch, not the half around it: PausePanel.Start looks for the Button on
        // this object, and ShowSwitch for its child pictures.
        return Skin.Anchor(Skin.Switch(half.SceneObject, name, new Vector2(104, 52)), UiAnchor.Right, new Vector2(-10, 0)).SceneObject;
    }
}
