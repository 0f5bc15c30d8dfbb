using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The lose dialog: which level, the offer, the player's own undo when they have one, a revive-by-video button,
/// replay and home. The panel lays out the two offers at each opening.
/// </summary>
public static class LosePanelTemplate
{
    public static readonly Vector2 CardSize = new(640, 800);
    /// <summary>Taller by the row of the undo, which comes first.</summary>
    public static readonly Vector2 CardSizeWithUndo = new(640, 900);
    public static readonly Vector2 FirstOfferSize = new(500, 140);
    public static readonly Vector2 SecondOfferSize = new(500, 116);
    public const float FirstOfferY = 172f;
    public const float UndoOfferY = 312f;
    public const float SecondOfferY = 180f;

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.LosePanel);
        var panel = root.AddComponent<LosePanel>();
        var card = Skin.DialogCard(root, CardSize, "lose.title", "Tray Full", y: UiTheme.LevelDialogLift).SceneObject;
        panel.card = card.Transform.Rect;
        // a toast ("the ad is not ready yet") off the title and the offers
        card.AddComponent<ToastPlace>().Under = true;

        var levelFrame = Skin.Anchor(Skin.Frame(card, "LevelFrame", new Vector2(300, 110)), UiAnchor.Top, new Vector2(0, -110));
        panel.levelText = Skin.Stretch(Skin.Label(levelFrame.SceneObject, "levelText", "1 - 1", UiTheme.TitleSize, UiTheme.TextDark), 8f);

        var message = Skin.Anchor(Skin.Label(card, "Message", "Watch a video to clear three tiles and keep playing?", UiTheme.BodySize,
            UiTheme.TextMuted, size: new Vector2(540, 140)), UiAnchor.Top, new Vector2(0, -240));
        message.Wrap = true;
        LocalizedText.Attach(message, "lose.message");
        panel.message = message;

        // the ways on that keep the level, each with its sign: the player's own undo first, then the video
        panel._UndoLast = Offer(card, "_UndoLast", "lose.undo", "Undo last tile (Z)", "ToolUndo", "UndoIcon", UndoOfferY);
        // offered only while the player owns one, on the taller card
        panel._UndoLast.SceneObject.SetActive(false);
        panel._Revive = Offer(card, "_Revive", "lose.revive", "Revive (video)", "Video", "VideoIcon", FirstOfferY);

        panel._Replay = Skin.Anchor(Skin.CaptionButton(card, "_Replay", "lose.replay", "Replay", ButtonStyle.Blue, new Vector2(250, 104)),
            UiAnchor.Bottom, new Vector2(-135, 44));
        panel._Back = Skin.Anchor(Skin.CaptionButton(card, "_Back", "lose.home", "Home", ButtonStyle.Orange, new Vector2(250, 104)),
            UiAnchor.Bottom, new Vector2(135, 44));
        panel.pressDelay = card.AddComponent<PressDelay>();
        return root;
    }

    private static Button Offer(SceneObject card, string name, string key, string caption, string sign, string signName, float y)
    {
        var button = Skin.Anchor(Skin.CaptionButton(card, name, key, caption, ButtonStyle.Green, FirstOfferSize), UiAnchor.Bottom, new Vector2(0, y));
        var icon = Skin.Image(button.SceneObject, signName, sign, new Vector2(84, 84));
        var pair = button.SceneObject.AddComponent<IconCaption>();
        pair.icon = icon.Transform.Rect;
        pair.caption = button.SceneObject.Find("Label")?.GetComponent<Text>();
        return button;
    }
}
