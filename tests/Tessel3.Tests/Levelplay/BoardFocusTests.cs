using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Levelplay;

/// <summary>The keyboard's place on the board: free tiles, reading order, directions, and where it goes next.</summary>
public sealed class BoardFocusTests
{
    /// <summary>
    /// Two layers: a top tile at (0, 0) over two tiles at (±0.5, 0); free ones around them at (2, 0), (0, 2)
    /// and (0, −2).
    /// </summary>
    private static readonly string Cross = BoardHarness.Layers(new[]
    {
        "[-50,0,0],[50,0,0],[200,0,0],[0,200,0],[0,-200,0]",
        // the second layer draws over the first
        "[0,0,0]",
    });

    private static BoardHarness Start(string level, int seed = 7)
    {
        var h = new BoardHarness(seed: seed, levels: BoardHarness.Repeat(level, 380));
        h.Start(1);
        h.Settle();
        return h;
    }

    private static BoardFocus Focus(BoardHarness h) => h.Board.GetComponent<BoardFocus>()!;

    private static Vector2 At(SceneObject? tile) => BoardFocus.PlaceOf(tile!);

    private static SceneObject TileAt(BoardHarness h, float x, float y) => h.Tiles.Single(t => At(t) == new Vector2(x, y));

    [Fact]
    public void Free_tiles_are_the_uncovered_ones_in_reading_order_and_the_focus_starts_on_the_first()
    {
        using var h = Start(Cross);
        var focus = Focus(h);
        Assert.Equal(new[] { new Vector2(0, 2), new Vector2(0, 0), new Vector2(2, 0), new Vector2(0, -2) }, focus.FreeTiles().Select(At));
        Assert.False(focus.IsFree(TileAt(h, -0.5f, 0)));
        // the geometric rule and the trigger boxes agree
        Assert.All(h.Tiles, t => Assert.Equal(focus.IsFree(t), t.Layer != 2));
        Assert.Equal(new Vector2(0, 2), At(focus.Current));
    }

    [Theory]
    [InlineData(FocusDirection.Right, 2f, 0f)]
    [InlineData(FocusDirection.Up, 0f, 2f)]
    [InlineData(FocusDirection.Down, 0f, -2f)]
    public void An_arrow_goes_to_the_nearest_free_tile_that_way(FocusDirection direction, float x, float y)
    {
        using var h = Start(Cross);
        var focus = Focus(h);
        Assert.True(focus.FocusOn(TileAt(h, 0, 0)));
        Assert.True(focus.Move(direction));
        Assert.Equal(new Vector2(x, y), At(focus.Current));
    }

    [Fact]
    public void Nothing_that_way_or_a_covered_tile_leaves_the_focus_where_it_is()
    {
        using var h = Start(Cross);
        var focus = Focus(h);
        focus.FocusOn(TileAt(h, 0, 0));
        // the covered tiles to the left do not count
        Assert.False(focus.Move(FocusDirection.Left));
        Assert.False(focus.FocusOn(TileAt(h, -0.5f, 0)));
        Assert.Equal(new Vector2(0, 0), At(focus.Current));
    }

    [Fact]
    public void A_tap_moves_the_focus_onto_the_tile_it_uncovered_and_an_undo_brings_it_back_with_the_tile()
    {
        using var h = Start(Cross);
        var focus = Focus(h);
        var top = TileAt(h, 0, 0);
        focus.FocusOn(top);
        Assert.True(focus.Tap());
        Assert.True(h.Tile(Array.IndexOf(h.Tiles, top)).selected);
        Assert.Equal(1, h.Board.playerTaps);
        // the nearest free tile to the tapped one: one of the two it covered, the first in reading order
        Assert.Equal(new Vector2(-0.5f, 0), At(focus.Current));
        h.Settle();

        h.Board.UndoRecord();
        h.Host.StepFrame();
        // it takes the focus as it sets off, and the two beneath are covered again at once
        Assert.Same(top, focus.Current);
        Assert.False(focus.IsFree(TileAt(h, -0.5f, 0)));
        h.Settle();
        Assert.Same(top, focus.Current);
    }

    [Fact]
    public void A_shuffle_leaves_the_focus_on_its_tile_and_the_hint_moves_it_off_the_tiles_it_takes()
    {
        using var h = Start(Cross);
        var focus = Focus(h);
        var far = TileAt(h, 2, 0);
        focus.FocusOn(far);
        h.Board.Refresh();
        h.Settle();
        Assert.Same(far, focus.Current);

        // tiles in level order: the two beneath, (2, 0), (0, 2), (0, −2), then the top one; the hint plays the A's
        h.Deal("BBAABA");
        h.Board.Hint();
        Assert.True(h.Tile(Array.IndexOf(h.Tiles, far)).selected);
        Assert.Equal(0, h.Board.playerTaps);
        var next = focus.Current;
        Assert.NotNull(next);
        Assert.NotSame(far, next);
        Assert.True(focus.IsFree(next));
    }

    [Fact]
    public void A_tile_that_is_moving_or_covered_is_not_tapped()
    {
        using var h = Start(Cross);
        var focus = Focus(h);
        var top = TileAt(h, 0, 0);
        focus.FocusOn(top);
        h.Board.Refresh();
        // the shuffle's flight: the tap waits, as the pointer would have to
        Assert.False(focus.Tap());
        Assert.False(h.Tile(Array.IndexOf(h.Tiles, top)).selected);
        Assert.Equal(0, h.Board.playerTaps);
    }

    /// <summary>
    /// A real layered level played by the keyboard's tap alone: at every frame the focus is on a tile the
    /// rule calls free, and once that tile has rested a frame the trigger boxes agree it is uncovered.
    /// </summary>
    [Theory]
    [InlineData(40, 3)]
    [InlineData(120, 5)]
    public void Played_by_taps_alone_the_focus_never_rests_on_a_covered_tile(int level, int seed)
    {
        using var h = new BoardHarness(seed: seed);
        h.Start(level);
        var focus = Focus(h);
        SceneObject? restingSince = null;
        for (int frame = 0; frame < 3000 && !h.Board.AlreadyWon && !h.Board.AlreadyLost; frame++)
        {
            if (frame % 6 == 0) focus.Tap();
            h.Host.StepFrame();
            var tile = focus.Current;
            if (tile is null) continue;
            Assert.True(focus.IsFree(tile), $"frame {frame}: the focus is on a covered tile");
            var t = tile.GetComponent<TileInGame>()!;
            if (t.isMoving) { restingSince = null; continue; }
            if (ReferenceEquals(restingSince, tile)) Assert.True(tile.Layer != 2 && t.collisionCount == 0, $"frame {frame}: the boxes cover the focused tile");
            restingSince = tile;
        }
        Assert.True(h.Board.AlreadyWon || h.Board.AlreadyLost, "the level did not end");
        Assert.True(h.Board.playerTaps > 0);
    }
}
