/*
 * Builds the object tree of the lose dialog and hands its parts to a LosePanel component on the
 * root. The texts set here are starting values, and no click handler is attached, because
 * LosePanel.Start does that through the fields filled in here. Start skips a null button without
 * an error, so a field left unset gives a button that does nothing.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The lose dialog: which level, the offer, a big revive-by-video button, replay and home.</summary>
public static class LosePanelTemplate
{
    public static readonly Vector2 CardSize = new(640, 800);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.LosePanel);
        var panel = root.AddComponent<LosePanel>();
        var card = Skin.DialogCard(root, CardSize, "lose.title", "Tray Full", y: UiTheme.LevelDialogLift).SceneObject;

        var levelFrame = Skin.Anchor(Skin.Frame(card, "LevelFrame", new Vector2(300, 110)), UiAnchor.Top, new Vector2(0, -110));
        // "1 - 1" stands only until InitUI writes the board's chapter and level.
        panel.levelText = Skin.Stretch(Skin.Label(levelFrame.SceneObject, "levelText", "1 - 1", UiTheme.TitleSize, UiTheme.TextDark), 8f);

        var message = Skin.Anchor(Skin.Label(card, "Message", "Watch a video to clear three tiles and keep playing?", UiTheme.BodySize,
            UiTheme.TextMuted, size: new Vector2(540, 140)), UiAnchor.Top, new Vector2(0, -240));
        message.Wrap = true;
        LocalizedText.Attach(message, "lose.message");

        // the way on that keeps the level: largest, with the video sign on it
        panel._Revive = Skin.Anchor(Skin.CaptionButton(card, "_Revive", "lose.revive", "Revive (video)", ButtonStyle.Green,
            new Vector2(500, 140)), UiAnchor.Bottom, new Vector2(0, 172));
        var video = Skin.Image(panel._Revive.SceneObject, "VideoIcon", "Video", new Vector2(84, 84));
        var pair = panel._Revive.SceneObject.AddComponent<IconCaption>();
        pair.icon = video.Transform.Rect;
        // The caption is found by the child name "Label"; if that name changes, this becomes null
        // and nothing fails at build time.
        pair.caption = panel._Revive.SceneObject.Find("Label")?.GetComponent<Text>();

        // Replay and Home are 250 wide and centred at -135 and 135, so they span -260 to -10 and
        // 10 to 260, with a gap of 20.
        panel._Replay = Skin.Anchor(Skin.CaptionButton(card, "_Replay", "lose.replay", "Replay", ButtonStyle.Blue, new Vector2(250, 104)),
            UiAnchor.Bottom, new Vector2(-135, 44));
        panel._Back = Skin.Anchor(Skin.CaptionButton(card, "_Back", "lose.home", "Home", ButtonStyle.Orange, new Vector2(250, 104)),
            UiAnchor.Bottom, new Vector2(135, 44));
        return root;
    }
}
