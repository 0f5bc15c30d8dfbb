using Tessel3.Platform;
using Tessel3.UI;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A first start played through in the real window: logo, consent over the start screen, level 1 won, the
/// next level, a loss, a revive by the simulated rewarded video, play on, pause and restart. Each step is
/// checked headless first; the window repeats the same script and its screenshots are judged against it.
/// </summary>
public sealed class PlayFlowWindowTests(ITestOutputHelper output)
{
    /// <summary>The whole flow, headless: the state checks of every step. Returns the finished recorder.</summary>
    private static GameFlow PlayFirstStart(int seed)
    {
        var f = new GameFlow(seed);
        try
        {
            f.StartUpAndAgree(logoShot: "logo.png", consentShot: "consent.png");
            Assert.Equal(1, f.Engine.Prefs.GetInt(UConst.Key_Show_Privacy));

            f.Click("StartGame");
            f.WaitForBoard();
            Assert.Equal("Level 1 - 1", f.Engine.Find("_Level")!.GetComponent<Text>()!.Value);
            f.Screenshot("level1.png", "_Level", "_Pause", "_Shop", "_Undo", "_Refresh", "_Hint");

            f.PlayToWin();
            // no stand-in interstitial after a level end: the win screen stays in view
            f.Wait(1.5);
            Assert.Null(f.Engine.Find("SimulatedAd"));
            Assert.True(f.IsOpen(UConst.WinPanel));
            Assert.Equal((1, 2, 18), (f.Player.GetChapter(), f.Player.GetLevel(), f.Player.GetCoin()));
            Assert.Equal("18", f.Engine.Find("_Coin")!.GetComponent<Text>()!.Value);
            f.Screenshot("win.png", "_Next", "_Replay", "_Back", "_Coin");

            f.Click("_Next");
            f.WaitForBoard();
            Assert.False(f.IsOpen(UConst.WinPanel));
            Assert.Equal("Level 1 - 2", f.Engine.Find("_Level")!.GetComponent<Text>()!.Value);
            Assert.Equal(2, f.Board.CurrentLevel);
            f.Screenshot("level2.png", "_Level");

            var tapped = f.TapToLose();
            f.WaitFor("_Revive", 3);
            f.Frames(3);
            Assert.True(f.IsOpen(UConst.LosePanel));
            Assert.Equal(7, f.Board.bar.chosenTile.Count);
            f.Screenshot("lose.png", "_Revive", "_Replay", "_Back");
            // the card's buttons wait a moment under their veils before they take presses
            Assert.True(((LosePanel)f.Top!).pressDelay!.Waiting);
            Assert.Null(f.Engine.FindObjectOfType<KeyboardFocus>()!.FocusedButton?.SceneObject.GetComponentInParent<LosePanel>());

            f.WaitForCardButtons();
            f.Screenshot("lose-ready.png", "_Revive");
            f.Click("_Revive");
            f.WaitFor("SimulatedAdClose", 3);
            f.Wait(2);
            Assert.True(f.IsOpen(UConst.LosePanel), "the reward came before the video ended");
            f.Screenshot("video.png", "SimulatedAdCountdown", "SimulatedAdTitle");
            // five seconds of video, then a second of "Reward earned" before it closes
            f.Wait(3.4);
            Assert.Equal("Reward earned", f.Engine.Find("SimulatedAdCountdown")!.GetComponent<Text>()!.Value);
            f.Screenshot("reward.png", "SimulatedAdCountdown");
            f.Wait(1.4);
            Assert.Null(f.Engine.Find("SimulatedAd"));
            Assert.False(f.IsOpen(UConst.LosePanel));
            Assert.False(f.Board.AlreadyLost);
            // the three last taps went home; the first four stay in the tray
            // (a tile joins the tray beside its own picture, so the tray's order need not be the order of the taps)
            Assert.Equal(tapped.Take(4).ToHashSet(), f.Board.bar.chosenTile.ToHashSet());
            Assert.All(tapped.Skip(4), t => Assert.False(t.GetComponent<TileInGame>()!.selected));
            f.Screenshot("revived.png");

            // play on: a tap that completes a pair of the tray when the board offers one
            var tray = f.TrayPictures();
            var free = f.FreeTiles();
            var next = free.FirstOrDefault(t => tray.Count(p => p == StackInBoard.PictureOf(t)) == 2) ?? free.First();
            bool matches = tray.Count(p => p == StackInBoard.PictureOf(next)) == 2;
            f.Tap(next, settle: 1.2);
            Assert.Equal(matches ? 2 : 5, f.Board.bar.chosenTile.Count);
            Assert.False(f.Board.AlreadyLost);
            f.Screenshot("playon.png");

            // a shuffle lays the empty cover over the screen while the layers come back: a press on the
            // pause button meanwhile reaches nothing
            f.Click("_Refresh");
            Assert.True(f.IsOpen(UConst.EmptyPanel));
            Assert.Same(f.Top, CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel));
            f.Click("_Pause");
            Assert.False(f.IsOpen(UConst.PausePanel), "the click went through the cover");
            f.Screenshot("covered.png");
            f.Wait(1.0);
            Assert.False(f.IsOpen(UConst.EmptyPanel));
            Assert.False(f.IsOpen(UConst.PausePanel));
            Assert.Equal(0, f.Player.GetShuffle());
            // the last shuffle leaves a "+" to buy another
            Assert.Equal("+", f.Engine.Find("refreshNumber")!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
            f.Screenshot("shuffled.png");

            f.Click("_Pause");
            f.Frames(3);
            Assert.True(f.IsOpen(UConst.PausePanel));
            f.Screenshot("pause.png", "_Continue", "_Restart", "_Home");
            f.Click("_Restart");
            f.Frames(2);
            f.Click("OkButton");
            f.WaitForBoard();
            Assert.False(f.IsOpen(UConst.PausePanel));
            Assert.Empty(f.Board.bar.chosenTile);
            Assert.Equal(12, f.LiveTiles.Count());
            Assert.Equal("Level 1 - 2", f.Engine.Find("_Level")!.GetComponent<Text>()!.Value);
            f.Screenshot("restart.png", "_Level");
            f.EndScript();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    /// <summary>The first seed whose level 2 can be lost without a triple (seven taps, at most two alike).</summary>
    private static GameFlow FirstLosableSeed()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            try { return PlayFirstStart(seed); }
            catch (GameFlow.NoLossException) { }
        }
        throw new InvalidOperationException("no seed from 1 to 40 deals a level 2 that can be lost");
    }

