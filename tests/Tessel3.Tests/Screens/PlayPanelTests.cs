/*
 * Checks the play screen around the board: the level caption, the count badges of the three tools,
 * what their buttons and keys spend, the dialog and store they lead to, and the layout in windows
 * of different sizes. Most tests set the player's counts before StartLevel, since the badges are
 * filled when the screen opens, then use Deal to fix the pictures and Tap to move tiles into the
 * tray. Results are read from the player's counts, the tray, the badges, the save file and the
 * logged "RefreshAnimation" lines. The last test needs no host and calls CaptionFloor directly.
 */
using OlvaneEvent;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class PlayPanelTests
{
    [Fact]
    public void OpeningShowsTheLevelAndTheCountsAndStartsTheLevel()
    {
        using var t = new PlayScreenHost();
        // Must come before StartLevel. The shuffle count is left alone and keeps the one that a
        // new player owns, which gives three different badges: "2", "1" and "+".
        t.Player.mPlayerData.undo = 2;
        t.Player.mPlayerData.hint = 0;
        var play = t.StartLevel(2, 15);

        Assert.Equal(35, play.Level);
        Assert.Equal("Level 2 - 15", play._Level!.Value);
        Assert.Equal(35, t.Board.CurrentLevel);
        Assert.True(t.Board.IsPlaying());
        Assert.True(play.undoNumber!.ActiveSelf);
        Assert.Equal("2", PlayScreenHost.Label(play.undoNumber).Value);
        Assert.Equal("1", PlayScreenHost.Label(play.refreshNumber).Value);
        Assert.Equal("+", PlayScreenHost.Label(play.hintNumber).Value);
    }

    /// <summary>
    /// Null parameters do not leave the board idle: level 1 is started on it as well as shown.
    /// </summary>
    [Fact]
    public void WithoutParametersTheLevelIsOne()
    {
        using var t = new PlayScreenHost();
        var play = (PlayPanel)CanvasManager.PushPanel(UConst.GamePlayPanel, null)!;
        Assert.Equal(1, play.Level);
        Assert.Equal(1, t.Board.CurrentLevel);
    }

    [Theory]
    [InlineData("_Undo", 1)]
    [InlineData("_Refresh", 2)]
    [InlineData("_Hint", 3)]
    public void AToolWithNoneLeftShowsPlusAndOffersOneInASmallDialogOverTheLevel(string button, int tool)
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        // All three counts are emptied, so whichever tool the row presses has none left.
        t.Player.mPlayerData.undo = t.Player.mPlayerData.shuffle = t.Player.mPlayerData.hint = 0;
        var play = t.StartLevel(1, 1);
        t.Deal("AABBCC");
        t.Tap(0);
        // A baseline, since only lines added after this point say that a shuffle ran.
        int animations = t.LinesOf("RefreshAnimation");
        t.TimeCodes.Clear();
        // The badge is the button's first child, which lets one line serve all three tools.
        Assert.Equal("+", PlayScreenHost.Label(t.Engine.Find(button)!.Transform.GetChild(0).SceneObject).Value);

        t.Click(button);
        t.Host.StepFrames(2);

        var dialog = t.Open<BuyToolPanel>(UConst.BuyToolPanel);
        Assert.NotNull(dialog);
        Assert.Equal(tool, dialog!.Tool);
        Assert.Null(t.Store);
        // Opening the dialog raises the same signal 1 as the pause screen does.
        Assert.Equal(new[] { 1 }, t.TimeCodes);
        // nothing of the tool happened
        Assert.Single(t.Board.bar.chosenTile);
        Assert.Equal(animations, t.LinesOf("RefreshAnimation"));
        Assert.Equal(0, t.Player.GetUndo() + t.Player.GetShuffle() + t.Player.GetHint());
        // no coins: the buy button is faded, and a press on it says why
        Assert.False(dialog._Buy!.Interactable);
        // The faded button still takes the press: it opens a message over the dialog and buys
        // nothing.
        t.Click("_Buy");
        Assert.True(t.IsOpen(UConst.MessagePanel));
        Assert.True(t.IsOpen(UConst.BuyToolPanel));

        // With an argument GetCoin adds coins, without one it reads them. The dialog's coin
        // display is then updated by hand before its buy button is checked.
        t.Player.GetCoin(100);
        dialog.coinPanel!.UpdateCoin();
        Assert.True(dialog._Buy.Interactable);
        t.Click("_Buy");
        t.Host.StepFrames(2);
        Assert.False(t.IsOpen(UConst.BuyToolPanel));
        // The tool costs the whole 100: coins go from 100 to 0 and the tool from 0 to 1.
        Assert.Equal((0, 1), (t.Player.GetCoin(), tool switch { 1 => t.Player.GetUndo(), 2 => t.Player.GetShuffle(), _ => t.Player.GetHint() }));
        // Tools are numbered from 1 in the order undo, shuffle, hint, so the badge's index is the
        // tool less one.
        var badge = new[] { play.undoNumber, play.refreshNumber, play.hintNumber }[tool - 1];
        Assert.Equal("1", PlayScreenHost.Label(badge).Value);
    }

    [Fact]
    public void TheShopButtonOpensTheStore()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        t.StartLevel(1, 1);
        t.TimeCodes.Clear();
        t.Click("_Shop");
        Assert.Equal(new object[] { 2 }, t.Store!.LastParams);
        Assert.Equal(new[] { 1 }, t.TimeCodes);
    }

    /// <summary>
    /// An undo is charged only when there is a move to take back. The save file shows the same:
    /// absent after the press that did nothing, written once an undo is spent.
    /// </summary>
    [Fact]
    public void UndoWithAnEmptyHistoryCostsNothingAndTheLastUndoLeavesAPlus()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        var play = t.StartLevel(1, 1);
        t.Deal("AABBCC");

        t.Click("_Undo");
        Assert.Equal(1, t.Player.GetUndo());
        Assert.True(play.undoNumber!.ActiveSelf);
        Assert.False(File.Exists(t.SaveFile));

        t.Tap(0);
        Assert.Single(t.Board.bar.chosenTile);
        t.Click("_Undo");
        t.Settle();
        Assert.Empty(t.Board.bar.chosenTile);
        Assert.Equal(0, t.Player.GetUndo());
        Assert.Equal("+", PlayScreenHost.Label(play.undoNumber).Value);
        Assert.True(File.Exists(t.SaveFile));
    }

    // The shuffle's own cover lies over the buttons for a moment; the second press comes after it, still
    // inside the cool-down.
    [Fact]
    public void ShuffleTwiceWithinTheCoolDownShufflesOnce()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        // Five shuffles, so that the second press cannot be refused for want of one.
        t.Player.mPlayerData.shuffle = 5;
        var play = t.StartLevel(1, 1);
        int animations = t.LinesOf("RefreshAnimation");
        double start = t.Engine.Time.Time;

        t.Click("_Refresh");
        // Waits for the shuffle's cover to go; until then it would catch the second click and the
        // cool-down would not be tested.
        t.WaitForBoard();
        t.Click("_Refresh");
        // Makes sure the second press really fell inside the cool-down. If the wait had outlasted
        // it, the counts below would say nothing about it.
        Assert.True(t.Engine.Time.Time - start < PlayPanel.RefreshCooldown);
        Assert.Equal(animations + 1, t.LinesOf("RefreshAnimation"));
        Assert.Equal(4, t.Player.GetShuffle());
        Assert.Equal("4", PlayScreenHost.Label(play.refreshNumber).Value);

        // Steps until the cool-down has run out, for two seconds at most. If it has not by then,
        // the next press is refused and the counts below fail.
        t.Host.StepUntil(() => play.Refresh_Timer <= 0f, 2f);
        t.Click("_Refresh");
        Assert.Equal(animations + 2, t.LinesOf("RefreshAnimation"));
        Assert.Equal(3, t.Player.GetShuffle());
    }

    [Fact]
    public void AShuffleThatCouldChangeNothingSpendsNoTool()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        t.StartLevel(1, 1);
        t.Deal("AAABBB");
        // Three tiles alike clear from the tray, so the three A go and the three B left on the
        // board look the same in any order.
        t.Tap(0, 1, 2);
        t.Settle();
        Assert.Equal(3, t.Tiles.Count(SceneObject.IsAlive));
        int animations = t.LinesOf("RefreshAnimation");

        t.Click("_Refresh");
        // The press is answered by a message alone: the one shuffle is kept and no animation is
        // logged.
        Assert.Equal(1, t.Player.GetShuffle());
        Assert.Equal(animations, t.LinesOf("RefreshAnimation"));
        Assert.Equal("Nothing to shuffle: the board shows one picture", t.Engine.Toasts.History[^1]);
    }

    /// <summary>
    /// Unlike the undo and the shuffle, a hint is charged even when it finds nothing to do.
    /// </summary>
    [Fact]
    public void HintWithNothingToCompleteStillCostsOne()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        var play = t.StartLevel(1, 1);
        // Six different pictures, so no three alike exist for the hint to bring together.
        t.Deal("ABCDEF");

        t.Click("_Hint");
        t.Host.StepFrames(15);

        Assert.Empty(t.Board.bar.chosenTile);
        Assert.Equal(0, t.Player.GetHint());
        Assert.Equal("+", PlayScreenHost.Label(play.hintNumber).Value);
        Assert.True(File.Exists(t.SaveFile));
    }

    /// <summary>
    /// Buying changes the player's count but not the badge. The badge is rewritten by the
    /// count-change event, and only for the item that the event names: 1 for undo, 2 for shuffle.
    /// </summary>
    [Fact]
    public void AStorePurchaseUpdatesTheNamedBadgeOnly()
    {
        using var t = new PlayScreenHost();
        t.Player.mPlayerData.shuffle = 0;
        var play = t.StartLevel(1, 1);
        Assert.Equal("+", PlayScreenHost.Label(play.refreshNumber).Value);

        t.Player.BuyShuffle();
        t.Player.BuyUndo();
        EventManager.Instance.PushEvent(UConst.EVENT_ITEM_Count_Change, null, new object[] { 2 });
        Assert.Equal("1", PlayScreenHost.Label(play.refreshNumber).Value);
        // The player now owns two undos, but the event named item 2, so this badge still shows the
        // old count.
        Assert.Equal("1", PlayScreenHost.Label(play.undoNumber).Value);

        // unknown items and empty pushes are ignored
        EventManager.Instance.PushEvent(UConst.EVENT_ITEM_Count_Change, null, new object[] { 7 });
        EventManager.Instance.PushEvent(UConst.EVENT_ITEM_Count_Change, null, null);
        EventManager.Instance.PushEvent(UConst.EVENT_ITEM_Count_Change, null, new object[] { 1 });
        // The right event brings the badge up to date, which also shows that the two ignored
        // pushes left the listener working.
        Assert.Equal("2", PlayScreenHost.Label(play.undoNumber).Value);
    }

    /// <summary>
    /// The numbers are the counts left after the key has worked once: each tool starts at one, and
    /// only the one belonging to the key drops to zero.
    /// </summary>
    [Theory]
    [InlineData(Key.Z, 0, 1, 1)]
    [InlineData(Key.S, 1, 0, 1)]
    [InlineData(Key.H, 1, 1, 0)]
    public void KeysUseTheToolsOnlyWhileThePlayScreenIsOnTop(Key key, int undo, int shuffle, int hint)
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        t.StartLevel(1, 1);
        // The deal and the tap give every key something to spend: a tile in the tray for the undo,
        // and different pictures left on the board for the shuffle. The hint costs one in any
        // case.
        t.Deal("AABBCD");
        t.Tap(0);

        t.Click("_Pause");
        t.Host.StepFrame();
        t.Host.PressKey(key);
        t.Settle();
        // Pressed behind the pause screen, the key spends nothing.
        Assert.Equal((1, 1, 1), (t.Player.GetUndo(), t.Player.GetShuffle(), t.Player.GetHint()));

        t.Click("_Continue");
        t.Host.PressKey(key);
        // Waits for the board after a shuffle, then for moving tiles after an undo or a hint, so
        // one sequence serves all rows.
        t.WaitForBoard();
        t.Settle();
        Assert.Equal((undo, shuffle, hint), (t.Player.GetUndo(), t.Player.GetShuffle(), t.Player.GetHint()));
    }

    // The board in the middle must get the presses: only the screen's buttons are hit targets, and the bars
    // stay clear of the board (tiles up to y 5.5) and of the tray's lower edge, also after a resize.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(400, 700)]
    [InlineData(600, 1300)]
    public void OnlyButtonsCatchPressesAndTheBarsStayOffTheBoard(int width, int height)
    {
        using var t = new PlayScreenHost();
        var play = t.StartLevel(1, 1);
        // Resized after the screen is open, so the bars have to move to their new places by
        // themselves.
        t.Engine.Screen.Resize(width, height);
        t.Host.StepFrames(2);

        // Hidden graphics are included, because one that is shown later would otherwise catch
        // presses meant for the board.
        foreach (var g in play.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
            if (g.RaycastTarget) Assert.NotNull(g.GetComponent<Button>());

        UiTree.RefreshLayout(t.Engine);
        var canvas = play.SceneObject.GetComponentInParent<Canvas>()!;
        var camera = Camera.Main!;
        // Turns a height in the board's world into canvas units, so that board and buttons can be
        // compared. Only Y is used, so X and Z can stay 0.
        float CanvasY(float worldY) => canvas.ScreenToCanvas(camera.WorldToScreen(new System.Numerics.Vector3(0, worldY, 0), t.Engine.Screen)).Y;

        foreach (var name in new[] { "_Pause", "_Shop", "_Level" })
        {
            var r = t.Engine.Find(name)!.Transform.Rect!.WorldRect;
            // The half unit here and in the checks below allows for rounding.
            Assert.True(r.MinY >= CanvasY(5.5f) - 0.5f, $"{name} reaches into the board at {width}x{height}");
            Assert.True(r.MaxY <= canvas.Size.Y + 0.5f && r.MinX >= -0.5f && r.MaxX <= canvas.Size.X + 0.5f, $"{name} is off screen");
        }
        // the captions keep clear of the window's lower edge
        Assert.True(t.Engine.Find("_UndoCaptionPill")!.Transform.Rect!.WorldRect.MinY >= PlayScreenFitter.BottomMargin - 0.5f,
            $"the tool captions touch the lower edge at {width}x{height}");
        foreach (var name in new[] { "_Undo", "_Refresh", "_Hint", "_UndoCaption" })
        {
            var r = t.Engine.Find(name)!.Transform.Rect!.WorldRect;
            // The tray's lower edge lies 0.65 world units below its middle line.
            Assert.True(r.MaxY <= CanvasY(LevelPlayScene.BarY - 0.65f) + 0.5f, $"{name} reaches into the tray at {width}x{height}");
            Assert.True(r.MinY >= -0.5f && r.MinX >= -0.5f && r.MaxX <= canvas.Size.X + 0.5f, $"{name} is off screen");
        }
    }

    // In a small window the tools' captions grow to stay readable, within the room under their buttons; where
    // even that room is too small (the smallest window) they fill it.
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 800, false)]
    [InlineData(400, 700, false)]
    [InlineData(360, 480, true)]
    public void ToolCaptionsAreDrawnAtLeast14PxWhereTheirRoomAllows(int width, int height, bool roomTooSmall)
    {
        using var t = new PlayScreenHost();
        t.StartLevel(1, 1);
        // The captions are sized for the window, so the new size has to be set, and a few frames
        // run, before anything is measured.
        t.Engine.Screen.Resize(width, height);
        t.Host.StepFrames(3);
        UiTree.RefreshLayout(t.Engine);
        foreach (var tool in new[] { "_Undo", "_Refresh", "_Hint" })
        {
            var caption = t.Engine.Find(tool + "Caption")!.GetComponent<Text>()!;
            // Window pixels per unit of font size: the canvas's own scale times the scale of the
            // caption's parents.
            float scale = caption.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor * caption.Transform.LossyScale.Y;
            float drawn = caption.FontSize * scale;
            var pill = t.Engine.Find(tool + "CaptionPill")!.Transform.Rect!;
            if (roomTooSmall)
            {
                // In the smallest window the floor cannot be reached. The pill must then have
                // taken all the room there is, which tells this case from a caption that simply
                // did not grow.
                Assert.True(drawn < CaptionFloor.MinPixels);
                Assert.Equal(PlayPanelTemplate.CaptionRoom, pill.SizeDelta.Y, 2);
            }
            else Assert.True(drawn >= CaptionFloor.MinPixels - 0.05f, $"{tool}'s caption is {drawn:0.0} px at {width}x{height}");
            // never below its design, and never over its button
            Assert.True(caption.FontSize >= PlayPanelTemplate.CaptionFont);
            var button = t.Engine.Find(tool)!.Transform.Rect!.WorldRect;
            Assert.True(pill.WorldRect.MaxY <= button.MinY, $"{tool}'s pill reaches {pill.WorldRect.MaxY:0.0} over its button at {button.MinY:0.0}");
            // best fit keeps the grown size: the caption's box holds its line
            var box = caption.Transform.Rect!.WorldRect;
            // A line needs more height than its font size, by the factor LineSpacing. A lower box
            // would make best fit shrink the text again and undo the growth.
            Assert.True(box.MaxY - box.MinY >= caption.FontSize * Tessel3.Desktop.TextLayout.LineSpacing * caption.Transform.LossyScale.Y,
                $"{tool}'s caption box is {box.MaxY - box.MinY:0.0} high for a {caption.FontSize:0.0} font");
            // the window draws a text at its size on the canvas, shrunk to fit its box: that too is 14 px or more
            float canvasScale = caption.SceneObject.GetComponentInParent<Canvas>()!.ScaleFactor;
            // The smaller of two sizes wins: the font at canvas scale, or the largest font whose
            // line fits the box's height. A box left too low is caught here even when the font
            // itself is large enough.
            float window = Math.Min(caption.FontSize * canvasScale, (box.MaxY - box.MinY) * canvasScale / Tessel3.Desktop.TextLayout.LineSpacing);
            if (!roomTooSmall) Assert.True(window >= CaptionFloor.MinPixels, $"{tool}'s caption is drawn at {window:0.0} px at {width}x{height}");
        }
    }

    [Theory]
    [InlineData(1.0f, 28f)]
    [InlineData(0.5f, 28f)]
    [InlineData(0.45f, 31.111f)]
    [InlineData(0.2f, 32f)]
    public void A_caption_floor_grows_the_font_to_the_floor_and_no_further_than_its_room(float scale, float font)
    {
        // The floor is 14 px and the room for text is 44 - 12 = 32. At scale 0.5 the design font
        // of 28 gives exactly 14 and stays. At 0.45 it takes 14 / 0.45 = 31.11. At 0.2 it would
        // take 70, so the room holds it at 32.
        var floor = new CaptionFloor { designFont = 28f, designHeight = 40f, maxHeight = 44f, rim = 12f };
        Assert.Equal(font, floor.FontFor(scale), 2);
    }
}
