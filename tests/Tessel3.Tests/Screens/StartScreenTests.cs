/*
 * Checks what the start screen shows and where its buttons lead, in a headless scene that each
 * test builds for itself through StartSceneHost. Tests that need saved progress write it with
 * SetProgress and then call ReopenStart, because the screen takes the record over when it is
 * pushed. After a press they look at which panels are open, which one is on top of the menu layer
 * and whether the backdrop is still shown.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class StartScreenTests
{
    /// <summary>
    /// The first block relies on a fresh record: chapter 1, level 1 and no coins. The second moves
    /// the record on and pushes the screen again before reading the same labels.
    /// </summary>
    [Fact]
    public void ShowsTheSavedProgressChapterNameAndCoins()
    {
        using var t = new StartSceneHost();
        Assert.Equal("1 - 1", t.TextOf("Process"));
        Assert.Equal("Sunny Garden", t.TextOf("World"));
        Assert.Equal("0", t.TextOf("Coins"));
        Assert.True(t.BackgroundShown);

        t.SetProgress(2, 5, coins: 250);
        t.ReopenStart();
        Assert.Equal("2 - 5", t.TextOf("Process"));
        // the play button names the level it opens
        Assert.Equal("Level 2 - 5", t.TextOf("PlayLevel"));
        Assert.Equal("Fruit Market", t.TextOf("World"));
        Assert.Equal("250", t.TextOf("Coins"));
        Assert.Contains("chapter Id : 2", t.Lines);
        Assert.Contains("chapter names count : 10", t.Lines);
    }

    // the play button always opens the saved front: chapter 2 starts after chapter 1's 20 levels
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 5, 25)]
    public void PlayOpensTheSavedLevel(int chapter, int level, int global)
    {
        using var t = new StartSceneHost();
        t.SetProgress(chapter, level);
        t.ReopenStart();
        t.Click("StartGame");

        Assert.False(t.IsOpen(UConst.StartPanel));
        var play = Assert.IsType<PlayPanel>(t.Open<PlayPanel>(UConst.GamePlayPanel));
        // The play screen counts levels across chapters while the board keeps the pair, so 2 - 5
        // is 20 + 5 = 25 here and (2, 5) on the board.
        Assert.Equal(global, play.Level);
        Assert.Equal((chapter, level), (t.Board.world, t.Board.level));
        Assert.True(t.Board.IsPlaying());
        Assert.False(t.BackgroundShown);
    }

    /// <summary>
    /// Unlike the store and the settings, the map replaces the start screen, and the backdrop goes
    /// with it.
    /// </summary>
    [Fact]
    public void MapButtonClosesTheStartScreenAndOpensTheMap()
    {
        using var t = new StartSceneHost();
        t.Click("ToMap");
        Assert.False(t.IsOpen(UConst.StartPanel));
        Assert.Same(t.Open<MapPanel>(UConst.MapPanel), t.Top);
        Assert.False(t.BackgroundShown);
    }

    // store and settings open over the start screen, which stays open with its backdrop; closing them does
    // not re-initialize the start screen
    [Theory]
    [InlineData("Shop", UConst.StorePanel)]
    [InlineData("Coin", UConst.StorePanel)]
    [InlineData("Setting", UConst.SettingPanel)]
    public void ReturningFromStoreOrSettingsKeepsTheBackground(string button, string panel)
    {
        using var t = new StartSceneHost();
        var start = t.Open<StartPanel>(UConst.StartPanel)!;
        t.ClickAndSettle(button);
        Assert.Equal(panel, t.Top?.UITemplateName);
        Assert.True(t.IsOpen(UConst.StartPanel));
        Assert.True(t.BackgroundShown);

        // Emptied after the panel has opened, so a "chapter Id : " line found later could only
        // come from the way back. The start screen logs that line when it initializes, which makes
        // its absence the proof that it was not set up again.
        t.Lines.Clear();
        t.ClickAndSettle("Back");
        Assert.False(t.IsOpen(panel));
        Assert.Same(start, t.Top);
        Assert.True(t.BackgroundShown);
        Assert.DoesNotContain(t.Lines, l => l.StartsWith("chapter Id : ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The label is fetched once and read again after the map closes, so the start screen must come
    /// back with the same text object.
    /// </summary>
    [Fact]
    public void CoinTextFollowsCoinChangesOnlyWhileShown()
    {
        using var t = new StartSceneHost();
        var coins = t.Open<StartPanel>(UConst.StartPanel)!.Coins!;
        t.Player.GetCoin(40);
        // Counted steps frames until the label has finished counting; read directly, it could
        // still show a number between 0 and 40.
        Assert.Equal("40", t.Counted(coins));

        // hidden, it is not listening; the next push refreshes it
        t.Click("ToMap");
        t.Player.GetCoin(60);
        // The record holds 100 by now, but the hidden label must keep 40 until Back pushes the
        // screen again.
        Assert.Equal("40", coins.Value);
        t.ClickAndSettle("Back");
        Assert.Equal("100", coins.Value);
    }

    /// <summary>
    /// A missing channel counts as one that shows the button. For "GooglePlay" the test ends once
    /// the button is found absent, as there is nothing to press.
    /// </summary>
    [Theory]
    [InlineData("GooglePlay", false)]
    [InlineData("HYKB", true)]
    [InlineData(null, true)]
    public void AgeRatingButtonIsHiddenOnGooglePlayOnly(string? channel, bool shown)
    {
        using var t = new StartSceneHost(channel);
        Assert.Equal(shown, t.Engine.Find("ageTip") is not null);
        if (!shown) return;
        // the notice shows inside the game, as the other pages do
        t.Click("ageTip");
        Assert.Equal(UConst.AgeTipUrl, UIManager.Instance.GetPanel<LegalPageUI>(LegalPageUI.TemplateName)!.Document);
        // The notice opens over the start screen and must not close it.
        Assert.True(t.IsOpen(UConst.StartPanel));
    }
}
