using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class PlayFlowTests
{
    // The shipped level 1, played through real taps on uncovered tiles, won, and the next level started from the win screen.
    [Fact]
    public void Level1PlayedToAWinThenNextStartsLevel2()
    {
        using var t = new PlayScreenHost();
        var play = t.StartLevel(1, 1);
        Assert.Equal("Level 1 - 1", play._Level!.Value);

        for (int taps = 0; !t.IsOpen(UConst.WinPanel); taps++)
        {
            Assert.True(taps < 40, "level 1 was not won");
            Assert.False(t.Board.AlreadyLost);
            var free = t.Tiles.Where(o => SceneObject.IsAlive(o) && o.Layer != 2
                && o.GetComponent<TileInGame>() is { selected: false, isMoving: false, collisionCount: 0 }).ToList();
            if (free.Count == 0) { t.Host.StepFrame(); continue; }
            var inTray = t.Board.bar.chosenTile.Select(StackInBoard.PictureOf).ToList();
            var pick = free.OrderByDescending(o => inTray.Count(s => s == StackInBoard.PictureOf(o))).First();
            var p = pick.Transform.Position;
            t.Host.PressWorld(p.X, p.Y);
            t.Settle();
            t.Host.StepSeconds(0.5f);
        }
        t.Host.StepFrames(2);
        Assert.Equal((1, 2, 18), (t.Player.GetChapter(), t.Player.GetLevel(), t.Player.GetCoin()));

        t.WaitForButtons(t.Open<WinPanel>(UConst.WinPanel)!.pressDelay);
        t.Click("_Next");
        t.WaitForBoard();
        Assert.False(t.IsOpen(UConst.WinPanel));
        Assert.Same(play, t.Play);
        Assert.Equal(2, play.Level);
        Assert.Equal("Level 1 - 2", play._Level.Value);
        Assert.Equal(2, t.Board.CurrentLevel);
        Assert.True(t.Board.IsPlaying());
        Assert.False(t.Board.AlreadyWon);
    }

    // Every way out of a level cleans the board up first: the old tiles are gone before the next screen opens.
    /// <summary>Home from the pause screen asks first: nothing is given up until "leave" is pressed.</summary>
    private static void ConfirmLeave(PlayScreenHost t)
    {
        t.Host.StepFrame();
        Assert.NotNull(ConfirmDialog.Shown);
        Assert.True(t.Board.IsPlaying());
        Assert.True(t.IsOpen(UConst.PausePanel));
        t.Click("OkButton");
        Assert.Null(ConfirmDialog.Shown);
    }

    [Theory]
    [InlineData("win", "_Replay", false)]
    [InlineData("win", "_Back", true)]
    [InlineData("lose", "_Replay", false)]
    [InlineData("lose", "_Back", true)]
    [InlineData("pause", "_Restart", false)]
    [InlineData("pause", "_Home", true)]
    public void ReplayAndHomeCleanUpFirst(string screen, string button, bool home)
    {
        using var t = new PlayScreenHost(screen == "win" ? PlayScreenHost.ThreeTiles : PlayScreenHost.TwentyOne);
        t.StartLevel(1, 4);
        var oldTiles = t.Tiles;
        string panel = screen switch
        {
            "win" => UConst.WinPanel,
            "lose" => UConst.LosePanel,
            _ => UConst.PausePanel,
        };
        if (screen == "win") t.WinThree();
        else if (screen == "lose") t.LoseSeven();
        else
        {
            t.Click("_Pause");
            t.Host.StepFrame();
        }
        bool playerWasAtTheFront = t.Player.GetLevel() == 1;
        t.TimeCodes.Clear();

        t.Click(button);
        // home and restart from the pause screen ask first
        if (screen == "pause") ConfirmLeave(t);
        if (!home) t.WaitForBoard();

        Assert.False(t.IsOpen(panel));
        Assert.All(oldTiles, o => Assert.True(o.IsDestroyed));
        Assert.Contains(3, t.TimeCodes);
        if (home)
        {
            Assert.True(t.IsOpen(UConst.StartPanel));
            Assert.False(t.IsOpen(UConst.GamePlayPanel));
            Assert.False(t.Board.IsPlaying());
            Assert.True(t.Board.BGTessel!.ActiveSelf);
        }
        else
        {
            Assert.Equal(4, t.Play.Level);
            Assert.Equal(4, t.Board.CurrentLevel);
            Assert.Equal("Level 1 - 4", t.Play._Level!.Value);
            Assert.True(t.Board.IsPlaying());
            Assert.Empty(t.Board.bar.chosenTile);
            Assert.Single(CanvasManager.OpenedPanelList[(int)eUILayer.Menu]);
        }
        Assert.True(playerWasAtTheFront);
    }

    // Each way out runs its steps in its own order. The time signal comes before the new play screen for the
    // win screen's next, the lose screen's replay and the pause screen's restart, and after it for the win
    // screen's replay; the next level's numbers are already moved on when the signal is raised.
    [Theory]
    [InlineData("win", "_Next", "pop:WinPanel pop:GamePlayPanel time:3@1-5 push:GamePlayPanel@1-5")]
    [InlineData("win", "_Replay", "pop:WinPanel pop:GamePlayPanel push:GamePlayPanel@1-4 time:3@1-4")]
    [InlineData("win", "_Back", "pop:WinPanel pop:GamePlayPanel push:StartPanel@1-4 time:3@1-4")]
    [InlineData("lose", "_Replay", "pop:LosePanel pop:GamePlayPanel time:3@1-4 push:GamePlayPanel@1-4")]
    [InlineData("lose", "_Back", "pop:LosePanel pop:GamePlayPanel push:StartPanel@1-4 time:3@1-4")]
    [InlineData("pause", "_Restart", "pop:PausePanel pop:GamePlayPanel time:3@1-4 push:GamePlayPanel@1-4")]
    [InlineData("pause", "_Home", "pop:PausePanel pop:GamePlayPanel push:StartPanel@1-4 time:3@1-4")]
    [InlineData("pause", "_Continue", "pop:PausePanel time:2@1-4")]
    public void EveryWayOutRunsItsStepsInOrder(string screen, string button, string expected)
    {
        using var t = new PlayScreenHost(screen == "win" ? PlayScreenHost.ThreeTiles : PlayScreenHost.TwentyOne);
        t.StartLevel(1, 4);
        var oldTiles = t.Tiles;
        if (screen == "win") t.WinThree();
        else if (screen == "lose") t.LoseSeven();
        else
        {
            t.Click("_Pause");
            t.Host.StepFrames(2);
        }

        var journal = new List<string>();
        bool? tilesLeftAtFirstStep = null;
        string Where() => "@" + t.Board.world + "-" + t.Board.level;
        void Note(string what)
        {
            tilesLeftAtFirstStep ??= oldTiles.Any(SceneObject.IsAlive);
            journal.Add(what);
        }
        // the covers of the pop-up steps and the entry animation (its cover and its signal 1) are not what is ordered here
        CanvasManager.EventOnMenuPushed += p => { if (p.UITemplateName != UConst.EmptyPanel) Note("push:" + p.UITemplateName + Where()); };
        CanvasManager.EventOnMenuPopped += p => { if (p.UITemplateName != UConst.EmptyPanel) Note("pop:" + p.UITemplateName); };
        GameEventSystem.current.onTimeControl.Add(code => { if (code != 1) Note("time:" + code + Where()); return 0; });

        t.Click(button);
        if (button is "_Home" or "_Restart") ConfirmLeave(t);

        Assert.Equal(expected, string.Join(" ", journal));
        // the board is cleaned up before anything closes (the pause screen's continue keeps the level)
        Assert.Equal(button == "_Continue", tilesLeftAtFirstStep);
    }

    // The end screens open the empty cover one frame after they open and close it at once; the pause screen
    // opens it at once and closes it a frame later.
    [Theory]
    [InlineData("win", 1, 1)]
    [InlineData("lose", 1, 1)]
    [InlineData("pause", 0, 1)]
    public void ThePopUpStepCoversAtItsOwnFrames(string screen, int pushedAfter, int closedAfter)
    {
        using var t = new PlayScreenHost(screen == "win" ? PlayScreenHost.ThreeTiles : PlayScreenHost.TwentyOne);
        t.StartLevel(1, 1);
        var journal = new List<(string What, int Frame)>();
        CanvasManager.EventOnMenuPushed += p => journal.Add(("push:" + p.UITemplateName, t.Engine.Time.FrameCount));
        CanvasManager.EventOnMenuPopped += p => journal.Add(("pop:" + p.UITemplateName, t.Engine.Time.FrameCount));

        string panel;
        if (screen == "win") { t.WinThree(); panel = UConst.WinPanel; }
        else if (screen == "lose") { t.LoseSeven(); panel = UConst.LosePanel; }
        else { t.Click("_Pause"); t.Host.StepFrames(2); panel = UConst.PausePanel; }

        int i = journal.FindIndex(j => j.What == "push:" + panel);
        int opened = journal[i].Frame;
        // a cover pushed from inside the panel's own opening is reported before the panel's push
        var cover = (pushedAfter == 0 ? journal.Skip(i - 1) : journal.Skip(i + 1)).Where(j => j.What != "push:" + panel);
        Assert.Equal(new[] { ("push:" + UConst.EmptyPanel, opened + pushedAfter), ("pop:" + UConst.EmptyPanel, opened + closedAfter) }, cover);
    }
}
