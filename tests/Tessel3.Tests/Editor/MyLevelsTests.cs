namespace Tessel3.Tests.Editor;

public sealed class MyLevelsTests : IDisposable
{
    private const string Good = "{\"p\":[0,0,0,20],\"l\":[{\"p\":[0,0,0],\"t\":[[-100,0,0],[0,0,0],[100,0,0]]}]}";
    private readonly string _data = Directory.CreateTempSubdirectory("tessel3-mylevels-").FullName;
    private readonly MyLevels _levels;

    public MyLevelsTests() => _levels = new MyLevels(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private string[] FilesInData() =>
        Directory.GetFiles(_data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_data, f)).Order().ToArray();

    [Fact]
    public void Saved_levels_are_listed_reopened_renamed_and_deleted_inside_the_folder()
    {
        Assert.Null(_levels.Save("Row", Good));
        Assert.Null(_levels.Save("../Other", Good.Replace("20]", "40]")));
        Assert.Equal(new[] { "my-levels/Other.json", "my-levels/Row.json" }, FilesInData());

        Assert.Equal(new[] { ("Other", 40), ("Row", 20) }, _levels.List().Select(e => (e.Name, e.Level!.Number)));
        Assert.Equal(Good, _levels.Open("Row", out _)!.Text);

        Assert.Contains("there already", _levels.Rename("Row", "Other"));
        Assert.Null(_levels.Rename("Row", "/tmp/Row two"));
        Assert.Null(_levels.Delete("Other"));
        Assert.Equal(new[] { "my-levels/tmpRow two.json" }, FilesInData());
        Assert.Equal("tmpRow two 2", _levels.FreeName("tmpRow two"));
    }

    [Fact]
    public void A_text_the_game_would_not_play_is_never_written()
    {
        var problem = _levels.Save("Broken", Good.Replace("[100,0,0]", "[100,0]"));
        Assert.StartsWith("the level cannot be saved: ", problem);
        Assert.Empty(FilesInData());
    }

    [Fact]
    public void A_damaged_file_in_the_folder_is_listed_with_what_is_wrong()
    {
        Directory.CreateDirectory(_levels.Folder);
        File.WriteAllText(Path.Combine(_levels.Folder, "bad.json"), "{\"p\":[0,0,0],\"l\":[");
        File.WriteAllText(Path.Combine(_levels.Folder, "notes.txt"), "not a level");
        var entry = Assert.Single(_levels.List());
        Assert.Equal("bad", entry.Name);
        Assert.Null(entry.Level);
        Assert.Contains("not a level text", entry.Problem);
    }

    [Fact]
    public void A_link_at_a_level_s_name_is_replaced_by_the_save_not_written_through()
    {
        Directory.CreateDirectory(_levels.Folder);
        string outside = Path.Combine(_data, "outside.txt");
        File.WriteAllText(outside, "keep");
        File.CreateSymbolicLink(Path.Combine(_levels.Folder, "Row.json"), outside);
        Assert.Null(_levels.Save("Row", Good));
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal(Good, File.ReadAllText(Path.Combine(_levels.Folder, "Row.json")));
    }
}
