/*
 * Builds the store's object tree: a StorePanel on the root, which opens and closes it, and a
 * StoreCoinPanel on the card, which holds the balance and does the buying. Build lays out the
 * balance, three tool offers through Offer, the video row and the back button, with Row placing
 * the four rows at equal steps. The buy and video buttons are wired here, while StorePanel.Start
 * wires Back. A tool's choice number ties its row, its button and its place in StoreCoinPanel's
 * arrays together.
 */
using System.Globalization;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The store: a dialog with the coin balance, one row per tool (picture, +1, the price and a buy button),
/// a row of free coins for a video, and the back button.
/// </summary>
public static class StorePanelTemplate
{
    /// <summary>
    /// The height is used up closely: the fourth row ends 808 below the top and the back button
    /// starts at 876, so a fifth row needs a taller card.
    /// </summary>
    public static readonly Vector2 CardSize = new(660, 1020);
    private static readonly Vector2 RowSize = new(590, 140);
    private const float FirstRowTop = -200f;
    /// <summary>
    /// Row height of 140 plus a gap of 16.
    /// </summary>
    private const float RowStep = 156f;

    public static SceneObject Build(Engine engine)
    {
        var root = Skin.StretchedRoot(engine, UConst.StorePanel);
        var panel = root.AddComponent<StorePanel>();
        var card = Skin.DialogCard(root, CardSize, "store.title", "Shop");
        // a toast ("the ad is not ready yet") under the card, off the balance and the offers
        card.SceneObject.AddComponent<ToastPlace>().Under = true;
        // Added before its texts and buttons exist; its UpdateCoin skips the entries of owned and
        // buyButtons that are still null.
        var coins = card.SceneObject.AddComponent<StoreCoinPanel>();
        panel.coinPanel = coins;

        var balance = Skin.Anchor(Skin.Frame(card.SceneObject, "Balance", new Vector2(300, 80)), UiAnchor.Top, UiAnchor.Top, new Vector2(0, -92));
        balance.CornerRadius = 40;
        coins.coins = Skin.CoinAmount(balance.SceneObject, "Wallet", "0", 64, Vector2.Zero, UiAnchor.Center);
        CountingNumber.Attach(coins.coins);

        // The numbers are those StoreCoinPanel.Buy switches on: 1 undo, 2 shuffle, 3 hint.
        // Changing a number without its picture and caption would sell a different tool from the
        // one shown.
        Offer(card.SceneObject, coins, 1, "ToolUndo", "store.undo", "Undo ×1");
        Offer(card.SceneObject, coins, 2, "ToolShuffle", "store.shuffle", "Shuffle ×1");
        Offer(card.SceneObject, coins, 3, "ToolHint", "store.hint", "Hint ×1");

        var video = Row(card.SceneObject, "VideoOffer", 3);
        Skin.Anchor(Skin.Image(video.SceneObject, "Icon", "Video", new Vector2(104, 104)), UiAnchor.Left, UiAnchor.Left, new Vector2(18, 0));
        Skin.Localized(Skin.Anchor(Skin.Label(video.SceneObject, "Caption", "Watch a video for coins", UiTheme.SmallSize, UiTheme.TextDark,
            size: new Vector2(230, 44)), UiAnchor.Center, new Vector2(-40, 26)), "store.free_coins_video");
        // Written from the constant that OnVideoRewarded pays out, so the label and the payment
        // agree.
        var reward = Skin.CoinAmount(video.SceneObject, "Reward", "+" + StoreCoinPanel.VideoReward.ToString(CultureInfo.InvariantCulture),
            52, new Vector2(-50, -24), UiAnchor.Center);
        reward.Color = UiTheme.TextAccent;
        var ad = Skin.Anchor(Skin.CaptionButton(video.SceneObject, "AdCoin", "store.free_coins", "Free coins", ButtonStyle.Green,
            new Vector2(180, 96)), UiAnchor.Right, UiAnchor.Right, new Vector2(-18, 0));
        // Not entered in buyButtons, so a low balance does not fade it.
        ad.OnClick.AddListener(coins.Ad2Coin);

        panel.Back = Skin.Anchor(Skin.CaptionButton(card.SceneObject, "Back", "store.back", "Back", ButtonStyle.Orange, new Vector2(260, 104)),
            UiAnchor.Bottom, UiAnchor.Bottom, new Vector2(0, 40));
        panel.Back.Tooltip = Skin.BackTooltip;
        return root;
    }

    /// <summary>
    /// Builds one tool's row and registers its count text and buy button with the coin panel. The
    /// choice must be 1 to 3: choice - 1 is both the row's position and the index into arrays of
    /// three.
    /// </summary>
    private static void Offer(SceneObject card, StoreCoinPanel coins, int choice, string sprite, string key, string caption)
    {
        string n = choice.ToString(CultureInfo.InvariantCulture);
        var row = Row(card, "Offer" + n, choice - 1);
        var icon = Skin.Anchor(Skin.Image(row.SceneObject, "Icon", sprite, new Vector2(104, 104)), UiAnchor.Left, UiAnchor.Left, new Vector2(18, 0));
        var plus = Skin.Anchor(Skin.Badge(icon.SceneObject, "Plus"), UiAnchor.TopRight, UiAnchor.Center, new Vector2(-6, -6));
        Skin.ShowChip(plus.SceneObject, "+1", plus: true);
        Skin.Localized(Skin.Anchor(Skin.Label(row.SceneObject, "Caption", caption, UiTheme.BodySize, UiTheme.TextDark,
            size: new Vector2(230, 48)), UiAnchor.Center, new Vector2(-40, 24)), key);
        // what the player owns: a dark pill on the picture's lower edge, inside the row
        var ownedPill = Skin.Anchor(Skin.Frame(icon.SceneObject, "OwnedPill", new Vector2(128, 40), UiTheme.CaptionPill),
            UiAnchor.Bottom, UiAnchor.Center, new Vector2(0, 2));
        // The pill's centre sits 2 above the picture's lower edge, so it reaches 18 below it,
        // exactly the space a picture of 104 leaves in a row of 140.
        ownedPill.CornerRadius = 20;
        // Empty until UpdateCoin writes the count; that method lists undo, shuffle, hint in this
        // same order.
        coins.owned[choice - 1] = Skin.Stretch(Skin.Label(ownedPill.SceneObject, "Owned" + n, "", UiTheme.CaptionSize - 2, UiTheme.TextLight), 2f);
        Skin.CoinAmount(row.SceneObject, "Price", StoreCoinPanel.Price.ToString(CultureInfo.InvariantCulture), 52,
            new Vector2(-50, -26), UiAnchor.Center);
        var buy = Skin.Anchor(Skin.CaptionButton(row.SceneObject, "Buy" + n, "store.buy", "Buy", ButtonStyle.Blue, new Vector2(180, 96)),
            UiAnchor.Right, UiAnchor.Right, new Vector2(-18, 0));
        // Buy checks the balance itself, so both listeners can call it: with fewer coins than the
        // price it only pushes the message.
        buy.OnClick.AddListener(() => coins.Buy(choice));
        // faded while the balance is short; a press still says "not enough coins"
        buy.OnRefusedClick.AddListener(() => coins.Buy(choice));
        coins.buyButtons[choice - 1] = buy;
    }

    private static Image Row(SceneObject card, string name, int index)
    {
        // Measured down from the card's top edge: index 0 gives -200, index 3 gives -668.
        var row = Skin.Anchor(Skin.Frame(card, name, RowSize), UiAnchor.Top, UiAnchor.Top, new Vector2(0, FirstRowTop - index * RowStep));
        return row;
    }
}
