using System.Globalization;
using OlvaneEvent;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>The store's coin sub-panel: tools for 100 coins each, and 100 coins for a watched video.</summary>
public class StoreCoinPanel : Component
{
    public const int Price = 100;
    public const int VideoReward = 100;
    public const string BoughtMessage = "购买成功!";
    public const string NoCoinsMessage = "金币不足!";
    public const float MessageRise = 1.0f;

    public Text? coins;
    /// <summary>How many of each tool the player owns: undo, shuffle, hint.</summary>
    public Text?[] owned = new Text?[3];
    /// <summary>Buy buttons that fade while the balance is below the price (a press then says why).</summary>
    public Button?[] buyButtons = new Button?[3];

    // The balance is shown as the store opens, not only after the first purchase.
    protected override void OnEnable() => UpdateCoin(count: false);

    /// <summary>Buys one tool: 1 undo, 2 shuffle, 3 hint.</summary>
    public void Buy(int choice)
    {
        var player = GamePlayerData.I;
        string message;
        if (player.GetCoin() >= Price)
        {
            switch (choice)
            {
                case 3: player.BuyHint(); break;
                case 2: player.BuyShuffle(); break;
                case 1: player.BuyUndo(); break;
            }
            player.UseCoin(Price);
            GameDataCtrl.I.Save(true, true, true);
            UpdateCoin();
            if (BoardManager.Exists && BoardManager.instance.IsPlaying())
                EventManager.Instance.PushEvent(UConst.EVENT_ITEM_Count_Change, null, new object[] { choice });
            message = GameText.Fixed("message.bought", BoughtMessage);
        }
        else message = GameText.Fixed("message.not_enough_coins", NoCoinsMessage);
        CanvasManager.PushPanel(UConst.MessagePanel, new object[] { message, MessageRise });
    }

    public void Ad2Coin() => SDKManager.Instance.ShowRewardVideo(OnVideoRewarded);

    // Saved at once, as a purchase is: quitting right after the video must not lose the coins.
    private void OnVideoRewarded()
    {
        GamePlayerData.I.GetCoin(VideoReward);
        GameDataCtrl.I.Save(true, true, true);
        UpdateCoin();
    }

    public void UpdateCoin() => UpdateCoin(count: true);

    /// <summary>The balance (running to its new value when <paramref name="count"/>), what is owned, and which buys it pays.</summary>
    public void UpdateCoin(bool count)
    {
        var player = GamePlayerData.I;
        CountingNumber.Show(coins, player.GetCoin(), count);
        int[] counts = { player.GetUndo(), player.GetShuffle(), player.GetHint() };
        for (int i = 0; i < owned.Length; i++)
            if (owned[i] is { } text) text.Value = GameText.Format("store.owned", "Owned: {0}", counts[i]);
        foreach (var buy in buyButtons)
            if (buy is not null) Skin.ShowEnabled(buy, player.GetCoin() >= Price);
    }
}
