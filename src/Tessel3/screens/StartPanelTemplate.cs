/*
 * Builds the start screen's object tree in code and hands its controls to a StartPanel component
 * on the root. Build makes the drifting tiles' layer first and then the controls, storing in the
 * panel's fields the ones it works with. No clicks are wired here: StartPanel.Start adds the
 * listeners, and StartPanel.InitUI replaces the placeholder coins, progress and level texts. The
 * tiles come last in the code because they need the finished rectangles of the controls they must
 * keep clear of, though they hang under the layer made first.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The start screen: coins and settings along the top, the logo, a card with the progress and the chapter
/// name, the big play button, and map and shop below. Its sky and hills are the board's background; picture
/// tiles drift in the margins, never over the card or the buttons.
/// </summary>
public static class StartPanelTemplate
{
    /// <summary>
    /// Side of a tile's square. The 46 used below to set tiles in from the screen edge depends on
    /// it, so change both together.
    /// </summary>
    public const float DecorationSize = 76f;

    /// <summary>
    /// Returns the root with the StartPanel already on it. StartPanel reaches its buttons and the
    /// Process, World and PlayLevel texts through null checks, so a field left unset here gives a
    /// dead button or a stale text, not an exception.
    /// </summary>
    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.StartPanel);
        var panel = root.AddComponent<StartPanel>();
        // first, so that everything else draws over them
        var decorations = Skin.Rect(root, "Decorations", Vector2.Zero);
        // Made with no size, then stretched over the root, so that the tiles' left and right
        // anchors are the screen's own edges.
        Skin.Stretch(decorations);

        // top left: the coin pill, which also opens the store
        var pill = Skin.Anchor(Skin.Frame(root, "Coin", new Vector2(250, 84), UiTheme.PanelFill), UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28, -28));
        // A frame becomes a button by hand here: it takes the pointer and serves as the button's
        // target graphic. The radius of 42 is half the height of 84, which makes the ends round.
        pill.RaycastTarget = true;
        pill.CornerRadius = 42;
        panel.Coin = pill.SceneObject.AddComponent<Button>();
        panel.Coin.TargetGraphic = pill;
        Skin.Anchor(Skin.Image(pill.SceneObject, "CoinIcon", "Coin", new Vector2(72, 72)), UiAnchor.Left, UiAnchor.Left, new Vector2(8, 0));
        panel.Coins = Skin.Anchor(Skin.Label(pill.SceneObject, "Coins", "0", UiTheme.BodySize, UiTheme.TextDark, TextAnchor.MiddleCenter,
            new Vector2(110, 60)), UiAnchor.Center, new Vector2(6, 0));
        // StartPanel writes this text through CountingNumber: set at once when the screen is
        // pushed, counting when a coin change arrives.
        CountingNumber.Attach(panel.Coins);
        var plus = Skin.Anchor(Skin.Frame(pill.SceneObject, "Plus", new Vector2(60, 60), UiTheme.Green), UiAnchor.Right, UiAnchor.Right, new Vector2(-12, 0));
        plus.CornerRadius = 30;
        var plusSign = Skin.Stretch(Skin.Label(plus.SceneObject, "PlusSign", "+", UiTheme.HeadingSize, UiTheme.TextLight));
        plusSign.Outline = true;
        plusSign.OutlineColor = UiTheme.StrokeOf(ButtonStyle.Green);

        // top right: settings, and the age-rating notice under it
        panel.Setting = Skin.Anchor(Skin.IconButton(root, "Setting", "BtnSettings", new Vector2(100, 100)), UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-28, -20));
        // Settings ends 120 below the top edge, so the circle starting at 132 leaves a gap of 12.
        // StartPanel.Start switches this object off on the Google Play channel, and the caption
        // pill goes with it as its child.
        var age = Skin.Anchor(Skin.Frame(root, "ageTip", new Vector2(120, 120), UiTheme.DeepBlue), UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-28, -132));
        age.RaycastTarget = true;
        age.CornerRadius = 60;
        panel.ageTip = age.SceneObject.AddComponent<Button>();
        panel.ageTip.TargetGraphic = age;
        Skin.Anchor(Skin.Label(age.SceneObject, "Age", "8+", UiTheme.TitleSize, UiTheme.TextLight, size: new Vector2(110, 80)),
            UiAnchor.Center, new Vector2(0, 0));
        // the caption on a pill under the circle, where it has room to be read, and part of the button
        var agePill = Skin.Anchor(Skin.Frame(age.SceneObject, "AgePill", new Vector2(156, 40), UiTheme.CaptionPill), UiAnchor.Bottom, UiAnchor.Top,
            new Vector2(0, -6));
        agePill.CornerRadius = 20;
        agePill.RaycastTarget = true;
        Skin.Localized(Skin.Stretch(Skin.Label(agePill.SceneObject, "AgeCaption", "Age rating", UiTheme.CaptionSize - 4, UiTheme.TextLight), 4f),
            "logo.age_rating");

        // Hung from the top edge and ending 480 below it, while the card is placed from the middle
        // with its top 155 above. The two stay apart only while the root is at least 1270 high.
        var logo = Skin.Anchor(Skin.Image(root, "Logo", "Logo", new Vector2(560, 280)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -200));

        // the progress card
        var card = Skin.Anchor(Skin.Panel(root, "ProgressCard", new Vector2(520, 230)), UiAnchor.Center, new Vector2(0, 40));
        // The card only shows texts, so it stays out of pointer hits.
        card.RaycastTarget = false;
        Skin.Localized(Skin.Anchor(Skin.Label(card.SceneObject, "ProgressCaption", "Chapter progress", UiTheme.CaptionSize, UiTheme.TextSoft,
            size: new Vector2(460, 40)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -26)), "start.progress");
        panel.Process = Skin.Anchor(Skin.Label(card.SceneObject, "Process", "1 - 1", UiTheme.TitleSize, UiTheme.TextAccent, size: new Vector2(460, 84)),
            UiAnchor.Center, new Vector2(0, 4));
        // Empty until ShowChapterName fills it, which also happens on a language change; it
        // therefore carries no text key.
        panel.World = Skin.Anchor(Skin.Label(card.SceneObject, "World", "", UiTheme.BodySize, UiTheme.TextDark, size: new Vector2(460, 52)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0, 24));

        panel.StartGame = Skin.Anchor(Skin.CaptionButton(root, "StartGame", "start.play", "Play", ButtonStyle.Green, new Vector2(440, 150)),
            UiAnchor.Center, new Vector2(0, -190));
        // "Play" above the level it opens
        if (panel.StartGame.SceneObject.Find("Label")?.GetComponent<Text>() is { } playLabel)
        {
            // The offsets count from the button's edges: of its 150 height the caption takes 58 to
            // 142, and the level line below it takes 22 to 62. Move one and the other needs
            // checking. Without a child named Label the caption keeps its usual place.
            playLabel.FontSize = UiTheme.TitleSize;
            playLabel.Rect!.OffsetMin = new Vector2(30, 58);
            playLabel.Rect!.OffsetMax = new Vector2(-30, -8);
        }
        panel.PlayLevel = Skin.Anchor(Skin.Label(panel.StartGame.SceneObject, "PlayLevel", "Level 1 - 1", UiTheme.CaptionSize, UiTheme.TextLight,
            size: new Vector2(360, 40)), UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0, 22));
        panel.PlayLevel.Outline = true;
        panel.PlayLevel.OutlineColor = UiTheme.StrokeOf(ButtonStyle.Green);

        // Each button is 250 wide and centred 145 off the middle, which leaves 40 between Map and
        // Shop.
        panel.ToMap = Skin.Anchor(Skin.CaptionButton(root, "ToMap", "start.map", "Map", ButtonStyle.Blue, new Vector2(250, 110)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(-145, 120));
        panel.Shop = Skin.Anchor(Skin.CaptionButton(root, "Shop", "start.shop", "Shop", ButtonStyle.Orange, new Vector2(250, 110)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(145, 120));

        // Placed from the middle like the play button: that one ends at -265 and this one starts
        // at -300.
        panel.MyLevels = Skin.Anchor(Skin.CaptionButton(root, "MyLevels", "start.my_levels", "My levels", ButtonStyle.Blue, new Vector2(300, 90)),
            UiAnchor.Center, new Vector2(0, -345));

        // Each Drift below gets this same list, so a new control near the margins has to be added
        // here. The age pill is listed beside its circle because it hangs below it and is wider,
        // outside the circle's rectangle.
        var keepClear = new List<RectTransform> { card.Rect!, panel.StartGame.Transform.Rect!, panel.ToMap.Transform.Rect!, panel.MyLevels.Transform.Rect!,
            panel.Shop.Transform.Rect!, pill.Rect!, panel.Setting.Transform.Rect!, age.Rect!, agePill.Rect!, logo.Rect! };
        // (picture, edge, height from the middle, tilt): the margins beside the logo, the card and the buttons
        (string Icon, bool Left, float Y, float Tilt)[] tiles =
        {
            ("1", true, 300, -14), ("8", false, 250, 12), ("6", true, -40, 8),
            ("5", false, -330, -6), ("4", true, -360, 10), ("3", false, -600, -8),
        };
        for (int i = 0; i < tiles.Length; i++)
        {
            var (icon, left, y, tilt) = tiles[i];
            var image = Skin.Image(decorations.SceneObject, "Decoration" + (i + 1), "Decoration", new Vector2(DecorationSize, DecorationSize));
            // Replaces the sprite the image was created with by the picture named in the table.
            image.Sprite = engine.Resources.LoadSprite("Icon/" + icon);
            image.PreserveAspect = true;
            var edge = left ? UiAnchor.Left : UiAnchor.Right;
            // Pinned by its centre, 46 in from the edge. Half a tile is 38, but at the table's
            // largest tilt, 14 degrees, its corners reach about 46, so at rest it just touches the
            // screen edge.
            Skin.Anchor(image, edge, UiAnchor.Center, new Vector2(left ? 46 : -46, y));
            image.Color = new Color(1f, 1f, 1f, 0.92f);
            image.Transform.LocalRotation = tilt;
            var drift = image.SceneObject.AddComponent<Drift>();
            // The same tilt as the rotation set above, so the drift starts from the angle the tile
            // already has.
            drift.baseRotation = tilt;
            // Phase and period both grow with the index, so the tiles do not move in step: the
            // first has phase 0 and period 5, the sixth 8.5 and 8.
            drift.phase = i * 1.7f;
            drift.period = 5f + i * 0.6f;
            drift.keepClear = keepClear;
        }
        return root;
    }
}
