/*
 * Checks the editor's level model without a screen: placing and taking tiles, layer operations,
 * undo, the list of problems and the counts of free and hidden tiles. Grid points count in half
 * tiles, so x = 7 is 3.5 on the board, and two tiles of a layer overlap when they are less than
 * two steps apart both ways. The editing methods change the level in place and report what
 * happened, and the tests check that result together with the tiles left.
 */
namespace Tessel3.Tests.Editor;

public class EditorLevelTests
{
    private static EditorLevel WithTiles(params (int X, int Y)[] tiles)
    {
        var level = new EditorLevel();
        // Checked one by one, so that a set of tiles that overlap fails here and not later in the
        // test.
        foreach (var (x, y) in tiles) Assert.Equal(EditResult.Placed, level.Toggle(0, new GridPoint(x, y), mirror: false));
        return level;
    }

    [Theory]
    // a place a tile already holds takes it away; one that overlaps a tile of the layer is refused
    [InlineData(0, 0, EditResult.Removed, 0)]
    [InlineData(1, 1, EditResult.Blocked, 1)]
    [InlineData(2, 0, EditResult.Placed, 2)]     // a tile apart: the edges touch, no overlap
    [InlineData(8, 0, EditResult.Outside, 1)]    // beyond x = 3.5
    [InlineData(0, 11, EditResult.Outside, 1)]   // above y = 5
    [InlineData(0, -7, EditResult.Outside, 1)]   // below y = -3, where the tray is
    public void Keys_toggle_a_place_of_the_layer(int x, int y, EditResult expected, int tilesAfter)
    {
        // Each row starts from this one tile: 0 afterwards means it was taken, 1 that the level
        // was left as it was.
        var level = WithTiles((0, 0));
        Assert.Equal(expected, level.Toggle(0, new GridPoint(x, y), mirror: false));
        Assert.Equal(tilesAfter, level.TileCount);
    }

    /// <summary>
    /// The tap looks for a tile under the point before it rounds: (-0.4, 0.4) would round to the
    /// place (-1, 1), which overlaps the first tile and would be refused.
    /// </summary>
    [Fact]
    public void A_click_inside_a_tile_takes_it_away_and_elsewhere_puts_one_on_the_nearest_half_tile()
    {
        var level = WithTiles((0, 0));
        // In half tiles the point is (2.6, -1.6), which rounds to (3, -2).
        Assert.Equal(EditResult.Placed, level.Tap(0, 1.3f, -0.8f, mirror: false));
        Assert.Equal(new GridPoint(3, -2), level.Layers[0].Tiles[1]);
        // 0.4 off the first tile's centre is still on that tile
        Assert.Equal(EditResult.Removed, level.Tap(0, -0.4f, 0.4f, mirror: false));
        Assert.Equal(new[] { new GridPoint(3, -2) }, level.Layers[0].Tiles);
    }

    [Fact]
    public void Mirror_places_and_takes_the_twin_across_the_middle_once()
    {
        var level = new EditorLevel();
        level.Toggle(0, new GridPoint(3, 4), mirror: true);
        Assert.Equal(new[] { new GridPoint(3, 4), new GridPoint(-3, 4) }, level.Layers[0].Tiles);
        // the middle column is its own mirror
        level.Toggle(0, new GridPoint(0, -2), mirror: true);
        // Two twins and one tile in the middle, not two in the middle.
        Assert.Equal(3, level.TileCount);
        // Either twin takes both away: this is the left one, while the pair was placed from the
        // right.
        level.Toggle(0, new GridPoint(-3, 4), mirror: true);
        Assert.Equal(new[] { new GridPoint(0, -2) }, level.Layers[0].Tiles);
    }

