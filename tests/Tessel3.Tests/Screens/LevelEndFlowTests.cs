using Tessel3.Platform;
using Tessel3.Tests.GameFlows;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

/// <summary>
/// A screen opened over the level in its last moments (the pause, the shop, a tool's dialog, while the last
/// tiles are on their way) must not outlive the level under its end card and come back over the next one.
/// </summary>
public class LevelEndFlowTests
{
    /// <summary>Plays greedily up to the tap that takes the board's last tile, and returns at once after it.</summary>
    private static void PlayToLastTap(GameFlow f)
    {
        for (int taps = 0; ; taps++)
        {
            Assert.True(taps < 200, "the level was not played out");
            var free = f.FreeTiles();
            if (free.Count == 0) { f.Wait(0.2); continue; }
            var tray = f.TrayPictures();
            var pick = free.OrderByDescending(o => tray.Count(s => s == StackInBoard.PictureOf(o))).First();
            bool last = f.LiveTiles.Count(t => t.GetComponent<TileInGame>() is { selected: false }) == 1;
            f.Tap(pick, settle: last ? 0.05 : 0.45);
            if (last) return;
        }
    }

    [Theory]
    [InlineData("_Pause", UConst.PausePanel)]
    [InlineData("_Shop", UConst.StorePanel)]
    [InlineData("_Undo", UConst.BuyToolPanel)]
    public void A_screen_opened_as_the_last_triple_leaves_closes_for_the_win_card_and_stays_away_from_the_next_level(string button, string panel)
    {
        using var f = new GameFlow(seed: 4, level: 2);
        f.Frames(3);
        f.WaitForBoard();
        f.Player.mPlayerData.undo = 0;
        PlayToLastTap(f);
        f.Click(button);
        f.Frames(2);
        Assert.True(f.IsOpen(panel), $"{button} opened nothing while the last tiles were on their way");

        f.Wait(1.2);
        Assert.True(f.Board.AlreadyWon);
        Assert.IsType<WinPanel>(f.Top);
        Assert.False(f.IsOpen(panel), $"{panel} waits under the win card");

        f.Click("_Next");
        f.WaitForBoard();
        Assert.IsType<PlayPanel>(f.Top);
        Assert.False(f.IsOpen(panel));
    }

    /// <summary>
    /// The pause holds its cover over its first frame; a win in that frame closes the pause, and the cover must
    /// go with it, or it lies over the win card and takes every press. The tap is swept across the frames before
    /// the win so that one of them lands in that frame.
    /// </summary>
    [Fact]
    public void A_pause_closed_by_the_win_in_its_first_frame_leaves_no_cover_over_the_win_card()
    {
        bool wonUnderFreshPause = false;
        for (int delay = 0; delay < 40 && !wonUnderFreshPause; delay++)
        {
            using var f = new GameFlow(seed: 4, level: 2);
            f.Frames(3);
            f.WaitForBoard();
            PlayToLastTap(f);
            f.Frames(delay);
            if (f.Board.AlreadyWon) break;
            f.Click("_Pause");
            if (!f.IsOpen(UConst.PausePanel)) continue;
            f.Frames(1);
            wonUnderFreshPause = f.Board.AlreadyWon;
            f.Wait(1.2);
            Assert.True(f.Board.AlreadyWon);
            Assert.IsType<WinPanel>(f.Top);
            Assert.False(f.IsOpen(UConst.EmptyPanel), $"a cover stays over the win card (pause {delay} frames after the last tap)");
            f.Click("_Next");
            f.WaitForBoard();
            Assert.IsType<PlayPanel>(f.Top);
        }
        Assert.True(wonUnderFreshPause, "no delay put the win into the pause's first frame");
    }

    [Fact]
    public void A_pause_opened_as_the_seventh_tile_flies_closes_for_the_lose_card()
    {
        for (int seed = 11; seed <= 40; seed++)
        {
            using var f = new GameFlow(seed, level: 2);
            f.Frames(3);
            f.WaitForBoard();
            try
            {
                for (int n = 0; n < 6; n++) f.TapWithoutTriple();
                f.TapWithoutTriple(settle: 0.05);
            }
            catch (GameFlow.NoLossException)
            {
                continue;
            }
            f.Click("_Pause");
            f.Frames(2);
            Assert.True(f.IsOpen(UConst.PausePanel));
            f.WaitFor("_Revive", 3);
            f.Frames(2);
            Assert.IsType<LosePanel>(f.Top);
            Assert.False(f.IsOpen(UConst.PausePanel), "the pause waits under the lose card");
            return;
        }
        throw new InvalidOperationException("no seed from 11 to 40 deals a level 2 that can be lost");
    }
}
