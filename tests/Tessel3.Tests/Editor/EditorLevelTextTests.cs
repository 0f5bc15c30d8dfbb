/*
 * Checks the conversion between an EditorLevel and the game's JSON text in both directions.
 * Several tests write a level with ToText, read it with the game's own LevelReader and compare
 * positions and depths, so that editor and board agree on where a tile lies and which is drawn
 * over which. Others begin with a text, from the level files or made by hand, and check what
 * FromText keeps and what Difference reports. In the text 100 units are one tile, which is two
 * steps of the editor's grid.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Editor;

public class EditorLevelTextTests
{
    /// <summary>
    /// The bottom layer lies at y = 1 on the board and the top one at y = 1.5, so the tests can
    /// tell the layers apart by a tile's y.
    /// </summary>
    private static EditorLevel TwoLayers()
    {
        var level = new EditorLevel { Number = 57 };
        foreach (var x in new[] { -4, 0, 4 }) level.Toggle(0, new GridPoint(x, 2), false);
        int top = level.AddLayer(0);
        level.ShiftLayer(top, new GridPoint(1, 1));
        // Toggle takes places on the board, and the layer's offset is taken off for the text: (-2,
        // 3) less (1, 1) is (-3, 2), written as -150, 100.
        foreach (var x in new[] { -2, 2, 6 }) level.Toggle(top, new GridPoint(x, 3), false);
        return level;
    }

    [Fact]
    public void The_text_is_the_game_s_compact_form_with_the_top_layer_first_and_the_number_fourth()
    {
        Assert.Equal("{\"p\":[0,0,0,57],\"l\":[{\"p\":[50,50,-100],\"t\":[[-150,100,0],[50,100,0],[250,100,0]]},"
            + "{\"p\":[0,0,0],\"t\":[[-200,100,0],[0,100,0],[200,100,0]]}]}", EditorLevelText.ToText(TwoLayers()));
    }

    [Fact]
    public void The_game_s_parse_places_every_tile_where_the_editor_shows_it_with_the_top_layer_drawn_over()
    {
        var level = TwoLayers();
        var item = LevelReader.Read(EditorLevelText.ToText(level), level.Number).Level!;
        var placed = item.tiles.Select(t => (t.x, t.y)).ToHashSet();
        // Placed includes the layer's offset, which the game's reader adds as well. As sets, the
        // two are compared without regard to order.
        var shown = level.Layers.SelectMany(l => l.Placed).Select(p => (p.WorldX, p.WorldY)).ToHashSet();
        Assert.Equal(shown, placed);
        // bottom layer in the band 0..99, the top one in 100..199
        Assert.All(item.tiles.Where(t => t.y == 1f), t => Assert.InRange(t.z, 0, 99));
        Assert.All(item.tiles.Where(t => t.y == 1.5f), t => Assert.InRange(t.z, 100, 199));
        // Null means that the check of made levels has no complaint.
        Assert.Null(MadeLevelReader.Check(EditorLevelText.ToText(level)));
    }

    [Fact]
    public void Reading_a_text_back_gives_the_same_level()
    {
        var level = TwoLayers();
        // The 1 serves when the text holds no number; here the 57 in the text wins.
        var back = EditorLevelText.FromText(EditorLevelText.ToText(level), number: 1);
        // Compares the written texts, which covers tiles, offsets, layer order and number at once.
        Assert.Equal(EditorLevelText.ToText(level), EditorLevelText.ToText(back));
        Assert.Equal(57, back.Number);
    }

    [Theory]
    [InlineData(1), InlineData(100), InlineData(380)]
    public void A_committed_level_opens_with_its_tiles_where_the_board_puts_them(int number)
    {
        string text = File.ReadAllText(Path.Combine(TestPaths.Data, "levels", number + ".json"));
        var level = EditorLevelText.FromText(text, number);
        Assert.Equal(number, level.Number);
        // Sorted on both sides, because the editor keeps its layers from the bottom up and the
        // text may list them otherwise.
        var board = LevelReader.Read(text, number).Level!.tiles.Select(t => (t.x, t.y)).Order().ToList();
        var shown = level.Layers.SelectMany(l => l.Placed).Select(p => (p.WorldX, p.WorldY)).Order().ToList();
        Assert.Equal(board, shown);
        // and saved again, it plays the same board in the same drawing order
        var again = LevelReader.Read(EditorLevelText.ToText(level), number).Level!.tiles;
        // Not sorted this time: the order of the tiles has to survive the round trip too.
        Assert.Equal(LevelReader.Read(text, number).Level!.tiles.Select(t => (t.x, t.y)).ToList(), again.Select(t => (t.x, t.y)).ToList());
    }

    /// <summary>
    /// The tiles in the order the game reads them, with their depth, so that comparing two boards
    /// covers places, drawing and order.
    /// </summary>
    private static List<(float X, float Y, float Z)> Board(string text, int number) =>
        LevelReader.Read(text, number).Level!.tiles.Select(t => (t.x, t.y, t.z)).ToList();

    [Fact]
    public void Every_committed_level_opened_and_written_back_plays_the_same_tiles_in_the_same_order()
    {
        // Gathers the names instead of stopping at the first, so one run shows every file that
        // changes.
        var changed = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(TestPaths.Data, "levels"), "*.json"))
        {
            int number = int.Parse(Path.GetFileNameWithoutExtension(file), System.Globalization.CultureInfo.InvariantCulture);
            string text = File.ReadAllText(file);
            var level = EditorLevelText.FromText(text, number);
            if (!Board(text, number).SequenceEqual(Board(EditorLevelText.ToText(level), number)) || EditorLevelText.Difference(text, level) is not null)
                changed.Add(Path.GetFileName(file));
        }
        Assert.True(changed.Count == 0, "changed by the editor: " + string.Join(", ", changed));
    }

    // the top layer (first in the text) holds a place twice and another three times, as a file from elsewhere may
    private const string Stacked = "{\"p\":[0,0,0,4],\"l\":[{\"p\":[0,0,-100],\"t\":[[0,100,0],[0,100,0],[100,0,0],[-100,0,0],[-100,0,0],[-100,0,0]]},"
        + "{\"p\":[50,-50,0],\"t\":[[0,0,0],[100,0,0],[-200,0,0]]}]}";

    [Fact]
    public void Tiles_a_layer_holds_on_one_place_are_kept_stacked_and_written_back_as_they_play()
    {
        var level = EditorLevelText.FromText(Stacked, 1);
        Assert.Equal(9, level.TileCount);
        // The editor lists the bottom layer first, the text the top one. The top layer's six tiles
        // lie on three places, which leaves 3 stacked: one from the pair and two from the three.
        Assert.Equal(new[] { 0, 3 }, level.Layers.Select(l => l.Stacked));
        Assert.Equal(Board(Stacked, 4), Board(EditorLevelText.ToText(level), 4));
        Assert.Null(EditorLevelText.Difference(Stacked, level));
        // the top layer half covers every tile of the bottom one; of each stack only its top tile is free
        Assert.Equal(3, BoardShape.FreeCount(level));
        // The three hidden tiles are the stacked ones; the bottom layer is half covered at most,
        // which does not hide a tile.
        Assert.Equal(3 / 9.0, BoardShape.HiddenShare(level), 6);
        var stacked = Assert.Single(LevelProblems.Of(level));
        Assert.Equal(("editor.problem.stacked", "3 tiles lie under another on the same place of their layer, where no player sees them. A click takes the top one."),
            (stacked.Key, stacked.Text));

        // a click takes one tile of the stack, not the stack
        int top = level.Layers.FindIndex(l => l.Stacked > 0);
        // (-2, 0) is -1, 0 on the board, where three tiles lie. One goes, so 9 tiles become 8 and
        // 3 stacked become 2.
        Assert.Equal(EditResult.Removed, level.Toggle(top, new GridPoint(-2, 0), mirror: false));
        Assert.Equal((8, 2), (level.TileCount, level.Layers[top].Stacked));
    }

    /// <summary>
    /// In the first text -130 and 130 go to -150 and 150, the nearest multiples of 50, while 0 and
    /// 200 are on the grid already.
    /// </summary>
    [Theory]
    // off the half-tile grid: both tiles of the first layer move
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[-130,0,0],[130,0,0],[0,200,0]]}]}", "2 tiles moved onto the editor's half-tile places")]
    // a tile's own depth lifts it over the layer above, which the editor's bands do not keep
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,150],[200,0,0],[-200,0,0]]},{\"p\":[0,0,-100],\"t\":[[0,0,0]]}]}",
        "some tiles lie over one another in another order")]
    // two layers in one band: the editor gives each a band of its own
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,50,0],\"t\":[[0,0,0]]},{\"p\":[0,0,0],\"t\":[[-50,0,0],[50,0,0]]}]}",
        "some tiles lie over one another in another order")]
    public void A_text_the_grid_cannot_hold_as_it_is_says_what_opening_changes(string text, string difference)
    {
        // The game takes each text as it is, so the difference comes from the editor's grid and
        // bands and not from a bad file.
        Assert.Null(MadeLevelReader.Check(text));
        Assert.Equal(difference, EditorLevelText.Difference(text, EditorLevelText.FromText(text, 1)));
    }

    [Fact]
    public void The_deal_order_changes_the_order_of_the_layers_in_the_text_and_not_their_drawing()
    {
        var level = TwoLayers();
        level.NextDeal();
        Assert.Equal(DealOrder.BottomUp, level.Deal);
        var text = EditorLevelText.ToText(level);
        // The layer without an offset is the bottom one, and it now comes first.
        Assert.StartsWith("{\"p\":[0,0,0,57],\"l\":[{\"p\":[0,0,0],", text);
        var item = LevelReader.Read(text, 57).Level!;
        // The layer at y = 1.5 keeps the upper band although it is now written last: its depth
        // does not follow its place in the text.
        Assert.All(item.tiles.Where(t => t.y == 1.5f), t => Assert.InRange(t.z, 100, 199));
        // a made level has no written order to go back to
        level.NextDeal();
        Assert.Equal(DealOrder.TopDown, level.Deal);
    }

    [Fact]
    public void Empty_layers_are_left_out_of_the_text()
    {
        var level = TwoLayers();
        // One empty layer goes on top and the next between the two filled ones, so both positions
        // are covered.
        level.AddLayer(1);
        level.AddLayer(0);
        Assert.Equal(2, JsonText.Deserialize<LevelData>(EditorLevelText.ToText(level)).l.Count);
    }
}
