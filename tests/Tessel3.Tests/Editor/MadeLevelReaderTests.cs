/*
 * Checks which level texts and files MadeLevelReader accepts. Check works on the text alone and
 * returns null or a reason, while ReadFile adds the level's name and number and hands the reason
 * out beside a null level. The file tests write into a temporary folder that belongs to one test
 * case, as xUnit builds a new instance for each.
 */
namespace Tessel3.Tests.Editor;

public sealed class MadeLevelReaderTests : IDisposable
{
    /// <summary>
    /// The tests derive their variants by replacing ",20]" or "[100,0,0]", each found once in this
    /// text. Keep both when editing it, since Replace returns the text unchanged when it finds
    /// nothing.
    /// </summary>
    private const string Good = "{\"p\":[0,0,0,20],\"l\":[{\"p\":[0,0,0],\"t\":[[-100,0,0],[0,0,0],[100,0,0]]}]}";
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-reader-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // the game's level reader refuses what no board can play; a made level keeps its tiles where a player can reach them
    [Theory]
    [InlineData("{\"p\":[0,0,0],\"l\":[", "not a level text")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0]]}]}", "fewer than three")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[400,0,0]]}]}", "outside the board")]
    [InlineData("{\"p\":[0,-400,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[200,0,0]]}]}", "outside the board")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[200,0,0]]}]}", null)]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[-350,500,0],[350,-300,0],[0,0,0]]}]}", null)]
    [MemberData(nameof(Stacks))]
    public void A_text_passes_when_the_board_can_play_it_inside_the_board(string text, string? why)
    {
        // A tile's place counts together with the offset in the text's first "p": tiles at height
        // 0 under an offset of -400 are refused, while a tile at -300 under no offset passes.
        var problem = MadeLevelReader.Check(text);
        if (why is null) Assert.Null(problem);
        else
        {
            Assert.Contains(why, problem);
            // The reason has to stay on one line.
            Assert.DoesNotContain("\n", problem!);
        }
    }

    /// <summary>One tile a layer on one spot: as many layers as the editor draws, and one more.</summary>
    public static TheoryData<string, string?> Stacks => new()
    {
        { Stack(EditorLevel.MaxLayers + 1), $"it has {EditorLevel.MaxLayers + 1} layers, more than the {EditorLevel.MaxLayers} a made level may have" },
        { Stack(999), "it has 999 layers, more than" },
        { Stack(EditorLevel.MaxLayers - 2), null },
    };

    /// <summary>
    /// Layer i carries -i as its third number and holds a single tile, so the layer count is also
    /// the tile count and the passing case must stay at three or more.
    /// </summary>
    private static string Stack(int layers) =>
        "{\"p\":[0,0,0],\"l\":[" + string.Join(",", Enumerable.Range(0, layers).Select(i => $"{{\"p\":[0,0,{-i}],\"t\":[[0,0,0]]}}")) + "]}";

    [Fact]
    public void A_file_gives_the_level_named_after_it_with_the_number_it_carries()
    {
        string path = Path.Combine(_dir, "Three in a row.json");
        File.WriteAllText(path, Good);
        Assert.Equal(new MadeLevel("Three in a row", Good, 20), MadeLevelReader.ReadFile(path, out var problem));
        Assert.Null(problem);
        // no number, or one that is no level's, plays as level 1
        File.WriteAllText(path, Good.Replace(",20]", ",5000]"));
        // Only the number falls back, from 5000 to 1; the level itself is still read.
        Assert.Equal(1, MadeLevelReader.ReadFile(path, out _)!.Number);
    }

    [Fact]
    public void A_file_off_the_board_is_refused_naming_the_file()
    {
        string path = Path.Combine(_dir, "wide.json");
        File.WriteAllText(path, Good.Replace("[100,0,0]", "[900,0,0]"));
        Assert.Null(MadeLevelReader.ReadFile(path, out var problem));
        // The reason counts in tile widths, so the 900 in the text reads as 9.
        Assert.StartsWith($"the level file '{path}' cannot be played: a tile lies at (9, 0), outside the board", problem);
    }

    [Fact]
    public void Every_committed_level_passes()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(TestPaths.Data, "levels")))
            Assert.True(MadeLevelReader.Check(File.ReadAllText(file)) is null, file);
    }
}
