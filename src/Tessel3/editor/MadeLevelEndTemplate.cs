/*
 * Builds the end card for either outcome from one layout. The won flag picks the root's name and
 * the title with its text key, and is passed on to the MadeLevelEndPanel added to that root.
 * Everything below the title is the same for both, so a layout change here shows on a win and a
 * loss alike.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The end card of a made level, won or lost: the level's name, play again, back.</summary>
public static class MadeLevelEndTemplate
{
    public static readonly Vector2 CardSize = new(620, 560);

    public static SceneObject Build(Engine engine, bool won)
    {
        // MadeLevelPlayPanel names these same two constants when it starts a level and when Leave
        // closes the end screens.
        var root = Skin.StretchedRoot(engine, won ? UConst.MadeLevelWinPanel : UConst.MadeLevelLosePanel);
        var panel = root.AddComponent<MadeLevelEndPanel>();
        panel.won = won;
        var card = Skin.DialogCard(root, CardSize, won ? "made.won" : "made.lost", won ? "Cleared!" : "Tray Full", y: UiTheme.LevelDialogLift).SceneObject;

        var frame = Skin.Anchor(Skin.Frame(card, "NameFrame", new Vector2(500, 100)), UiAnchor.Top, new Vector2(0, -120));
        panel._Name = Skin.Stretch(Skin.Label(frame.SceneObject, "_EndName", "", UiTheme.HeadingSize, UiTheme.TextDark), 8f);
        Skin.Localized(Skin.Anchor(Skin.Label(card, "NoCoins", "A made level pays no coins and leaves your progress as it is.",
            UiTheme.SmallSize, UiTheme.TextMuted, size: new Vector2(540, 90)), UiAnchor.Top, new Vector2(0, -240)), "made.no_coins");

        // Two buttons 260 wide, 140 either side of the middle, leave 20 between them.
        panel._Again = Skin.Anchor(Skin.CaptionButton(card, "_Again", "made.again", "Play again", ButtonStyle.Green, new Vector2(260, 110)),
            UiAnchor.Bottom, new Vector2(-140, 50));
        panel._Again.SceneObject.AddComponent<DefaultFocus>();
        panel._Back = Skin.Anchor(Skin.CaptionButton(card, "_EndBack", "common.back", "Back", ButtonStyle.Orange, new Vector2(260, 110)),
            UiAnchor.Bottom, new Vector2(140, 50));
        panel._Back.Tooltip = Skin.BackTooltip;
        return root;
    }
}
