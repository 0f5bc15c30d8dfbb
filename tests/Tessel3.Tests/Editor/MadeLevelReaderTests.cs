using System.Text;

namespace Tessel3.Tests.Editor;

public sealed class MadeLevelReaderTests : IDisposable
{
    private const string Good = "{\"p\":[0,0,0,20],\"l\":[{\"p\":[0,0,0],\"t\":[[-100,0,0],[0,0,0],[100,0,0]]}]}";
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-reader-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string Layer(int tiles) =>
        "{\"p\":[0,0,0],\"t\":[" + string.Join(",", Enumerable.Range(0, tiles).Select(i => $"[{i % 7 * 100 - 300},{i / 7 % 8 * 100},0]")) + "]}";

    public static TheoryData<string, string> Refused => new()
    {
        { "", "not a level text" },
        { "{\"p\":[0,0,0],\"l\":[", "not a level text" },
        { "[1,2,3]", "not a level text" },
        { "{\"p\":[0,0,0]}", "no layers" },
        { "{\"p\":[0,0,0],\"l\":[null]}", "a layer lacks" },
        { "{\"p\":[0,0,0], \"l\":[]}", "white space" },
        { "\uFEFF" + Good, "white space" },
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[]}]}", "no tiles" },
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[1,2]]}]}", "three numbers" },
        { "{\"p\":[0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[200,0,0]]}]}", "three are needed" },
        // an extra key holding the letter t would shift every layer's tiles in the game's scan
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[200,0,0]]}],\"author\":1}", "the letter t" },
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0]]}]}", "fewer than three" },
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[\"x\",0,0]]}]}", "not a level text" },
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[\"NaN\",0,0]]}]}", "format" },
        { "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[400,0,0]]}]}", "outside the board" },
        { "{\"p\":[0,-400,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[200,0,0]]}]}", "outside the board" },
        { "{\"p\":[0,0,0],\"l\":[" + string.Join(",", Enumerable.Repeat(Layer(56), 18)) + "]}", "more than the 1000" },
        { "{\"p\":[0,0,0],\"l\":[" + string.Join(",", Enumerable.Repeat(Layer(1), 101)) + "]}", "layers, more than" },
        { "{\"p\":[0,0,0],\"l\":[" + new string('[', 5000) + "]}", "not a level text" },
        { new string('1', MadeLevelReader.MaxBytes + 1), "bytes, more than" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_hostile_text_is_refused_with_one_line_saying_why(string text, string why)
    {
        var problem = MadeLevelReader.Check(text);
        Assert.NotNull(problem);
        Assert.Contains(why, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_level_the_board_can_play_passes_and_carries_its_number()
    {
        Assert.Null(MadeLevelReader.Check(Good));
        string path = Path.Combine(_dir, "Three in a row.json");
        File.WriteAllText(path, Good);
        var level = MadeLevelReader.ReadFile(path, out var problem);
        Assert.Null(problem);
        Assert.Equal(new MadeLevel("Three in a row", Good, 20), level);
    }

    [Fact]
    public void Every_committed_level_passes()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(TestPaths.Data, "levels")))
            Assert.True(MadeLevelReader.Check(File.ReadAllText(file)) is null, file);
    }

    [Fact]
    public void Files_that_are_not_plain_small_utf8_files_are_refused()
    {
        string link = Path.Combine(_dir, "link.json"), target = Path.Combine(_dir, "target.json");
        File.WriteAllText(target, Good);
        File.CreateSymbolicLink(link, target);
        string latin = Path.Combine(_dir, "latin.json");
        File.WriteAllBytes(latin, Encoding.Latin1.GetBytes(Good.Replace("\"p\"", "\"\u00e9\"")));
        string big = Path.Combine(_dir, "big.json");
        File.WriteAllText(big, new string(' ', MadeLevelReader.MaxBytes + 1));

        foreach (var (path, why) in new[] { (link, "link"), (latin, "UTF-8"), (big, "bytes"), (_dir, "folder"), (Path.Combine(_dir, "none.json"), "no such file") })
        {
            Assert.Null(MadeLevelReader.ReadFile(path, out var problem));
            Assert.Contains(why, problem);
        }
    }
}
