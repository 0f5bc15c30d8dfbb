/*
 * Builds the object tree of the pause dialog and hands the level label and buttons to the
 * PausePanel component through its public fields. PlayScreenTemplates registers Build as the
 * template. No click is wired here: PausePanel.Start adds the listeners and skips a button whose
 * field is null.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The pause dialog: the level, then continue, restart and home stacked.</summary>
public static class PausePanelTemplate
{
    public static readonly Vector2 CardSize = new(600, 740);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.PausePanel);
        var panel = root.AddComponent<PausePanel>();
        var card = Skin.DialogCard(root, CardSize, "pause.title", "Paused", y: UiTheme.LevelDialogLift).SceneObject;

        var levelFrame = Skin.Anchor(Skin.Frame(card, "LevelFrame", new Vector2(300, 100)), UiAnchor.Top, new Vector2(0, -106));
        panel._Level = Skin.Stretch(Skin.Label(levelFrame.SceneObject, "_Level", "1 - 1", UiTheme.TitleSize, UiTheme.TextDark), 8f);

        // The bottom offsets 44, 180 and 316 step by 136, which is this height of 112 plus a gap
        // of 24; change them together.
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
}
