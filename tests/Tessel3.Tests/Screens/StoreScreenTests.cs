using OlvaneEvent;
using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class StoreScreenTests
{
    /// <summary>
    /// Buy1, Buy2 and Buy3 pick undo, shuffle and hint, read as Tools[choice - 1]. The order must
    /// match the buttons, or the checks look at the wrong tool.
    /// </summary>
    private static readonly Func<GamePlayerData.PlayerData, int>[] Tools = { d => d.undo, d => d.shuffle, d => d.hint };

    // a purchase needs the whole price: 100 coins buy one tool and leave 0, 99 buy nothing
    [Theory]
    [InlineData(100, 1, 0, 2, "Purchase successful!")]
    [InlineData(100, 2, 0, 2, "Purchase successful!")]
    [InlineData(250, 3, 150, 2, "Purchase successful!")]
    [InlineData(99, 1, 99, 1, "Not enough coins!")]
    public void BuyTakesOneHundredCoinsAndSavesAtOnce(int coins, int choice, int coinsAfter, int toolAfter, string message)
    {
        using var t = new StartSceneHost();
        t.SetProgress(1, 1, coins);
        t.ClickAndSettle("Shop");
        var store = t.Open<StorePanel>(UConst.StorePanel)!;
        // a buy the balance cannot pay looks disabled, and still says why when pressed
        Assert.Equal(coins >= StoreCoinPanel.Price, store.coinPanel!.buyButtons[choice - 1]!.Interactable);

        t.Click("Buy" + choice);
        Assert.Equal(coinsAfter, t.Player.GetCoin());
        Assert.Equal(toolAfter, Tools[choice - 1](t.Player.mPlayerData));
        for (int other = 1; other <= 3; other++)
            if (other != choice) Assert.Equal(1, Tools[other - 1](t.Player.mPlayerData));
        var saved = t.Saved();
        Assert.Equal((coinsAfter, toolAfter), (saved.coin, Tools[choice - 1](saved)));
        Assert.Equal(coinsAfter.ToString(CultureInfo.InvariantCulture), t.Counted(store.coinPanel!.coins!));

        // the message rises over the store, which stays open beneath it
        var tip = Assert.IsType<TipPanel>(t.Top);
        Assert.Equal(message, tip.Message!.Value);
        Assert.Equal(1.0f, tip.dur);
        Assert.True(t.IsOpen(UConst.StorePanel));
        Assert.True(t.Host.StepUntil(() => !t.IsOpen(UConst.MessagePanel), 3f));
        Assert.Same(store, t.Top);
    }

    // the fixed messages keep their own text in the Chinese game and take the table's elsewhere
    [Theory]
    [InlineData(SystemLanguage.Chinese, 100, StoreCoinPanel.BoughtMessage)]
    [InlineData(SystemLanguage.Chinese, 0, StoreCoinPanel.NoCoinsMessage)]
    [InlineData(SystemLanguage.ChineseTraditional, 100, "購買成功!")]
    [InlineData(SystemLanguage.English, 0, "Not enough coins!")]
    public void MessagesFollowTheLanguage(SystemLanguage language, int coins, string message)
    {
        using var t = new StartSceneHost();
        Tessel3.Localization.Instance.SetLanguage(language);
        // 100 coins lead to the success message and 0 to the refusal, so the amount chooses which
        // text is tested.
        t.SetProgress(1, 1, coins);
        t.ClickAndSettle("Shop");
        t.Click("Buy1");
        Assert.Equal(message, Assert.IsType<TipPanel>(t.Top).Message!.Value);
    }

    [Fact]
    public void CoinsAreShownAfterAPurchaseAndOnTheStartScreenBeneath()
    {
        using var t = new StartSceneHost();
        t.SetProgress(1, 1, 300);
        t.ReopenStart();
        t.ClickAndSettle("Coin");
        var store = t.Open<StorePanel>(UConst.StorePanel)!;
        t.Click("Buy2");
        // the balances run down to the new one, in the store and on the start screen beneath
        var start = t.Open<StartPanel>(UConst.StartPanel)!.Coins!;
        t.Host.StepFrames(3);
        Assert.InRange(int.Parse(store.coinPanel!.coins!.Value, CultureInfo.InvariantCulture), 201, 299);
        Assert.InRange(int.Parse(start.Value, CultureInfo.InvariantCulture), 201, 299);
        Assert.Equal("200", t.Counted(store.coinPanel.coins));
        Assert.Equal("200", t.Counted(start));
    }

    // the play screen's badges follow "itemCountChange"; nothing is raised when no level is being played
    [Fact]
    public void BuyingDuringALevelRaisesItemCountChangeAndFromTheStartScreenNone()
    {
        using var t = new StartSceneHost();
        t.SetProgress(1, 1, 500);
        t.ReopenStart();
        var raised = new List<object[]?>();
        // Registered before the first purchase, so the empty list below shows that buying outside
        // a level raised nothing.
        EventManager.Instance.Register(UConst.EVENT_ITEM_Count_Change, (_, e) => raised.Add(e.eventArgs?.args));

        t.ClickAndSettle("Shop");
        t.Click("Buy1");
        Assert.Empty(raised);
        // Gives the message time to close, so that Back is pressed with the store on top.
        t.Host.StepSeconds(2f);
        t.ClickAndSettle("Back");

        t.Click("StartGame");
        // the board deals the level under the empty cover first
        Assert.True(t.Host.StepUntil(() => !t.IsOpen(UConst.EmptyPanel), 5f));
        Assert.True(t.Board.IsPlaying());
        t.ClickAndSettle("_Shop");
        Assert.Equal(UConst.StorePanel, t.Top?.UITemplateName);
        t.Click("Buy3");
        var args = Assert.Single(raised);
        // The argument is the number of the tool bought, 3 for hint.
        Assert.Equal(new object[] { 3 }, args);
        Assert.Equal(2, t.Player.GetHint());
    }

    [Fact]
    public void VideoGivesOneHundredCoinsSavedAtOnce()
    {
        using var t = new StartSceneHost();
        t.SetProgress(1, 1, 5);
        t.ClickAndSettle("Shop");
        var store = t.Open<StorePanel>(UConst.StorePanel)!;
        // the store asked for a video as it opened, so the first press finds one
        Assert.True(Pump(t, () => AU4399SDK.Instance.IsRewardVideoReady));

        t.Click("AdCoin");
        Assert.True(Pump(t, () => t.Player.GetCoin() == 105));
        Assert.Equal("105", t.Counted(store.coinPanel!.coins!));
        Assert.Equal(105, t.Saved().coin);
        Assert.Equal("105", t.Counted(t.Open<StartPanel>(UConst.StartPanel)!.Coins!));
    }

    [Fact]
    public void BackClosesAfterTheCoverAndRefreshesTheBalance()
    {
        using var t = new StartSceneHost();
        t.ClickAndSettle("Shop");
        var store = t.Open<StorePanel>(UConst.StorePanel)!;
        // shown as the store opened; a change made elsewhere while it is open shows when it closes
        t.Player.GetCoin(70);
        Assert.Equal("0", store.coinPanel!.coins!.Value);
        var pushed = new List<string?>();
        // Collects only panels pushed from here on. Finding the cover alone shows that the start
        // screen was uncovered, not pushed again.
        CanvasManager.EventOnMenuPushed += p => pushed.Add(p.UITemplateName);

        t.Click("Back");
        Assert.True(t.IsOpen(UConst.StorePanel));
        t.Host.StepFrame();
        Assert.Equal(new[] { UConst.EmptyPanel }, pushed);
        Assert.False(t.IsOpen(UConst.StorePanel));
        Assert.False(t.IsOpen(UConst.EmptyPanel));
        Assert.Equal("70", store.coinPanel.coins.Value);
    }

    /// <summary>
    /// Steps frames while real time passes, since the simulated ads answer from other threads;
    /// stepping frames alone might end before the answer comes.
    /// </summary>
    private static bool Pump(StartSceneHost t, Func<bool> condition) => t.Host.PumpUntil(condition);
}
