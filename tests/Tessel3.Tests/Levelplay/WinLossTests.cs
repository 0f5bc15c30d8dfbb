/*
 * Plays levels to their end and checks what follows a win or a loss: the waits, the screens, the
 * time control codes and the interstitial requests. Win, Lose and Leave bring a harness through a
 * whole level and out again, so a test can chain several. A win is declared a short wait after the
 * last triple is removed; a loss goes through a fade, then the lose screen, then the request.
 * Times are compared with a margin of one and a half frames, because events can fall only on frame
 * steps.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Levelplay;

public class WinLossTests
{
    // level 1: a single triple; level 2: nine tiles
    private static BoardHarness Harness() =>
        new(levels: new List<string> { BoardHarness.Flat(3), BoardHarness.Flat(9) }.Concat(BoardHarness.Repeat(BoardHarness.Flat(21))).ToList());

    /// <summary>
    /// Starts level 1 afresh and ends with the win declared; the three tiles there form one triple.
    /// </summary>
    private static void Win(BoardHarness h)
    {
        h.Start(1);
        h.TapAndSettle(0, 1, 2);
        Assert.True(h.Host.StepUntil(() => h.Board.AlreadyWon, 2f));
    }

    /// <summary>
    /// The first seven of the nine letters differ, so the tray fills without a match. The 3 s leave
    /// room for the flight and the half-second fade.
    /// </summary>
    private static void Lose(BoardHarness h)
    {
        h.Start(2);
        h.Deal("ABCDEFGAB");
        for (int i = 0; i < 7; i++) h.Tap(i);
        Assert.True(h.Host.StepUntil(() => h.OpenPanel(UConst.LosePanel) is not null, 3f));
    }

    /// <summary>
    /// The 0.6 s outlast the half second between the lose screen and its interstitial request, so
    /// that the request is counted before the level is cleaned up.
    /// </summary>
    private static void Leave(BoardHarness h)
    {
        h.Host.StepSeconds(0.6f);
        CanvasManager.ShowPanel(UConst.WinPanel);
        CanvasManager.ShowPanel(UConst.LosePanel);
        h.Board.RefreshMemory();
    }

    [Fact]
    public void A_three_tile_level_counts_down_at_the_wither_and_opens_the_win_screen_after_the_wait()
    {
        using var h = Harness();
        var codes = new List<int>();
        // Added before the start, so the start code 1 is the first entry. The match adds 2 and the
        // win adds 1.
        h.Channel.onTimeControl.Add(c => { codes.Add(c); return 0; });
        h.Start(1);
        h.Tap(0);
        h.Tap(1);
        h.Tap(2);
        Assert.True(h.Host.StepUntil(() => h.LinesOf("Delete") == 1, 2f));
        // The count reaches zero when the triple is removed, yet the win screen must still wait.
        Assert.Equal(0, h.Board.count);
        Assert.Null(h.OpenPanel(UConst.WinPanel));
        double matched = h.Engine.Time.Time;
        Assert.True(h.Host.StepUntil(() => h.OpenPanel(UConst.WinPanel) is not null, 2f));
        // The wait is 0.375 s. The lower bound gives way a little for rounding, the upper one is
        // 0.425 s at 30 frames a second.
        Assert.InRange(h.Engine.Time.Time - matched, 0.375 - 1e-4, 0.375 + 1.5 / 30);
        Assert.Equal(new object[] { 1 }, h.OpenPanel(UConst.WinPanel)!.LastParams);
        Assert.True(h.Board.AlreadyWon);
        Assert.Equal(new[] { 1, 2, 1 }, codes);
        // a later check reports the win and opens nothing more
        Assert.True(h.Board.CheckIfWon());
        Assert.Equal(1, h.OpenPanel(UConst.WinPanel)!.Pushes);
    }

    [Fact]
    public void A_seventh_tile_that_completes_a_triple_is_not_a_loss()
    {
        using var h = Harness();
        h.Start(3);
        // Six settled tiles make AABBCC, and the last C both fills the seventh slot and completes
        // a triple.
        h.Deal("AABBCCC");
        h.TapAndSettle(0, 1, 2, 3, 4, 5);
        h.Tap(6);
        Assert.True(h.Board.bar.IsFull());
        h.Settle();
        // The loss check runs a frame after landing, so without this step the test could pass
        // before the check was made.
        h.Host.StepFrame();
        Assert.False(h.Board.AlreadyLost);
        Assert.Equal("AABB", h.TrayLetters);
        Assert.False(h.EmptyPanelOpen);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(18)]
    public void A_triple_left_behind_by_one_that_withered_in_flight_withers_too_and_the_level_is_won(int frames)
    {
        // Taps this far apart make the last B land while the last A still flies: its landing takes the triple of A
        // to its left, and that A withers before its own landing could check the tray again.
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        h.Start(1);
        // A is tiles 0, 1 and 8, B is 2, 5 and 7, C is 3, 4 and 6. The C triple goes first and
        // leaves AABB; the last B and A then make AAABBB, where the leftmost triple is taken
        // first.
        h.Deal("AABCCBCBA");
        for (int i = 0; i < 9; i++)
        {
            h.Tap(i);
            h.Host.StepFrames(frames);
        }
        // On failure the message shows which letters were stranded in the tray.
        Assert.True(h.Host.StepUntil(() => h.Board.AlreadyWon, 5f), $"the tray kept \"{h.TrayLetters}\"");
        Assert.Equal("", h.TrayLetters);
    }

    [Fact]
    public void A_full_tray_fades_to_half_grey_then_opens_the_lose_screen_then_asks_for_an_interstitial()
    {
        using var h = Harness();
        var codes = new List<int>();
        h.Channel.onTimeControl.Add(c => { codes.Add(c); return 0; });
        h.Start(2);
        h.Deal("ABCDEFGAB");
        for (int i = 0; i < 7; i++) h.Tap(i);
        Assert.True(h.Host.StepUntil(() => h.Board.AlreadyLost, 2f));
        Assert.Equal(new[] { 1, 1 }, codes); // the level start, then the loss
        double lostAt = h.Engine.Time.Time;
        Assert.True(h.EmptyPanelOpen);
        var tints = new List<float>();
        // Samples the tint once a frame until the screen opens. The one-second limit inside keeps
        // a fade that never ends from hanging the test.
        while (h.OpenPanel(UConst.LosePanel) is null)
        {
            tints.Add(h.Tiles[0].GetComponent<SpriteRenderer>()!.Color.R);
            Assert.True(h.EmptyPanelOpen);
            // a second loss check during the fade reports the loss and starts nothing
            Assert.True(h.Board.CheckIfLost());
            h.Host.StepFrame();
            Assert.True(h.Engine.Time.Time - lostAt < 1.0);
        }
        Assert.InRange(h.Engine.Time.Time - lostAt, 0.5 - 1e-4, 0.5 + 1.5 / 30);
        // Half a second is 15 frames at 30 a second, and one is allowed for rounding.
        Assert.True(tints.Count >= 14);
        // Pairs each sample with the next, so the tint has to fall on every frame and not just
        // overall.
        Assert.All(tints.Zip(tints.Skip(1)), p => Assert.True(p.Second < p.First));
        Assert.InRange(tints[^1], 0.45f, 0.55f);
        Assert.All(h.Board.bar.chosenTile, t => Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), t.GetComponent<SpriteRenderer>()!.Color));
        Assert.False(h.EmptyPanelOpen);
        Assert.Equal(new object[] { 2 }, h.OpenPanel(UConst.LosePanel)!.LastParams);
        Assert.Equal(1, h.OpenPanel(UConst.LosePanel)!.Pushes);

        double shownAt = h.Engine.Time.Time;
        Assert.Equal(0, h.InterstitialRequests);
        Assert.True(h.Host.StepUntil(() => h.InterstitialRequests == 1, 1f));
        Assert.InRange(h.Engine.Time.Time - shownAt, 0.5 - 1e-4, 0.5 + 1.5 / 30);
    }

    [Fact]
    public void Interstitials_come_at_the_first_and_third_of_win_loss_win_win()
    {
        using var h = Harness();
        var requests = new List<int>();
        Win(h); Leave(h); requests.Add(h.InterstitialRequests);
        Lose(h); Leave(h); requests.Add(h.InterstitialRequests);
        Win(h); Leave(h); requests.Add(h.InterstitialRequests);
        Win(h); Leave(h); requests.Add(h.InterstitialRequests);
        // These are running totals: they rise after the first and third end and stay level after
        // the second and fourth.
        Assert.Equal(new[] { 1, 1, 2, 2 }, requests);
        Assert.Equal(0, h.Board.adCount);
    }

    [Fact]
    public void A_level_left_during_the_last_removal_wait_never_opens_the_win_screen()
    {
        using var h = Harness();
        h.Start(1);
        h.Tap(0);
        h.Tap(1);
        h.Tap(2);
        Assert.True(h.Host.StepUntil(() => h.LinesOf("Delete") == 1, 2f));
        // Three frames are 0.1 s, well inside the 0.375 s wait before the win.
        h.Host.StepFrames(3);
        h.Board.RefreshMemory();
        Assert.Equal(0, h.Board.count);   // the clean-up leaves the count as it was
        // Long enough for the rest of the wait and for a following interstitial, had either
        // survived the clean-up.
        h.Host.StepSeconds(1.5f);
        Assert.Null(CanvasManager.IsSpecificPanelShown(UConst.WinPanel));
        Assert.Equal(0, h.LinesOf("CheckIfWon"));
        Assert.False(h.Board.AlreadyWon);
        Assert.Equal(0, h.InterstitialRequests);
        // and the next level plays normally
        Win(h);
    }

    [Fact]
    public void After_a_revive_the_next_full_tray_loses_again()
    {
        using var h = Harness();
        Lose(h);
        CanvasManager.ShowPanel(UConst.LosePanel);
        // The lost state and the grey tint are undone separately, and both before tiles go back to
        // the board.
        h.Board.RewindLost();
        h.Board.bar.Lighten();
        // Takes back G, F and E, the last three taps, and leaves four tiles in the tray.
        for (int i = 0; i < 3; i++) h.Board.UndoRecord();
        h.Settle();
        Assert.Equal("ABCD", h.TrayLetters);
        Assert.All(h.Board.bar.chosenTile, t => Assert.Equal(Color.White, t.GetComponent<SpriteRenderer>()!.Color));
        Assert.All(new[] { 4, 5, 6 }, i => Assert.False(h.Tile(i).selected));
        h.Tap(4);
        h.Tap(5);
        // Tile 7 is a second A, so the tray is AABCDEF: full again and still without a triple.
        h.Tap(7);
        Assert.True(h.Host.StepUntil(() => h.Board.AlreadyLost, 2f));
        Assert.True(h.Host.StepUntil(() => h.OpenPanel(UConst.LosePanel) is not null, 2f));
        // The same panel is opened a second time, so the loss was not blocked by the first one.
        Assert.Equal(2, h.OpenPanel(UConst.LosePanel)!.Pushes);
    }
}
