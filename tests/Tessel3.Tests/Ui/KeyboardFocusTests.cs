using Tessel3.Platform;
using Tessel3.Tests.GameFlows;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

/// <summary>The whole game, headless, played and driven by the keyboard alone.</summary>
public sealed class KeyboardFocusTests
{
    private static KeyboardFocus Focus(GameFlow f) => f.Engine.FindObjectOfType<KeyboardFocus>()!;

    /// <summary>
    /// The key is handled while the frames are stepped. Callers ask for more than two where a panel
    /// opens or closes, or a tapped tile needs time to settle.
    /// </summary>
    private static void Press(GameFlow f, Key key, int frames = 2)
    {
        f.Host.PressKey(key);
        f.Host.StepFrames(frames);
    }

    /// <summary>
    /// The three steps are queued in order before a frame runs, so the key is handled while the
    /// other is down, and that one is up again for later presses.
    /// </summary>
    private static void PressWith(GameFlow f, Key held, Key key)
    {
        f.Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, held));
        f.Host.PressKey(key);
        f.Engine.Input.Enqueue(new InputEvent(InputKind.KeyUp, default, held));
        f.Host.StepFrames(2);
    }

    /// <summary>A first start to level 1's board, by Enter alone: agree to the consent, then play.</summary>
    private static GameFlow ToLevelOne(int seed = 3)
    {
        var f = new GameFlow(seed);
        f.WaitFor("PrivacyOK", 5);
        f.Frames(2);
        Assert.Equal("PrivacyOK", Focus(f).FocusedButton?.Name);
        // The ring is visible and on the agreeing button before a key has been pressed, so Enter
        // works at once.
        Assert.True(Focus(f).RingShown);
        Press(f, Key.Enter);
        Assert.Null(f.Engine.Find("PrivacyOK"));
        Assert.Equal("StartGame", Focus(f).FocusedButton?.Name);
        Press(f, Key.Enter);
        f.WaitForBoard();
        // The caller owns the returned flow and disposes of it.
        return f;
    }

    [Fact]
    public void Enter_alone_agrees_opens_level_one_and_wins_it()
    {
        using var f = ToLevelOne();
        var focus = Focus(f);
        Assert.NotNull(focus.FocusedTile);
        var guide = f.Engine.FindObjectOfType<Tessel3.Guide>()!;
        for (int presses = 0; !f.Board.AlreadyWon; presses++)
        {
            Assert.True(presses < 60, "Enter alone did not win level 1");
            // the ring is where the guide points, so Enter takes the tile the guide speaks of
            if (guide.PointedTile is { } pointed) Assert.Same(pointed, focus.FocusedTile);
            Press(f, Key.Enter, frames: 0);
            for (int frame = 0; frame < 12; frame++)
            {
                f.Host.StepFrame();
                // while the last tiles leave, Enter finds no button either (a pause the win card would lie over)
                if (!f.Board.AlreadyWon) Assert.Null(focus.FocusedButton);
            }
        }
        Assert.Equal(9, f.Board.playerTaps);
        Assert.Contains("level 1: won taps=9 left=0", f.Lines);
        // the card's buttons wait a moment before they take the focus
        var delay = f.Engine.FindObjectOfType<PressDelay>()!;
        Assert.True(f.Host.StepUntil(() => f.IsOpen(UConst.WinPanel), 2f));
        f.Host.StepFrames(2);
        Assert.True(delay.Waiting);
        Assert.Null(focus.FocusedButton);
        Assert.True(f.Host.StepUntil(() => !delay.Waiting, 1f));
        f.Host.StepFrames(2);
        Assert.Equal("_Next", focus.FocusedButton?.Name);
    }

    [Fact]
    public void On_the_play_screen_arrows_leave_the_board_for_the_buttons_and_tab_visits_every_target_once()
    {
        using var f = ToLevelOne();
        var focus = Focus(f);
        var board = f.Board.GetComponent<BoardFocus>()!;
        // up from the top row: the top bar
        board.FocusOn(board.FreeTiles()[0]);
        Press(f, Key.Up);
        Assert.Contains(focus.FocusedButton?.Name, new[] { "_Pause", "_Shop" });
        // and down again onto the board, then further down past the tray to the tools
        Press(f, Key.Down);
        Assert.NotNull(focus.FocusedTile);
        for (int i = 0; i < 8 && focus.FocusedTile is not null; i++) Press(f, Key.Down);
        Assert.Contains(focus.FocusedButton?.Name, new[] { "_Undo", "_Refresh", "_Hint" });

        var seen = new List<string>();
        // the five buttons of the play screen, and the guide's skip button while the first level is guided
        Assert.NotNull(f.Engine.Find(GuideOverlay.SkipName));
        int targets = board.FreeTiles().Count + 6;
        for (int i = 0; i < targets; i++)
        {
            Press(f, Key.Tab);
            seen.Add(focus.FocusedButton?.Name ?? "tile " + BoardFocus.PlaceOf(focus.FocusedTile!));
        }
        Assert.Equal(targets, seen.Distinct().Count());
        // reading order: the top bar first, the tools last
        int pause = seen.IndexOf("_Pause"), hint = seen.IndexOf("_Hint");
        Assert.True(seen.IndexOf("_Shop") == (pause + 1) % targets, string.Join(", ", seen));
        Assert.True(seen.IndexOf("_Undo") == (hint + targets - 2) % targets, string.Join(", ", seen));
        PressWith(f, Key.LeftShift, Key.Tab);
        Assert.Equal(seen[^2], focus.FocusedButton?.Name ?? "tile " + BoardFocus.PlaceOf(focus.FocusedTile!));
    }

    [Fact]
    public void The_pause_screen_is_worked_by_arrows_and_enter_and_the_board_keeps_its_place_behind_it()
    {
        using var f = ToLevelOne();
        var focus = Focus(f);
        var board = f.Board.GetComponent<BoardFocus>()!;
        board.FocusOn(board.FreeTiles()[^1]);
        var before = focus.FocusedTile;
        Press(f, Key.Escape, frames: 3);
        Assert.True(f.IsOpen(UConst.PausePanel));
        Assert.Equal("_Continue", focus.FocusedButton?.Name);
        Press(f, Key.Down);
        Assert.Equal("_Restart", focus.FocusedButton?.Name);
        Press(f, Key.Down);
        Assert.Equal("_Home", focus.FocusedButton?.Name);
        Press(f, Key.Down);
        Assert.Equal("_Home", focus.FocusedButton?.Name);
        PressWith(f, Key.LeftShift, Key.Tab);
        Press(f, Key.Up);
        Assert.Equal("_Continue", focus.FocusedButton?.Name);
        // Escape keeps its meaning: continue
        Press(f, Key.Escape, frames: 3);
        Assert.False(f.IsOpen(UConst.PausePanel));
        Assert.Same(before, focus.FocusedTile);

        Press(f, Key.Escape, frames: 3);
        Press(f, Key.Down);
        Press(f, Key.Space, frames: 3);
        // the question starts on its safe answer; the other is one step right
        Assert.Equal("CancelButton", focus.FocusedButton?.Name);
        Press(f, Key.Right);
        Press(f, Key.Space, frames: 3);
        // restarted: a new deal, and the focus on the tile the guide points at, as the guided level begins again
        Assert.False(f.IsOpen(UConst.PausePanel));
        f.WaitForBoard();
        Assert.Same(f.Engine.FindObjectOfType<Tessel3.Guide>()!.PointedTile, focus.FocusedTile);
    }

    [Fact]
    public void A_question_starts_on_the_answer_that_changes_nothing()
    {
        using var f = new GameFlow(3);
        f.WaitFor("PrivacyOK", 5);
        f.Frames(2);
        Press(f, Key.Enter);
        // Escape on the start screen asks whether to quit. The focus starts on the cancel button,
        // so a hasty Enter closes the question and returns to StartGame.
        Press(f, Key.Escape, frames: 3);
        Assert.Equal("CancelButton", Focus(f).FocusedButton?.Name);
        Press(f, Key.Enter, frames: 3);
        Assert.False(f.Engine.App.QuitRequested);
        Assert.Equal("StartGame", Focus(f).FocusedButton?.Name);
    }

    [Fact]
    public void After_the_pointer_the_ring_hides_and_the_next_key_only_shows_it()
    {
        using var f = ToLevelOne();
        var focus = Focus(f);
        var tile = focus.FocusedTile!;
        var other = f.FreeTiles().First(t => t != tile);
        f.Tap(other, settle: 0.2);
        Assert.False(focus.RingShown);
        // Read after the tap, since taking a tile with the pointer may itself move the focus.
        var now = focus.FocusedTile;
        int taps = f.Board.playerTaps;
        Press(f, Key.Enter);
        Assert.True(focus.RingShown);
        // The first key after the pointer is used up by showing the ring: no tile is taken and the
        // focus does not move, so the player sees where it is before acting.
        Assert.Equal(taps, f.Board.playerTaps);
        Assert.Same(now, focus.FocusedTile);
    }

    [Fact]
    public void Free_coins_that_pay_for_the_tool_move_the_focus_to_buy()
    {
        using var f = new GameFlow(5, level: 2, options: new Dictionary<string, string> { ["adSeconds"] = "0.5", ["adLingerSeconds"] = "0.2" });
        f.Frames(3);
        f.WaitForBoard();
        var focus = Focus(f);
        f.Player.mPlayerData.undo = 0;
        Assert.Equal(0, f.Player.GetCoin());
        f.Click("_Undo");
        f.Frames(3);
        Assert.True(f.IsOpen(UConst.BuyToolPanel));
        // after the pointer the first key shows the ring; Buy cannot be paid for yet, so it starts on the free coins
        Press(f, Key.Enter);
        Assert.True(f.IsOpen(UConst.BuyToolPanel));
        Assert.Equal("_Video", focus.FocusedButton?.Name);
        Assert.True(f.Host.PumpUntil(() => AU4399SDK.Instance.IsRewardVideoReady && GdtSDK.Instance.IsRewardVideoReady, 10), "no video was ready");
        Press(f, Key.Enter);
        Assert.True(f.Host.PumpUntil(() => f.Player.GetCoin() == StoreCoinPanel.VideoReward && f.Engine.Find("SimulatedAd") is null, 20),
            "the video paid nothing");
        f.Frames(3);
        Assert.Equal("_Buy", focus.FocusedButton?.Name);
        Assert.True(focus.RingShown);
        Press(f, Key.Enter, frames: 3);
        Assert.Equal((0, 1), (f.Player.GetCoin(), f.Player.GetUndo()));
        f.Host.PumpUntil(() => !f.IsOpen(UConst.BuyToolPanel), 3);
        Assert.False(f.IsOpen(UConst.BuyToolPanel));
    }

    // "Purchase successful!" lies on the screen for a second; the ring, on its canvas above everything, must
    // not be drawn over it
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_message_over_the_focused_target_hides_the_ring_until_it_goes(bool over)
    {
        using var f = new GameFlow(5, level: 2);
        f.Frames(3);
        f.WaitForBoard();
        var focus = Focus(f);
        var tile = focus.FocusedTile;
        Assert.NotNull(tile);
        Assert.True(focus.RingShown);
        var ringCanvas = focus.Ring.SceneObject.GetComponentInParent<Canvas>()!;
        var ringAt = ringCanvas.CanvasToScreen(focus.Ring.Rect!.AnchoredPosition);

        CanvasManager.PushPanel(UConst.MessagePanel, new object[] { "Purchase successful!", 1.0f });
        var bubble = f.Engine.Find(UConst.MessagePanel)!.FindChild("Bubble")!.Transform.Rect!;
        UiTree.RefreshLayout(f.Engine);
        var canvas = bubble.SceneObject.GetComponentInParent<Canvas>()!;
        var r = bubble.WorldRect;
        var toRing = canvas.ScreenToCanvas(ringAt) - new System.Numerics.Vector2((r.MinX + r.MaxX) / 2, (r.MinY + r.MaxY) / 2);
        // on the ring's target, or well clear of it
        bubble.AnchoredPosition += over ? toRing : toRing + new System.Numerics.Vector2(0, toRing.Y > 0 ? -420 : 420);
        int frames = 0;
        for (f.Host.StepFrame(); f.IsOpen(UConst.MessagePanel); f.Host.StepFrame(), frames++)
        {
            Assert.True(frames < 90, "the message never went");
            Assert.Equal(!over, focus.RingShown);
            Assert.Same(tile, focus.FocusedTile);
        }
        Assert.True(frames > 5, $"the message was up for {frames} frames");
        Assert.True(focus.RingShown);
        Assert.Same(tile, focus.FocusedTile);
    }
}