    [Fact]
    public void FirstStartWinNextLossReviveRestartHeadless()
    {
        using var f = FirstLosableSeed();
        Assert.Contains("第一次进入游戏啊啊啊啊啊啊", f.Lines);
        Assert.Equal(1, f.LinesOf("simulated advert shown: AU4399 RewardVideo for 5 s") + f.LinesOf("simulated advert shown: Gad RewardVideo for 5 s"));
        Assert.DoesNotContain(f.Lines, l => l.StartsWith("simulated advert shown:", StringComparison.Ordinal) && !l.Contains("RewardVideo"));
    }

    [Fact]
    public void FirstStartWinNextLossReviveRestartInTheWindow()
    {
        if (!Desktop.WindowRun.DisplayAvailable(output)) return;
        using var f = FirstLosableSeed();
        using var w = new FlowWindow(output, "first-start");
        output.WriteLine($"seed {f.Seed}\n{f.Script}");
        w.Run(f.Script, f.Seed);

        var logo = w.Shot("logo.png");
        ShotCheck.SizeAndNotBlank(logo, f.Shots["logo.png"], minColours: 100);
        // the light page around the logo, and the logo's colours in its middle
        var (lr, lg, lb, _) = logo[20, 20];
        Assert.True(Math.Abs(lr - 0xff) < 8 && Math.Abs(lg - 0xf8) < 8 && Math.Abs(lb - 0xec) < 8, $"logo page is ({lr},{lg},{lb})");
        Assert.True(ShotCheck.CountNear(logo, new PixelRect(100, 380, 440, 580), (160, 70, 200), 60) > 500, "no purple title on the logo");

        var consent = w.Shot("consent.png");
        var cf = f.Shots["consent.png"];
        ShotCheck.SizeAndNotBlank(consent, cf);
        // green agree and red refuse buttons, the start screen's play button dimmed beneath the panel
        var (gr, gg, gb) = ShotCheck.Mean(consent, cf.Ui["PrivacyOK"]);
        Assert.True(gg > gr + 40 && gg > gb + 40, $"the agree button is ({gr:0},{gg:0},{gb:0})");
        var (rr, rg, rb) = ShotCheck.Mean(consent, cf.Ui["PrivacyCancel"]);
        Assert.True(rr > rg + 40 && rr > rb + 40, $"the refuse button is ({rr:0},{rg:0},{rb:0})");
        Assert.True(w.LogIndex("第一次进入游戏") >= 0);

        var level1 = w.Shot("level1.png");
        var l1 = f.Shots["level1.png"];
        ShotCheck.SizeAndNotBlank(level1, l1);
        // the same deal in both hosts: every free tile shows the picture the headless game gave it
        ShotCheck.TilesAsDealt(level1, l1, atLeast: 3);
        foreach (var name in new[] { "_Level", "_Pause", "_Shop", "_Undo", "_Refresh", "_Hint" })
            Assert.True(l1.Ui[name].Inside(540, 960), $"{name} at {l1.Ui[name]} is outside the window");

        // the only advert of the run is the video the player asked for
        Assert.DoesNotContain(w.LogLines, l => l.Contains("simulated advert shown:") && !l.Contains("RewardVideo"));

        var win = w.Shot("win.png");
        ShotCheck.SizeAndNotBlank(win, f.Shots["win.png"]);
        var level2 = w.Shot("level2.png");
        ShotCheck.TilesAsDealt(level2, f.Shots["level2.png"], atLeast: 3);
        // the level label changed from "1 - 1" to "1 - 2", and only a part of it (the last digit)
        float labelChange = ShotCheck.Changed(level1, level2, l1.Ui["_Level"]);
        Assert.True(labelChange is > 0.005f and < 0.2f, $"the level label changed by {labelChange:P1}");

        var lose = w.Shot("lose.png");
        ShotCheck.SizeAndNotBlank(lose, f.Shots["lose.png"]);
        // in the card's first moment its buttons are pale under their veils; then in their own colours
        foreach (var name in new[] { "_Revive", "_Replay", "_Back" })
        {
            var at = f.Shots["lose.png"].Ui[name];
            var (wr, wg, wb) = ShotCheck.Mean(lose, at);
            var (ar, ag, ab) = ShotCheck.Mean(w.Shot("lose-ready.png"), at);
            Assert.True(wr + wg + wb > ar + ag + ab + 90, $"{name} waiting ({wr:0},{wg:0},{wb:0}) is no paler than ready ({ar:0},{ag:0},{ab:0})");
        }
        var video = w.Shot("video.png");
        var (vr, vg, vb) = ShotCheck.Mean(video, new PixelRect(0, 880, 540, 960));
        Assert.True(vr < 40 && vg < 40 && vb < 50, $"the video's backdrop is ({vr},{vg},{vb})");
        // countdown and "Reward earned" are different white texts on the same place
        var countdown = f.Shots["video.png"].Ui["SimulatedAdCountdown"];
        Assert.True(ShotCheck.Changed(video, w.Shot("reward.png"), countdown) > 0.02f, "the countdown did not turn into the reward line");
        int rewarded = w.LogIndex("simulated advert shown: AU4399 RewardVideo");
        if (rewarded < 0) rewarded = w.LogIndex("simulated advert shown: Gad RewardVideo");
        Assert.True(rewarded >= 0, "no rewarded video was shown");

        // after the revive the tray holds the first four tiles, the three others are back on the board
        var revived = w.Shot("revived.png");
        var rf = f.Shots["revived.png"];
        ShotCheck.SizeAndNotBlank(revived, rf);
        ShotCheck.TilesAsDealt(revived, rf, atLeast: 7);
        ShotCheck.TilesAsDealt(w.Shot("playon.png"), f.Shots["playon.png"], atLeast: 3);

        var pause = w.Shot("pause.png");
        ShotCheck.SizeAndNotBlank(pause, f.Shots["pause.png"]);
        var restart = w.Shot("restart.png");
        ShotCheck.TilesAsDealt(restart, f.Shots["restart.png"], atLeast: 3);
        // the shuffle dealt the same pictures in both hosts, and the click under its cover opened nothing
        ShotCheck.TilesAsDealt(w.Shot("shuffled.png"), f.Shots["shuffled.png"], atLeast: 3);
        ShotCheck.SizeAndNotBlank(w.Shot("covered.png"), f.Shots["covered.png"]);
        Assert.True(w.LogIndex("EmptyMenu update", w.LogIndex("RefreshQueue", rewarded)) > rewarded);
    }
}
