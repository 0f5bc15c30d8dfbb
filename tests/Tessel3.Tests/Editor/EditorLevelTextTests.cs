using Tessel3.Platform;

namespace Tessel3.Tests.Editor;

public class EditorLevelTextTests
{
    private static EditorLevel TwoLayers()
    {
        var level = new EditorLevel { Number = 57 };
        foreach (var x in new[] { -4, 0, 4 }) level.Toggle(0, new GridPoint(x, 2), false);
        int top = level.AddLayer(0);
        level.ShiftLayer(top, new GridPoint(1, 1));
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
        var shown = level.Layers.SelectMany(l => l.Placed).Select(p => (p.WorldX, p.WorldY)).ToHashSet();
        Assert.Equal(shown, placed);
        // bottom layer in the band 0..99, the top one in 100..199
        Assert.All(item.tiles.Where(t => t.y == 1f), t => Assert.InRange(t.z, 0, 99));
        Assert.All(item.tiles.Where(t => t.y == 1.5f), t => Assert.InRange(t.z, 100, 199));
        Assert.Null(MadeLevelReader.Check(EditorLevelText.ToText(level)));
    }

    [Fact]
    public void Reading_a_text_back_gives_the_same_level()
    {
        var level = TwoLayers();
        var back = EditorLevelText.FromText(EditorLevelText.ToText(level), number: 1);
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
        var board = LevelReader.Read(text, number).Level!.tiles.Select(t => (t.x, t.y)).Order().ToList();
        var shown = level.Layers.SelectMany(l => l.Placed).Select(p => (p.WorldX, p.WorldY)).Order().ToList();
        Assert.Equal(board, shown);
        // and saved again, it plays the same board in the same drawing order
        var again = LevelReader.Read(EditorLevelText.ToText(level), number).Level!.tiles;
        Assert.Equal(LevelReader.Read(text, number).Level!.tiles.Select(t => (t.x, t.y)).ToList(), again.Select(t => (t.x, t.y)).ToList());
    }

    [Fact]
    public void The_deal_order_changes_the_order_of_the_layers_in_the_text_and_not_their_drawing()
    {
        var level = TwoLayers();
        level.NextDeal();
        Assert.Equal(DealOrder.BottomUp, level.Deal);
        var text = EditorLevelText.ToText(level);
        Assert.StartsWith("{\"p\":[0,0,0,57],\"l\":[{\"p\":[0,0,0],", text);
        var item = LevelReader.Read(text, 57).Level!;
        Assert.All(item.tiles.Where(t => t.y == 1.5f), t => Assert.InRange(t.z, 100, 199));
        // a made level has no written order to go back to
        level.NextDeal();
        Assert.Equal(DealOrder.TopDown, level.Deal);
    }

    [Fact]
    public void Empty_layers_are_left_out_of_the_text()
    {
        var level = TwoLayers();
        level.AddLayer(1);
        level.AddLayer(0);
        Assert.Equal(2, JsonText.Deserialize<LevelData>(EditorLevelText.ToText(level)).l.Count);
    }
}
