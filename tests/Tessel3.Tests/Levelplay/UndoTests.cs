/*
 * Checks that undo returns tiles from the tray to the board, newest tap first, and that the
 * board's records stay in step with the tray. A tap adds a record to histoire, UndoRecord takes
 * the latest one and starts the flight home, and the third arrival of a picture drops that
 * picture's records. The tray list changes as soon as undo is called, whereas position and sorting
 * order are restored by the landing, so tests settle before reading those.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public class UndoTests
{
    private static BoardHarness Flat()
    {
        var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(21)));
        h.Start(1);
        return h;
    }

    [Fact]
    public void Undo_takes_back_the_last_tap_first_and_returns_false_when_nothing_is_left()
    {
        using var h = Flat();
        Assert.False(h.Board.UndoRecord());
        h.Deal("AB");
        // Home positions have to be read before the taps, since the tiles leave them.
        var homeA = h.Tiles[0].Transform.Position;
        var homeB = h.Tiles[1].Transform.Position;
        h.TapAndSettle(0, 1);
        Assert.True(h.Board.UndoRecord());
        Assert.Equal("A", h.TrayLetters);
        h.Settle();
        Assert.Equal(homeB, h.Tiles[1].Transform.Position);
        // The tile gets back its own board order, 1 for the second tile of the layer, in place of
        // the tray order it wore.
        Assert.Equal(1, h.Tiles[1].GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.True(h.Board.UndoRecord());
        h.Settle();
        Assert.Equal(homeA, h.Tiles[0].Transform.Position);
        Assert.Equal(0, h.Tiles[0].GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.False(h.Board.UndoRecord());
        Assert.Empty(h.Board.bar.chosenTile);
        // back on the board in every respect: its tray pairs are gone and its board pairs back
        Assert.Equal(0, h.Channel.onUndo.Count);
        Assert.Equal(21, h.Channel.onHint.Count);
    }

    [Theory]
    [InlineData("BAAA", 0)]     // the most recent tile of another picture comes back
    [InlineData("AAA", -1)]     // nothing can come back
    public void The_third_arrival_of_a_picture_drops_its_records_at_the_tap(string letters, int undone)
    {
        using var h = Flat();
        h.Deal(letters);
        // The last tile is tapped without settling, so the checks below see the state after the
        // tap and before its landing.
        for (int i = 0; i < letters.Length - 1; i++) h.TapAndSettle(i);
        h.Tap(letters.Length - 1);
        Assert.DoesNotContain(h.Board.histoire, r => h.Letter(r.tile) == "A");
        // before the match has even been removed
        Assert.Equal(0, h.LinesOf("Delete"));
        // For BAAA the third A drops the A records and leaves that of B, so tile 0 comes back. For
        // AAA the history is empty and undo returns false.
        Assert.Equal(undone >= 0, h.Board.UndoRecord());
        if (undone >= 0) Assert.False(h.Tile(undone).selected);
        h.Settle();
        // The match goes through even when another tile was undone in the meantime.
        Assert.Equal(1, h.LinesOf("Delete"));
    }

    [Fact]
    public void A_tile_undone_in_flight_turns_around_and_its_tray_step_still_runs_once_on_landing()
    {
        using var h = Flat();
        h.Deal("A");
        var home = h.Tiles[0].Transform.Position;
        h.Tap(0);
        // Four frames are about a third of the flight, so the tile is caught between board and
        // tray.
        h.Host.StepFrames(4);
        var turn = h.Tiles[0].Transform.Position;
        Assert.True(h.Board.UndoRecord());
        Assert.Empty(h.Board.bar.chosenTile);
        // it keeps its tray order while it flies back over the board
        Assert.Equal(h.Board.bar_layer, h.Tiles[0].GetComponent<SpriteRenderer>()!.SortingOrder);
        h.Host.StepFrame();
        var next = h.Tiles[0].Transform.Position;
        // One frame is enough to bring it nearer home, so it does not finish the outward move
        // first.
        Assert.True(Vector3.Distance(next, home) < Vector3.Distance(turn, home));
        int checks = h.LinesOf("CheckIfLost  ");
        h.Settle();
        Assert.Equal(home, h.Tiles[0].Transform.Position);
        // Turning around must neither lose the step that follows landing nor run it twice, once
        // for each move.
        Assert.Equal(checks + 1, h.LinesOf("CheckIfLost  "));
        h.Host.StepSeconds(1f);
        Assert.Equal(checks + 1, h.LinesOf("CheckIfLost  "));
        Assert.Equal(0, h.Tiles[0].GetComponent<SpriteRenderer>()!.SortingOrder);
    }

    [Fact]
    public void An_undone_tile_is_covered_as_before_and_a_new_tap_records_it_again()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(TileTests.Covered));
        h.Start(1);
        h.TapAndSettle(4);
        // With tile 4 in the tray nothing covers tile 1, which is the state the undo has to
        // reverse.
        Assert.Equal(0, h.Tiles[1].Layer);
        h.Board.UndoRecord();
        h.Settle();
        // Tile 4 is the second tile of layer 1 and so has 101 as its board order.
        Assert.Equal(101, h.Tiles[4].GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(2, h.Tiles[1].Layer);
        Assert.Equal(1, h.Tile(1).collisionCount);
        Assert.Equal(0, h.Tile(4).collisionCount);
        Assert.Equal(0, h.Tiles[4].Layer);
        h.Tap(1);
        Assert.True(h.Tile(4).selected);
        // A single record shows that the undone tap left none behind.
        Assert.Equal(h.Tiles[4], Assert.Single(h.Board.histoire).tile);
    }
}
