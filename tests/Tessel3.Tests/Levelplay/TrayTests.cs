/*
 * Checks the seven-slot tray below the board: where a tapped tile is inserted, when a triple
 * leaves, how overlapping moves delay the checks, and which taps are refused. Each test starts a
 * flat board and deals a string of letters, in which the letter at index i is the picture of tile
 * i, then taps by tile index. Tap leaves tiles in flight, while TapAndSettle and Settle let their
 * moves end. The choice between them decides whether a test sees the tray before or after its
 * matches are resolved.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Levelplay;

public class TrayTests
{
    /// <summary>
    /// The harness comes back with level 1 already started, and the caller must dispose it. The
    /// default of 21 tiles is the base for the board counts asserted in the tests.
    /// </summary>
    private static BoardHarness Flat(int tiles = 21)
    {
        var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(tiles)));
        h.Start(1);
        return h;
    }

    [Theory]
    [InlineData("", 'A', "A", 0)]
    [InlineData("ABC", 'B', "ABBC", 2)]
    [InlineData("AB", 'A', "AAB", 1)]
    [InlineData("AB", 'C', "ABC", 2)]
    [InlineData("ABBA", 'C', "AABBC", 4)]
    public void A_tile_goes_right_after_the_last_tile_with_its_picture(string tray, char added, string expected, int slot)
    {
        using var h = Flat();
        h.Deal(tray + added);
        // Each tap settles first, so the starting tray is already grouped: "ABBA" stands as AABB,
        // and the added C then lands in slot 4.
        for (int i = 0; i < tray.Length; i++) h.TapAndSettle(i);
        var before = h.Board.bar.chosenTile.ToList();
        h.Tap(tray.Length);
        // The order is read while the new tile is still flying, so the list must change at the tap
        // and not on arrival.
        Assert.Equal(expected, h.TrayLetters);
        Assert.Equal(slot, h.Board.bar.chosenTile.ToList().IndexOf(h.Tiles[tray.Length]));
        h.Settle();
        int k = 0;
        foreach (var t in h.Board.bar.chosenTile)
        {
            // Slots lie one world unit apart. The comparison is exact, so a finished move must end
            // on its target without rounding drift.
            Assert.Equal(h.Board.xBar + k, t.Transform.Position.X);
            Assert.Equal(h.Board.yBar, t.Transform.Position.Y);
            Assert.Equal(h.Board.bar_layer + k, t.GetComponent<SpriteRenderer>()!.SortingOrder);
            k++;
        }
        Assert.Equal(7 - expected.Length, h.Board.bar.Available());
        Assert.Equal(before.Count + 1, k);
    }

    [Fact]
    public void A_completed_triple_leaves_and_the_rest_close_up()
    {
        using var h = Flat();
        h.Deal("AABBA");
        h.TapAndSettle(0, 1, 2, 3);
        // The third A slips in at slot 2 and pushes both Bs right. The triple is complete here but
        // stays in the tray until its tiles have landed.
        h.Tap(4);
        Assert.Equal("AAABB", h.TrayLetters);
        h.Settle();
        Assert.Equal("BB", h.TrayLetters);
        // The two Bs need time to slide from slots 3 and 4 to slots 0 and 1 after the triple is
        // gone.
        h.Host.StepSeconds(1f);
        Assert.Equal(new[] { h.Board.xBar, h.Board.xBar + 1 }, h.Board.bar.chosenTile.Select(t => t.Transform.Position.X));
        // 21 dealt less the 3 removed is 18, so the two Bs in the tray still count.
        Assert.Equal(18, h.Board.count);
        Assert.False(SceneObject.IsAlive(h.Tiles[0]));
    }

    [Fact]
    public void Runs_made_faster_than_moves_end_are_removed_one_per_check_first_match_first()
    {
        using var h = Flat();
        var codes = new List<int>();
        h.Channel.onTimeControl.Add(c => { codes.Add(c); return 0; });
        h.Deal("AABBAB");
        for (int i = 0; i < 6; i++) h.Tap(i);   // one frame apart: every tap re-targets the others
        Assert.Equal("AAABBB", h.TrayLetters);
        // Two full runs stand in the tray, yet nothing is deleted, because the tiles are still
        // moving.
        Assert.Equal(0, h.LinesOf("Delete"));
        h.Settle();
        Assert.Equal(2, h.LinesOf("Delete"));
        Assert.Equal(new[] { 2, 4 }, codes);
        Assert.Empty(h.Board.bar.chosenTile);
        Assert.True(h.Board.AlreadyFirstMatchDestroyed());
    }

    [Fact]
    public void Four_alike_in_quick_succession_leave_the_fourth()
    {
        using var h = Flat();
        h.Deal("AAAA");
        for (int i = 0; i < 4; i++) h.Tap(i);
        h.Settle();
        h.Host.StepSeconds(1f);
        // The fourth A was inserted behind the other three, so the leftmost three form the match
        // and tile 3 slides to the first slot.
        Assert.Equal(new[] { h.Tiles[3] }, h.Board.bar.chosenTile);
        Assert.Equal(h.Board.xBar, h.Tiles[3].Transform.Position.X);
        // the third arrival dropped the first three records; the fourth's stays
        Assert.Equal(h.Tiles[3], Assert.Single(h.Board.histoire).tile);
        Assert.True(h.Board.UndoRecord());
        h.Settle();
        Assert.False(h.Tile(3).selected);
        Assert.Empty(h.Board.bar.chosenTile);
    }

    [Fact]
    public void Two_quick_taps_restart_the_first_tiles_move_and_its_check_waits_for_its_last_move()
    {
        using var h = Flat();
        h.Deal("AB");
        h.Tap(0);
        h.Host.StepFrames(3);
        var mid = h.Tiles[0].Transform.Position;
        // Kept to show by reference that the second tap replaces the move, although tile 0 keeps
        // slot 0.
        var firstMove = h.Tile(0).mover;
        h.Tap(1);
        Assert.NotSame(firstMove, h.Tile(0).mover);
        Assert.True(h.Tile(0).isMoving);
        int frames = 0;
        while (h.Tile(0).isMoving) { h.Host.StepFrame(); frames++; }
        // a full new move from where it was, not the rest of the old one
        Assert.InRange(frames, 10, 12);
        Assert.NotEqual(mid, h.Tiles[0].Transform.Position);
        // The two trailing spaces belong to the logged text. Neither tile may be checked before
        // tile 0's restarted move is over; both checks then come in the next frame.
        Assert.Equal(0, h.LinesOf("CheckIfLost  "));
        h.Host.StepFrame();
        Assert.Equal(2, h.LinesOf("CheckIfLost  "));
    }

    [Fact]
    public void Seven_tiles_fill_the_tray_counting_those_in_flight_and_an_eighth_tap_does_nothing()
    {
        using var h = Flat();
        h.Deal("ABCDEFGH");
        // Seven different pictures, so no triple can empty a slot before the eighth tap.
        for (int i = 0; i < 7; i++) h.Tap(i);
        Assert.True(h.Board.bar.IsFull());
        Assert.Equal(0, h.Board.bar.Available());
        Assert.True(h.Tile(6).selected);
        h.Tap(7);
        Assert.False(h.Tile(7).selected);
        Assert.Equal(7, h.Board.bar.chosenTile.Count);
    }

    [Fact]
    public void Tapping_a_tile_in_the_tray_or_one_in_motion_does_nothing()
    {
        using var h = Flat();
        h.Deal("AB");
        h.TapAndSettle(0);
        h.Tap(0);
        Assert.Single(h.Board.bar.chosenTile);
        Assert.Single(h.Board.histoire);
        // a tile flying back after undo cannot be tapped on its way
        h.Board.UndoRecord();
        h.Host.StepFrames(2);
        // Calling the tile directly leaves out the pointer, so the refusal has to come from the
        // tile itself.
        h.Tile(0).PlayerClick();
        Assert.False(h.Tile(0).selected);
        Assert.Empty(h.Board.bar.chosenTile);
    }

    // The halo behind the tray: nothing up to four tiles, amber at five, red at six; at six it pulses unless
    // motion is reduced, and an undo back to four clears it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tray_warns_at_five_and_six_tiles(bool reduced)
    {
        using var h = Flat();
        Motion.SetReduced(h.Engine, reduced);
        var glow = h.Board.Bar!.FindChild("TrayGlow")!.GetComponent<SpriteRenderer>()!;
        h.Deal("ABCDEF");
        for (int i = 0; i < 4; i++) h.TapAndSettle(i);
        Assert.False(glow.Enabled);

        h.TapAndSettle(4);
        Assert.True(glow.Enabled);
        Assert.Equal(TrayWarning.Amber, glow.Color);

        h.TapAndSettle(5);
        // Forty frames are sampled. With reduced motion the set must hold the single value 1,
        // otherwise its values must spread by more than 0.4.
        var alphas = new HashSet<float>();
        for (int f = 0; f < 40; f++)
        {
            h.Host.StepFrame();
            Assert.Equal((TrayWarning.Red.R, TrayWarning.Red.G, TrayWarning.Red.B), (glow.Color.R, glow.Color.G, glow.Color.B));
            Assert.InRange(glow.Color.A, TrayWarning.PulseFloor - 1e-4f, 1f);
            alphas.Add(glow.Color.A);
        }
        if (reduced) Assert.Equal(new[] { 1f }, alphas);
        else Assert.True(alphas.Max() - alphas.Min() > 0.4f, "the red halo does not pulse");

        h.Board.UndoRecord();
        h.Board.UndoRecord();
        h.Settle();
        Assert.False(glow.Enabled);
    }
}
