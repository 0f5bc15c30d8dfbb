using System.Globalization;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The tool-buying dialog: the tool's picture and name, a line on what it does, the price beside the balance,
/// buy and free coins side by side, and the close button on the corner. Small, so the level stays in view.
/// </summary>
public static class BuyToolPanelTemplate
{
    /// <summary>Wide enough that the title ribbon (at most 480) leaves the corner to the close button.</summary>
    public static readonly Vector2 CardSize = new(680, 640);

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.BuyToolPanel);
        var panel = root.AddComponent<BuyToolPanel>();
        var card = Skin.DialogCard(root, CardSize, "buy.title", "Get a Tool", y: UiTheme.LevelDialogLift);
        // a toast ("the ad is not ready yet") off the title, the price and the buttons
        card.SceneObject.AddComponent<ToastPlace>().Under = true;
        var coins = card.SceneObject.AddComponent<StoreCoinPanel>();
        panel.coinPanel = coins;

        panel.Icon = Skin.Anchor(Skin.Image(card.SceneObject, "Icon", "ToolUndo", new Vector2(120, 120)), UiAnchor.Top, new Vector2(-150, -120));
        panel.Title = Skin.Anchor(Skin.Label(card.SceneObject, "Title", "Undo ×1", UiTheme.HeadingSize, UiTheme.TextDark, TextAnchor.MiddleLeft,
            new Vector2(300, 64)), UiAnchor.Top, new Vector2(70, -152));
        panel.About = Skin.Anchor(Skin.Label(card.SceneObject, "About", "", UiTheme.BodySize - 4, UiTheme.TextMuted, size: new Vector2(520, 110)),
            UiAnchor.Top, new Vector2(0, -272));
        panel.About.Wrap = true;

        // the price, and what the player has to pay it with
        var price = Skin.Anchor(Skin.Frame(card.SceneObject, "PriceRow", new Vector2(520, 80)), UiAnchor.Top, new Vector2(0, -378));
        price.CornerRadius = 40;
        Skin.CoinAmount(price.SceneObject, "Price", StoreCoinPanel.Price.ToString(CultureInfo.InvariantCulture), 56, new Vector2(24, 0), UiAnchor.Left);
        // "You have" ends just left of the balance, which keeps the row's right end
        var balance = Skin.Localized(Skin.Anchor(Skin.Label(price.SceneObject, "BalanceCaption", "You have", UiTheme.SmallSize, UiTheme.TextSoft,
            TextAnchor.MiddleRight, new Vector2(130, 50)), UiAnchor.Right, UiAnchor.Right, new Vector2(-200, 0)), "buy.balance");
        balance.BestFit = true;
        coins.coins = Skin.CoinAmount(price.SceneObject, "Wallet", "0", 56, new Vector2(-12, 0), UiAnchor.Right);
        CountingNumber.Attach(coins.coins);

        panel._Buy = Skin.Anchor(Skin.CaptionButton(card.SceneObject, "_Buy", "store.buy", "Buy", ButtonStyle.Green, new Vector2(250, 110)),
            UiAnchor.Bottom, new Vector2(-135, 48));
        coins.buyButtons[0] = panel._Buy;
        panel._Video = Skin.Anchor(Skin.CaptionButton(card.SceneObject, "_Video", "store.free_coins", "Free coins", ButtonStyle.Blue,
            new Vector2(250, 110)), UiAnchor.Bottom, new Vector2(135, 48));
        panel._Close = Skin.CornerClose(card.SceneObject, "_Close");
        return root;
    }
}
