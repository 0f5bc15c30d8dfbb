/*
 * Builds the win dialog's object tree in one pass and returns its root, leaving the dialog's
 * behaviour to the WinPanel component added to that root. Each part the component has to reach
 * later is stored in one of its fields as it is made, so renaming or dropping a part here also
 * concerns WinPanel. Everything visible hangs under one card, placed by fixed offsets from the
 * card's top or bottom edge. No press handler is attached here.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The win dialog: three stars over their empty slots, the star count, the coins paid beside the total, the chapter it opened, and next / replay / home.</summary>
public static class WinPanelTemplate
{
    /// <summary>
    /// The upper rows hang from the top edge and the buttons from the bottom one, so a change of
    /// height only alters the gap between the chapter line and the buttons.
    /// </summary>
    public static readonly Vector2 CardSize = new(640, 880);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.WinPanel);
        var panel = root.AddComponent<WinPanel>();
        var card = Skin.DialogCard(root, CardSize, "win.title", "Level Complete!", y: UiTheme.LevelDialogLift).SceneObject;

        // the middle star is larger and higher, the classic arc
        var starRow = Skin.Anchor(Skin.Rect(card, "StarRow", new Vector2(560, 200)), UiAnchor.Top, new Vector2(0, -96));
        float[] xs = { -170f, 0f, 170f };
        float[] sizes = { 140f, 176f, 140f };
        float[] ys = { -12f, 14f, -12f };
        // Stars are added from left to right, so panel.Stars[0] is the left one and panel.Stars[1]
        // the large middle one.
        for (int i = 0; i < 3; i++)
        {
            var slot = Skin.Anchor(Skin.Image(starRow.SceneObject, "StarSlot" + (i + 1), "StarEmpty", new Vector2(sizes[i], sizes[i])),
                UiAnchor.Center, new Vector2(xs[i], ys[i]));
            // The full star is a child stretched over its empty slot: it follows the slot's place
            // and size, and hiding it leaves the slot in view.
            var star = Skin.Stretch(Skin.Image(slot.SceneObject, "Star" + (i + 1), "Star", new Vector2(sizes[i], sizes[i])));
            panel.Stars.Add(star.SceneObject);
        }

        panel._Star = Skin.Anchor(Skin.Label(card, "_Star", "3 Stars", UiTheme.HeadingSize, UiTheme.TextDark, size: new Vector2(400, 64)),
            UiAnchor.Top, new Vector2(0, -304));

        // the coins won on the left fly into the player's total on the right
        var coinFrame = Skin.Anchor(Skin.Frame(card, "CoinFrame", new Vector2(230, 92)), UiAnchor.Top, new Vector2(-135, -384));
        Skin.Anchor(Skin.Image(coinFrame.SceneObject, "CoinIcon", "Coin", new Vector2(72, 72)), UiAnchor.Left, new Vector2(14, 0));
        Skin.Anchor(Skin.Label(coinFrame.SceneObject, "Plus", "+", UiTheme.HeadingSize, UiTheme.TextAccent, size: new Vector2(40, 80)),
            UiAnchor.Left, new Vector2(88, 0));
        panel._Coin = Skin.Anchor(Skin.Label(coinFrame.SceneObject, "_Coin", "10", UiTheme.HeadingSize, UiTheme.TextAccent,
            TextAnchor.MiddleLeft, new Vector2(100, 80)), UiAnchor.Left, new Vector2(122, 0));
        panel.CoinFrame = coinFrame.Rect;
        // Both frames are 230 wide and centred 135 to either side of the middle, which leaves 270
        // - 230 = 40 between them.
        var totalFrame = Skin.Anchor(Skin.Frame(card, "TotalFrame", new Vector2(230, 92), UiTheme.PanelFill), UiAnchor.Top, new Vector2(135, -384));
        totalFrame.CornerRadius = 46;
        Skin.Anchor(Skin.Image(totalFrame.SceneObject, "CoinIcon", "Coin", new Vector2(72, 72)), UiAnchor.Left, new Vector2(14, 0));
        panel.Total = Skin.Anchor(Skin.Label(totalFrame.SceneObject, "Total", "0", UiTheme.HeadingSize, UiTheme.TextDark,
            TextAnchor.MiddleLeft, new Vector2(130, 80)), UiAnchor.Left, new Vector2(94, 0));
        CountingNumber.Attach(panel.Total);
        panel.TotalFrame = totalFrame.Rect;

        // shown when this win opened the next chapter
        panel.ChapterOpen = Skin.Anchor(Skin.Label(card, "ChapterOpen", "", UiTheme.BodySize, UiTheme.TextAccent, size: new Vector2(580, 56)),
            UiAnchor.Top, new Vector2(0, -490));
        // Hidden until a win opens a chapter; the label also starts with no text, so it needs both
        // set before it shows anything.
        panel.ChapterOpen.SceneObject.SetActive(false);

        panel._Next = Skin.Anchor(Skin.CaptionButton(card, "_Next", "win.next", "Next", ButtonStyle.Green, new Vector2(440, 120)),
            UiAnchor.Bottom, new Vector2(0, 164));
        // Takes the same place as the Next button, 164 above the bottom, so the two must not be
        // shown together; this one starts hidden.
        panel._Finished = Skin.Anchor(Skin.Localized(Skin.Label(card, "_Finished", "Congratulations, all levels cleared!", UiTheme.HeadingSize,
            UiTheme.TextDark, size: new Vector2(560, 120)), "message.all_cleared"), UiAnchor.Bottom, new Vector2(0, 164));
        panel._Finished.SceneObject.SetActive(false);
        // Replay spans -260 to -10 and Home 10 to 260, inside the card's half width of 320.
        panel._Replay = Skin.Anchor(Skin.CaptionButton(card, "_Replay", "win.replay", "Replay", ButtonStyle.Blue, new Vector2(250, 104)),
            UiAnchor.Bottom, new Vector2(-135, 44));
        panel._Back = Skin.Anchor(Skin.CaptionButton(card, "_Back", "win.home", "Home", ButtonStyle.Orange, new Vector2(250, 104)),
            UiAnchor.Bottom, new Vector2(135, 44));
        panel.pressDelay = card.AddComponent<PressDelay>();
        return root;
    }
}
