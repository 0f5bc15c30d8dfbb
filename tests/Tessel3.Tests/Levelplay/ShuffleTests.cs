/*
 * Checks Refresh, the shuffle that redeals the board's pictures and throws the layers out and
 * back, and the entry animation of a new level, which uses the same flight without dealing. Some
 * tests compare pictures and positions before and after. The timing tests step the host frame by
 * frame and note when each layer starts, when it lands and when the covering empty panel closes.
 * Layers follow one another at fixed delays, so these tests pick a frame time that divides the
 * delays evenly.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public class ShuffleTests
{
    /// <summary>
    /// Selected tiles are left out because they belong to the tray. Sorting makes the comparison
    /// one of counts, since a shuffle may put any picture anywhere.
    /// </summary>
    private static List<string> BoardLetters(BoardHarness h) =>
        h.Tiles.Where(t => SceneObject.IsAlive(t) && !t.GetComponent<TileInGame>()!.selected).Select(h.Letter).OrderBy(l => l).ToList();

    [Theory]
    [InlineData("DEF", "AABCCC", 1)]
    [InlineData("DEF", "AABCCC", 2)]
    [InlineData("BCD", "AAAAAA", 3)]
    public void A_shuffle_keeps_the_boards_picture_counts_and_leaves_the_tray_alone(string tray, string board, int seed)
    {
        using var h = new BoardHarness(seed: seed, levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        h.Start(1);
        h.Deal(tray + board);
        // The three tray letters differ, so they stay there unmatched and six tiles are left on
        // the board.
        h.TapAndSettle(0, 1, 2);
        var trayBefore = h.Board.bar.chosenTile.ToList();
        var places = h.Tiles.Select(t => t.Transform.Position).ToList();
        h.Board.Refresh();
        // Checked before any frame has passed: the pictures change inside Refresh itself, while
        // the tiles have yet to fly home.
        Assert.Equal(board.Select(c => c.ToString()).OrderBy(l => l), BoardLetters(h));
        Assert.Equal(trayBefore, h.Board.bar.chosenTile);
        Assert.Equal(tray, h.TrayLetters);
        Assert.True(h.EmptyPanelOpen);
        Assert.True(h.Host.StepUntil(() => !h.EmptyPanelOpen, 2f));
        h.Settle();
        Assert.Equal(places, h.Tiles.Select(t => t.Transform.Position));
    }

    [Fact]
    public void Four_layers_are_thrown_left_up_right_left_and_come_back_one_after_another()
    {
        // 40 frames a second: 0.075 s is exactly three frames and 0.3 s twelve
        var layers = Enumerable.Range(0, 4).Select(i => BoardHarness.Grid(3, 0, dy: -200 * i)).ToList();
        using var h = new BoardHarness(frameTime: 1f / 40f, levels: BoardHarness.Repeat(BoardHarness.Layers(layers)));
        h.Start(1);
        Assert.Equal(new List<int> { 0, 100, 200, 300 }, h.Board.LayerBases());
        var home = h.Tiles.Select(t => t.Transform.Position).ToArray();

        h.Board.Refresh();
        double t0 = h.Engine.Time.Time;
        // The directions repeat after three layers, so layer 3 goes left like layer 0.
        var thrown = new[] { new Vector3(-15, 0, 0), new Vector3(0, 15, 0), new Vector3(15, 0, 0), new Vector3(-15, 0, 0) };
        for (int layer = 1; layer < 4; layer++)
            for (int k = 0; k < 3; k++)
                Assert.Equal(home[layer * 3 + k] + thrown[layer], h.Tiles[layer * 3 + k].Transform.Position);
        // layer 0 is already on its way back from its thrown place
        Assert.True(h.Tile(0).isMoving);
        // cache holds the home position throughout the flight, which is where the tile returns to.
        Assert.Equal(home[0] + thrown[0], h.Tile(0).cache + thrown[0]);

        var started = new double?[4];
        var landed = new double?[4];
        double? inputBack = null;
        // Samples before stepping, so a layer that is moving when Refresh returns is recorded at
        // 0. null means not seen yet, and a landing counts only after a start, or a layer still
        // waiting at its thrown place would pass for landed.
        while (h.Engine.Time.Time - t0 < 1.0)
        {
            for (int layer = 0; layer < 4; layer++)
            {
                var tile = h.Tile(layer * 3);
                if (started[layer] is null && tile.isMoving) started[layer] = h.Engine.Time.Time - t0;
                if (started[layer] is not null && landed[layer] is null && !tile.isMoving) landed[layer] = h.Engine.Time.Time - t0;
            }
            if (inputBack is null && !h.EmptyPanelOpen) inputBack = h.Engine.Time.Time - t0;
            h.Host.StepFrame();
        }
        Assert.Equal(new[] { 0, 0.075, 0.15, 0.225 }, started.Select(s => Math.Round(s!.Value, 3)));
        // Each flight takes 0.3 s, so layer 3 lands at 3 * 0.075 + 0.3 = 0.525 s. Input returns
        // one more delay of 0.075 s later, at 0.6 s, when no layer is in the air.
        Assert.Equal(new[] { 0.3, 0.375, 0.45, 0.525 }, landed.Select(s => Math.Round(s!.Value, 3)));
        Assert.Equal(0.6, Math.Round(inputBack!.Value, 3));
        Assert.Equal(home, h.Tiles.Select(t => t.Transform.Position));
    }

    [Fact]
    public void A_tile_moves_with_the_layer_whose_band_holds_its_order()
    {
        // orders 99 (layer 0), 100 (layer 1) and 100 again, given in layer 2 but inside layer 1's band
        var text = "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[-300,0,99]]},{\"p\":[0,0,-100],\"t\":[[0,0,0]]},{\"p\":[0,0,-200],\"t\":[[300,0,-100]]}]}";
        // Three layers of one tile each make a whole triple, so trimming leaves them all.
        using var h = new BoardHarness(levels: BoardHarness.Repeat(text));
        h.Start(1);
        var home = h.Tiles.Select(t => t.Transform.Position).ToArray();
        h.Board.Refresh();
        Assert.True(h.Tile(0).isMoving);                                              // layer 0 (left) is back in flight at once
        Assert.Equal(home[1] + new Vector3(0, 15, 0), h.Tiles[1].Transform.Position);  // up with layer 1
        // Its order is -100 - (-200) = 100, inside the band 100 to 199. Going by the layer it was
        // written in would have sent it right.
        Assert.Equal(home[2] + new Vector3(0, 15, 0), h.Tiles[2].Transform.Position);  // up with layer 1, not right
    }

    [Fact]
    public void A_tile_flying_home_after_undo_keeps_its_picture_and_is_not_thrown()
    {
        using var h = new BoardHarness(seed: 4, levels: BoardHarness.Repeat(BoardHarness.Flat(21)));
        h.Start(1);
        h.Deal("ABCDEFGHABCDEFGHABCDE");
        var home = h.Tiles[0].Transform.Position;
        h.TapAndSettle(0);
        h.Board.UndoRecord();
        // Two frames leave the tile between tray and board, which is the state under test: no
        // longer selected, but not yet home.
        h.Host.StepFrames(2);
        var mid = h.Tiles[0].Transform.Position;
        var picture = StackInBoard.PictureOf(h.Tiles[0]);
        h.Board.Refresh();
        Assert.Same(picture, StackInBoard.PictureOf(h.Tiles[0]));
        // A thrown tile would be 15 units away at this point.
        Assert.Equal(mid, h.Tiles[0].Transform.Position);
        h.Settle();
        Assert.True(h.Host.StepUntil(() => !h.EmptyPanelOpen, 2f));
        h.Settle();
        Assert.Equal(home, h.Tiles[0].Transform.Position);
    }

    [Fact]
    public void The_entry_animation_deals_nothing_and_the_first_tap_comes_when_the_cover_closes()
    {
        var layers = Enumerable.Range(0, 4).Select(i => BoardHarness.Grid(3, 0, dy: -200 * i)).ToList();
        using var h = new BoardHarness(frameTime: 1f / 40f, levels: BoardHarness.Repeat(BoardHarness.Layers(layers)));
        var codes = new List<int>();
        // Added before the level starts, so that the code sent during the start is recorded too.
        h.Channel.onTimeControl.Add(c => { codes.Add(c); return 0; });
        h.Board.StartNewGame(1);
        double t0 = h.Engine.Time.Time;
        // Read at the start of the entry and compared after it, so a redeal at either end of the
        // flight would show.
        var pictures = h.Tiles.Select(StackInBoard.PictureOf).ToList();
        Assert.Equal(1, h.LinesOf("RefreshAnimation"));
        Assert.Equal(1, h.LinesOf("RefreshQueue"));
        Assert.Equal(new[] { 1 }, codes);
        // press the top row's first tile every frame until it takes
        var target = h.Tiles[0];
        var home = new Vector3(-3.3f, 5f, 0);
        while (!target.GetComponent<TileInGame>()!.selected)
        {
            // Ends the test if the tap is never taken. PressWorld itself moves time on, as nothing
            // else in this loop does.
            Assert.True(h.Engine.Time.Time - t0 < 1.0);
            h.Host.PressWorld(home.X, home.Y);
        }
        // The cover closes at 0.6 s, and the press that succeeds takes one more frame of 0.025 s.
        Assert.Equal(0.6 + 0.025, Math.Round(h.Engine.Time.Time - t0, 3));
        Assert.Equal(pictures, h.Tiles.Select(StackInBoard.PictureOf));
    }

    [Fact]
    public void A_level_left_while_its_layers_fly_back_does_not_hurry_the_next_levels_entry()
    {
        // 40 frames a second, as above: a fresh entry brings its layers back at 0, 0.075, 0.15 and 0.225 s
        var layers = Enumerable.Range(0, 4).Select(i => BoardHarness.Grid(3, 0, dy: -200 * i)).ToList();
        using var h = new BoardHarness(frameTime: 1f / 40f, levels: BoardHarness.Repeat(BoardHarness.Layers(layers)));
        h.Start(1);
        h.Board.Refresh();
        // Two frames are 0.05 s, so layers 1 to 3 are still waiting for their return when the
        // level is left. If those waits outlived RefreshMemory, layer 1's would fire 0.025 s into
        // the next level instead of at 0.075 s.
        h.Host.StepFrames(2);
        h.Board.RefreshMemory();
        // Leaving the level must also close the cover, or the next level's input time would be
        // measured against a panel left over from this one.
        Assert.False(h.EmptyPanelOpen);

        h.Board.StartNewGame(2);
        double t0 = h.Engine.Time.Time;
        var started = new double?[4];
        double? inputBack = null;
        while (h.Engine.Time.Time - t0 < 1.0)
        {
            for (int layer = 0; layer < 4; layer++)
                if (started[layer] is null && h.Tile(layer * 3).isMoving) started[layer] = h.Engine.Time.Time - t0;
            if (inputBack is null && !h.EmptyPanelOpen) inputBack = h.Engine.Time.Time - t0;
            h.Host.StepFrame();
        }
        Assert.Equal(new[] { 0, 0.075, 0.15, 0.225 }, started.Select(s => Math.Round(s!.Value, 3)));
        Assert.Equal(0.6, Math.Round(inputBack!.Value, 3));
    }
}
