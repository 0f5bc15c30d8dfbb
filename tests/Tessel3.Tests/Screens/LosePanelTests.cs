using Tessel3.Platform;

namespace Tessel3.Tests.Screens;

public class LosePanelTests
{
    // Seven different pictures fill the tray. A revive sends the three last tapped tiles home and leaves four;
    // the next full tray loses again, and revive works again. No tool is used.
    [Fact]
    public void ReviveTakesThreeBackAndTheLevelCanBeLostAndRevivedAgain()
    {
        using var t = new PlayScreenHost(PlayScreenHost.TwentyOne, ads: true);
        t.StartLevel(2, 15);
        Assert.True(t.Pump(() => AU4399SDK.Instance.IsRewardVideoReady && GdtSDK.Instance.IsRewardVideoReady));
        var homes = Enumerable.Range(0, 7).Select(i => t.Tiles[i].Transform.Position).ToArray();

        var lose = t.LoseSeven();
        Assert.Equal(35, lose.Level);
        Assert.Equal("2 - 15", lose.levelText!.Value);
        Assert.True(t.Board.AlreadyLost);

        for (int round = 0; round < 2; round++)
        {
            t.TimeCodes.Clear();
            t.Click("_Revive");
            Assert.True(t.Pump(() => !t.IsOpen(UConst.LosePanel)), "the revive never came");
            t.Settle();

            Assert.Equal(4, t.Board.bar.chosenTile.Count);
            Assert.Equal(t.Tiles.Take(4), t.Board.bar.chosenTile);
            for (int i = 4; i < 7; i++) Assert.Equal(homes[i], t.Tiles[i].Transform.Position);
            Assert.All(t.Board.bar.chosenTile, tile => Assert.Equal(Color.White, tile.GetComponent<SpriteRenderer>()!.Color));
            Assert.False(t.Board.AlreadyLost);
            Assert.Equal(2, t.TimeCodes[^1]);
            Assert.Equal((1, 1, 1), (t.Player.GetUndo(), t.Player.GetShuffle(), t.Player.GetHint()));

            // the same three again: the tray is full once more
            t.Tap(4, 5, 6);
            Assert.True(t.Host.StepUntil(() => t.IsOpen(UConst.LosePanel), 3f), $"no second loss in round {round}");
            t.Host.StepFrames(2);
        }
    }

    // A reward that comes in after the player left the lose screen must not take back moves of the level now running.
    [Fact]
    public void ARewardAfterTheScreenWasLeftUndoesNothing()
    {
        using var t = new PlayScreenHost(PlayScreenHost.TwentyOne, ads: true, adSeconds: "3");
        t.StartLevel(1, 1);
        Assert.True(t.Pump(() => AU4399SDK.Instance.IsRewardVideoReady));
        var lose = t.LoseSeven();
        t.Click("_Revive");
        Assert.NotNull(t.Sdk.rewardVideoCallBack);

        lose.Replay();
        t.WaitForBoard();
        t.Tiles[0].GetComponent<TileInGame>()!.PlayerClick();
        t.Settle();
        Assert.True(t.Pump(() => t.Sdk.rewardVideoCallBack is null), "the video never paid");
        t.Settle();

        Assert.Single(t.Board.bar.chosenTile);
        Assert.True(t.IsOpen(UConst.GamePlayPanel));
        Assert.False(t.IsOpen(UConst.LosePanel));
    }

    [Fact]
    public void WithoutAVideoNothingHappensAndTheScreenStays()
    {
        using var t = new PlayScreenHost(PlayScreenHost.TwentyOne);
        t.StartLevel(1, 1);
        t.LoseSeven();

        t.Click("_Revive");
        t.Host.StepSeconds(1f);

        Assert.Contains("The ad is not ready yet", t.Engine.Toasts.History);
        Assert.True(t.IsOpen(UConst.LosePanel));
        Assert.Equal(7, t.Board.bar.chosenTile.Count);
        Assert.True(t.Board.AlreadyLost);
    }

    [Fact]
    public void WithoutParametersTheLevelIsOne()
    {
        using var t = new PlayScreenHost();
        var lose = (LosePanel)Tessel3.UI.CanvasManager.PushPanel(UConst.LosePanel, null)!;
        Assert.Equal(1, lose.Level);
    }
}
