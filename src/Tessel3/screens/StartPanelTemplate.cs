using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The start screen: coins and settings along the top, the logo, a card with the progress and the chapter
/// name, the big play button, and map and shop below. It has no backdrop: the board's background shows through.
/// </summary>
public static class StartPanelTemplate
{
    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.StartPanel);
        var panel = root.AddComponent<StartPanel>();

        // top left: the coin pill, which also opens the store
        var pill = Skin.Anchor(Skin.Frame(root, "Coin", new Vector2(250, 84), UiTheme.PanelFill), UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(28, -28));
        pill.RaycastTarget = true;
        pill.CornerRadius = 42;
        panel.Coin = pill.SceneObject.AddComponent<Button>();
        panel.Coin.TargetGraphic = pill;
        Skin.Anchor(Skin.Image(pill.SceneObject, "CoinIcon", "Coin", new Vector2(72, 72)), UiAnchor.Left, UiAnchor.Left, new Vector2(8, 0));
        panel.Coins = Skin.Anchor(Skin.Label(pill.SceneObject, "Coins", "0", UiTheme.BodySize, UiTheme.TextDark, TextAnchor.MiddleCenter,
            new Vector2(110, 60)), UiAnchor.Center, new Vector2(6, 0));
        var plus = Skin.Anchor(Skin.Frame(pill.SceneObject, "Plus", new Vector2(60, 60), UiTheme.Green), UiAnchor.Right, UiAnchor.Right, new Vector2(-12, 0));
        plus.CornerRadius = 30;
        Skin.Stretch(Skin.Label(plus.SceneObject, "PlusSign", "+", UiTheme.HeadingSize, UiTheme.TextLight)).Outline = true;

        // top right: settings, and the age-rating notice under it
        panel.Setting = Skin.Anchor(Skin.IconButton(root, "Setting", "BtnSettings", new Vector2(100, 100)), UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-28, -20));
        var age = Skin.Anchor(Skin.Frame(root, "ageTip", new Vector2(120, 120), UiTheme.Blue), UiAnchor.TopRight, UiAnchor.TopRight, new Vector2(-18, -132));
        age.RaycastTarget = true;
        age.CornerRadius = 60;
        panel.ageTip = age.SceneObject.AddComponent<Button>();
        panel.ageTip.TargetGraphic = age;
        Skin.Anchor(Skin.Label(age.SceneObject, "Age", "8+", UiTheme.HeadingSize, UiTheme.TextLight, size: new Vector2(110, 56)), UiAnchor.Center, new Vector2(0, 14)).Outline = true;
        Skin.Localized(Skin.Anchor(Skin.Label(age.SceneObject, "AgeCaption", "Age rating", 21f, UiTheme.TextLight, size: new Vector2(112, 28)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0, 16)), "logo.age_rating");

        Skin.Anchor(Skin.Image(root, "Logo", "Logo", new Vector2(560, 280)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -200));

        // the progress card
        var card = Skin.Anchor(Skin.Panel(root, "ProgressCard", new Vector2(520, 230)), UiAnchor.Center, new Vector2(0, 40));
        card.RaycastTarget = false;
        Skin.Localized(Skin.Anchor(Skin.Label(card.SceneObject, "ProgressCaption", "Chapter progress", UiTheme.SmallSize, UiTheme.TextMuted,
            size: new Vector2(460, 40)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -26)), "start.progress");
        panel.Process = Skin.Anchor(Skin.Label(card.SceneObject, "Process", "1 - 1", UiTheme.TitleSize, UiTheme.Orange, size: new Vector2(460, 84)),
            UiAnchor.Center, new Vector2(0, 4));
        panel.Process.Outline = true;
        panel.World = Skin.Anchor(Skin.Label(card.SceneObject, "World", "", UiTheme.BodySize, UiTheme.TextDark, size: new Vector2(460, 52)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0, 24));

        panel.StartGame = Skin.Anchor(Skin.CaptionButton(root, "StartGame", "start.play", "Play", ButtonStyle.Green, new Vector2(440, 150)),
            UiAnchor.Center, new Vector2(0, -190));
        if (panel.StartGame.SceneObject.Find("Label")?.GetComponent<Text>() is { } playLabel) playLabel.FontSize = UiTheme.TitleSize;

        panel.ToMap = Skin.Anchor(Skin.CaptionButton(root, "ToMap", "start.map", "Map", ButtonStyle.Blue, new Vector2(250, 110)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(-145, 120));
        panel.Shop = Skin.Anchor(Skin.CaptionButton(root, "Shop", "start.shop", "Shop", ButtonStyle.Orange, new Vector2(250, 110)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(145, 120));
        return root;
    }
}