    [Fact]
    public void Layers_are_added_above_moved_shifted_and_removed_with_their_tiles()
    {
        var level = WithTiles((0, 0), (6, 10));
        int top = level.AddLayer(0);
        Assert.Equal(1, top);
        level.Toggle(top, new GridPoint(1, 1), mirror: false);
        // a shift that would push the tile at (3, 5) off the board is refused, one down is not
        Assert.Equal(EditResult.Outside, level.ShiftLayer(0, new GridPoint(1, 1)));
        // The second tile goes from (6, 10) to (7, 9), the last column allowed. Neither tile kept
        // anything of the refused shift before.
        Assert.Equal(EditResult.Changed, level.ShiftLayer(0, new GridPoint(1, -1)));
        Assert.Equal(new[] { new GridPoint(1, -1), new GridPoint(7, 9) }, level.Layers[0].Placed);
        // Returns the index the layer has after the move, so the caller can go on editing the same
        // layer.
        Assert.Equal(0, level.MoveLayer(1, -1));
        Assert.Equal(new[] { new GridPoint(1, 1) }, level.Layers[0].Placed);
        // Already at the bottom, so the layer stays and its index comes back unchanged.
        Assert.Equal(0, level.MoveLayer(0, -1));
        Assert.Equal(0, level.RemoveLayer(0));
        Assert.Equal(2, level.TileCount);
        // the last layer is emptied, never taken away
        Assert.Equal(0, level.RemoveLayer(0));
        Assert.Single(level.Layers);
        Assert.Equal(0, level.TileCount);
    }

    [Fact]
    public void Undo_and_redo_step_through_copies_and_a_new_change_drops_the_redo()
    {
        var history = new EditorHistory();
        var level = new EditorLevel();
        // Keep comes before each change and has to store a copy, because Toggle then alters this
        // same object.
        history.Keep(level);
        level.Toggle(0, new GridPoint(0, 0), false);
        history.Keep(level);
        level.Toggle(0, new GridPoint(4, 0), false);

        level = history.Undo(level)!;
        Assert.Equal(1, level.TileCount);
        level = history.Redo(level)!;
        Assert.Equal(2, level.TileCount);
        level = history.Undo(level)!;
        // Keeping a state after an undo is what drops the redo; the undone tile at (4, 0) cannot
        // come back.
        history.Keep(level);
        level.Toggle(0, new GridPoint(-4, 0), false);
        Assert.False(history.CanRedo);
        // The kept states come back newest first, with one tile and then none, and null says there
        // is nothing left to undo.
        Assert.Equal(1, history.Undo(level)!.TileCount);
        Assert.Equal(0, history.Undo(level)!.TileCount);
        Assert.Null(history.Undo(level));
    }

    [Theory]
    [InlineData(0, "editor.problem.empty")]
    [InlineData(2, "editor.problem.too_few")]
    [InlineData(4, "editor.problem.triples")]
    [InlineData(6, null)]
    public void What_is_wrong_follows_the_tile_count(int tiles, string? key)
    {
        var level = new EditorLevel();
        // The tiles stand two half tiles apart, so they touch without overlapping; the sixth is at
        // x = 4, well inside the board.
        for (int i = 0; i < tiles; i++) level.Toggle(0, new GridPoint(-6 + 2 * i, 0), false);
        var problems = LevelProblems.Of(level);
        Assert.Equal(key is null ? Array.Empty<string>() : new[] { key }, problems.Select(p => p.Key));
        if (tiles == 4) Assert.Equal("4 tiles: tiles go in threes, so the game leaves 1 out. Add 2 or take 1 away.", problems[0].Text);
    }

    [Fact]
    public void An_empty_layer_among_others_is_named_by_its_number()
    {
        // Three tiles raise no problem of their own, so the empty layer is the single one
        // reported. Its index is 1 and the text counts from 1.
        var level = WithTiles((0, 0), (2, 0), (4, 0));
        level.AddLayer(0);
        Assert.Equal("Layer 2 has no tiles and is left out.", Assert.Single(LevelProblems.Of(level)).Text);
    }

    [Fact]
    public void Free_and_hidden_tiles_are_read_from_the_layers_above()
    {
        var level = WithTiles((0, 0), (4, 0), (-4, 0));
        int top = level.AddLayer(0);
        level.Toggle(top, new GridPoint(0, 0), false);   // exactly over the first
        level.Toggle(top, new GridPoint(3, 1), false);   // half over the second
        // Free are the two upper tiles and the lower one at (-4, 0). The half-covered tile at (4,
        // 0) is neither free nor hidden, so one tile of five is hidden.
        Assert.Equal(3, BoardShape.FreeCount(level));
        Assert.Equal(1 / 5.0, BoardShape.HiddenShare(level), 6);
    }
}
