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
            t.WaitForButtons(lose.pressDelay);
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

    // A new player owns one undo: the lose card offers it first, above the video. Spending it takes the last
    // tile back, and the next loss offers only the video.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayersOwnUndoIsOfferedFirstAndTakesTheLastTileBack(bool byKey)
    {
        using var t = new PlayScreenHost(PlayScreenHost.TwentyOne);
        t.StartLevel(1, 1);
        var home = t.Tiles[6].Transform.Position;
        var lose = t.LoseSeven();
        Assert.Equal(1, t.Player.GetUndo());
        Assert.True(lose.UndoOffered);
        UiTree.RefreshLayout(t.Engine);
        var undo = lose._UndoLast!.Transform.Rect!.WorldRect;
        var video = lose._Revive!.Transform.Rect!.WorldRect;
        Assert.True(undo.MinY > video.MaxY, "the undo is not above the video");
        Assert.True(undo.MaxY - undo.MinY > video.MaxY - video.MinY, "the undo is not the larger offer");
        var card = t.Engine.Find("LosePanel")!.FindChild("Card")!.Transform.Rect!.WorldRect;
        Assert.True(undo.MaxY < t.Engine.Find("Message")!.Transform.Rect!.WorldRect.MinY && undo.MinY > card.MinY);

        if (byKey) t.Host.PressKey(Key.Z);
        else t.Click("_UndoLast");
        t.Settle();

        Assert.False(t.IsOpen(UConst.LosePanel));
        Assert.False(t.Board.AlreadyLost);
        Assert.Equal(t.Tiles.Take(6), t.Board.bar.chosenTile);
        Assert.Equal(home, t.Tiles[6].Transform.Position);
        Assert.All(t.Board.bar.chosenTile, tile => Assert.Equal(Color.White, tile.GetComponent<SpriteRenderer>()!.Color));
        Assert.Equal(0, t.Player.GetUndo());
        Assert.Equal(2, t.TimeCodes[^1]);
        // the play screen's badge follows (a "+" to buy another), and the spent undo is saved at once
        Assert.Equal("+", PlayScreenHost.Label(t.Play.undoNumber).Value);
        Assert.False(t.Player.DataChanged);

        t.Tap(6);
        Assert.True(t.Host.StepUntil(() => t.IsOpen(UConst.LosePanel), 3f), "no second loss");
        t.Host.StepFrames(2);
        Assert.False(lose.UndoOffered);
        t.Host.PressKey(Key.Z);
        t.Host.StepFrames(2);
        Assert.True(t.IsOpen(UConst.LosePanel));
        Assert.Equal(7, t.Board.bar.chosenTile.Count);
        Assert.Equal(LosePanelTemplate.FirstOfferSize, lose._Revive.Transform.Rect!.SizeDelta);
    }

    [Fact]
    public void WithoutParametersTheLevelIsOne()
    {
        using var t = new PlayScreenHost();
        var lose = (LosePanel)Tessel3.UI.CanvasManager.PushPanel(UConst.LosePanel, null)!;
        Assert.Equal(1, lose.Level);
    }
}

public class ReviveButtonLayoutTests
{
    // the video sign and the caption share the button's middle line and sit centred together, in every language
    [Theory]
    [InlineData(SystemLanguage.English)]
    [InlineData(SystemLanguage.Chinese)]
    [InlineData(SystemLanguage.ChineseTraditional)]
    public void TheVideoSignAndTheCaptionAreCentredTogether(SystemLanguage language)
    {
        using var t = new PlayScreenHost(PlayScreenHost.TwentyOne);
        Tessel3.Localization.Instance.SetLanguage(language);
        t.StartLevel(1, 1);
        var lose = t.LoseSeven();
        t.Host.StepFrame();
        UiTree.RefreshLayout(t.Engine);
        var button = lose._Revive!.Transform.Rect!.WorldRect;
        var icon = t.Engine.Find("VideoIcon")!.Transform.Rect!.WorldRect;
        var caption = lose._Revive.SceneObject.Find("Label")!.GetComponent<Text>()!;
        var text = caption.Transform.Rect!.WorldRect;
        float width = TextMetrics.Measure(caption.Value, caption.FontSize);

        Assert.Equal(Mid(button.MinY, button.MaxY), Mid(icon.MinY, icon.MaxY), 1f);
        Assert.Equal(Mid(button.MinY, button.MaxY), Mid(text.MinY, text.MaxY), 1f);
        // the caption's box holds its text, right of the sign, and the pair's middle is the button's
        Assert.True(text.MaxX - text.MinX >= width, $"'{caption.Value}' is {width:0} wide in a box of {text.MaxX - text.MinX:0}");
        Assert.True(text.MinX >= icon.MaxX);
        Assert.Equal(Mid(button.MinX, button.MaxX), Mid(icon.MinX, text.MaxX), 4f);
        Assert.True(icon.MinX > button.MinX + 20 && text.MaxX < button.MaxX - 20);
    }

    private static float Mid(float a, float b) => (a + b) / 2f;
}
