/*
 * Exercises MyLevels, the store of a player's own levels, against a real temporary folder with its
 * files in "my-levels" below it. Calls that change something return null on success and a reason
 * otherwise, so Assert.Null means that the step worked. Save, Open and Rename take a level's name,
 * which is cleaned first; OpenFile, RenameFile and DeleteFile take the exact file name that List
 * reports. Several tests put files there by hand, and have to create the folder themselves before
 * doing so.
 */
namespace Tessel3.Tests.Editor;

public sealed class MyLevelsTests : IDisposable
{
    private const string Good = "{\"p\":[0,0,0,20],\"l\":[{\"p\":[0,0,0],\"t\":[[-100,0,0],[0,0,0],[100,0,0]]}]}";
    private readonly string _data = Directory.CreateTempSubdirectory("tessel3-mylevels-").FullName;
    private readonly MyLevels _levels;

    public MyLevelsTests() => _levels = new MyLevels(_data);

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Looks through the whole data folder, not just "my-levels", so that a file written one level
    /// too high, as "../Other" would be if taken literally, shows up in the comparison.
    /// </summary>
    private string[] FilesInData() =>
        Directory.GetFiles(_data, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(_data, f)).Order().ToArray();

    [Fact]
    public void Saved_levels_are_listed_reopened_renamed_and_deleted_inside_the_folder()
    {
        Assert.Null(_levels.Save("Row", Good));
        Assert.Null(_levels.Save("../Other", Good.Replace("20]", "40]")));
        Assert.Equal(new[] { "my-levels/Other.json", "my-levels/Row.json" }, FilesInData());

        // The list comes sorted by name: Other was saved second but stands first.
        Assert.Equal(new[] { ("Other", 40), ("Row", 20) }, _levels.List().Select(e => (e.Name, e.Level!.Number)));
        Assert.Equal(Good, _levels.Open("Row", out _)!.Text);

        Assert.Contains("there already", _levels.Rename("Row", "Other"));
        Assert.Null(_levels.Rename("Row", "/tmp/Row two"));
        Assert.Null(_levels.Delete("Other"));
        // The slashes are dropped from "/tmp/Row two", so the file stays in the folder as "tmpRow
        // two.json".
        Assert.Equal(new[] { "my-levels/tmpRow two.json" }, FilesInData());
        // Numbering starts at 2, the bare name counting as the first.
        Assert.Equal("tmpRow two 2", _levels.FreeName("tmpRow two", out _));
    }

    [Fact]
    public void A_free_name_is_looked_for_up_to_a_bound_and_past_it_the_reason_is_one_line()
    {
        string longName = new('w', LevelName.MaxLength);
        Directory.CreateDirectory(_levels.Folder);
        foreach (var stem in new[] { "row", longName })
        {
            File.WriteAllText(_levels.PathOf(stem), Good);
            // Takes the numbers from 2 up to one below the bound, leaving just the last one for
            // FreeName to find.
            for (int i = 2; i < MyLevels.MaxNumbered; i++)
            {
                string suffix = " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The stem is shortened by the length of the suffix, as FreeName must do it: 40
                // letters with " 2" become 38 letters and the suffix. Cut differently, these files
                // would not take the names FreeName tries.
                File.WriteAllText(_levels.PathOf(stem[..Math.Min(stem.Length, LevelName.MaxLength - suffix.Length)] + suffix), Good);
            }
        }
        // the last number is still free; the long name gives way to it and stays within the length
        Assert.Equal($"row {MyLevels.MaxNumbered}", _levels.FreeName("row", out var problem));
        Assert.Null(problem);
        // The 36 letters kept leave four of the 40 places for the space and the number.
        Assert.Equal(longName[..36] + " " + MyLevels.MaxNumbered, _levels.FreeName(longName, out _));

        File.WriteAllText(_levels.PathOf($"row {MyLevels.MaxNumbered}"), Good);
        Assert.Null(_levels.FreeName("row", out problem));
        Assert.Equal($"no name is free: \"row\" and \"row 2\" to \"row {MyLevels.MaxNumbered}\" are all taken", problem);
    }

    [Fact]
    public void A_text_the_game_would_not_play_is_never_written()
    {
        // One tile loses its third number, which makes the text unreadable as a level; the check
        // has to come before the write, as no file may be left behind.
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
        // Single also shows that notes.txt is passed over, while the damaged .json keeps its
        // entry, with a null Level and a Problem.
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
        // Had the save written through the link, the level's text would stand here in place of
        // "keep".
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal(Good, File.ReadAllText(Path.Combine(_levels.Folder, "Row.json")));
    }

    [Fact]
    public void A_file_put_there_by_hand_is_renamed_deleted_and_opened_as_itself_not_as_the_file_its_name_cleans_to()
    {
        Directory.CreateDirectory(_levels.Folder);
        string longName = new string('x', LevelName.MaxLength + 20);
        // each pair cleans to one name: the device name and its mended form, a long name and its first 40 characters
        foreach (var (file, number) in new[] { ("CON", 1), ("CON_", 2), (longName, 3), (longName[..LevelName.MaxLength], 4) })
            File.WriteAllText(Path.Combine(_levels.Folder, file + ".json"), Good.Replace(",20]", $",{number}]"));
        // Keyed by file name because the cleaned names repeat: both CON.json and CON_.json are
        // called "CON_", and a repeated key would throw. The number written into each file tells
        // which one was really reached.
        var entries = _levels.List().ToDictionary(e => e.FileName);
        Assert.Equal(("CON_", 1), (entries["CON.json"].Name, entries["CON.json"].Level!.Number));
        Assert.Equal(3, _levels.OpenFile(longName + ".json", out _)!.Number);

        Assert.Null(_levels.DeleteFile("CON.json"));
        Assert.Null(_levels.RenameFile(longName + ".json", "long one"));
        // Number 1 is gone and number 2 remains, so the delete hit CON.json itself; number 3 has
        // the new name and number 4 was left alone.
        Assert.Equal(new[] { ("CON_", 2), ("long one", 3), (longName[..LevelName.MaxLength], 4) },
            _levels.List().Select(e => (e.Name, e.Level!.Number)).Order());
    }

    [Theory]
    [InlineData("../outside.json")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("sub/inner.json")]
    public void A_file_name_that_reaches_out_of_the_folder_is_refused(string fileName)
    {
        // A bad file name throws instead of returning a reason, unlike a failed delete or rename.
        // None of these files exists, so the name alone causes the refusal.
        Assert.Throws<InvalidOperationException>(() => _levels.DeleteFile(fileName));
        Assert.Throws<InvalidOperationException>(() => _levels.RenameFile(fileName, "x"));
    }

    [Fact]
    public void A_change_of_case_is_a_rename_and_another_level_of_that_spelling_is_kept()
    {
        Assert.Null(_levels.Save("Row", Good));
        Assert.Null(_levels.Rename("Row", "row"));
        Assert.Equal(new[] { "my-levels/row.json" }, FilesInData());
        Assert.Null(_levels.Save("Row", Good));
        // where case counts (here) both files stand, and the move refuses to overwrite the other one
        Assert.NotNull(_levels.Rename("Row", "row"));
        // Both files still being there shows that the refused rename neither overwrote row.json
        // nor removed Row.json.
        Assert.Equal(new[] { "my-levels/Row.json", "my-levels/row.json" }.Order(), FilesInData());
    }

    [Fact]
    public void A_file_that_cannot_be_reached_by_its_listed_name_is_not_said_to_be_deleted()
    {
        Directory.CreateDirectory(_levels.Folder);
        // a name in bytes that are no UTF-8 is listed with a stand-in character, which names no file
        byte[] raw = [.. System.Text.Encoding.UTF8.GetBytes(_levels.Folder + "/bad"), 0xff, .. "name.json"u8, 0];
        // The mode 0x1A4 is 644 in octal: the owner may read and write, others only read.
        int fd = creat(raw, 0x1A4);
        Assert.True(fd >= 0);
        Assert.Equal(0, close(fd));
        var entry = Assert.Single(_levels.List());
        Assert.Null(entry.Level);
        // Deleting a missing file with File.Delete raises no error, so success has to be judged by
        // whether the file was there.
        Assert.Contains("could not be deleted: there is no such file", _levels.DeleteFile(entry.FileName));
        Assert.Single(Directory.GetFiles(_levels.Folder));
        // a link to nothing is still a file of the folder, and goes
        File.CreateSymbolicLink(Path.Combine(_levels.Folder, "dangling.json"), "nowhere");
        Assert.Null(_levels.DeleteFile("dangling.json"));
        Assert.Single(Directory.GetFiles(_levels.Folder));
        // nor can the test's own clean-up reach it by name
        Assert.Equal(0, unlink(raw));
    }

    /// <summary>
    /// These three go straight to libc because .NET takes paths as strings and encodes them as
    /// UTF-8, which cannot produce a lone 0xff. A byte array is passed as it is, so the caller must
    /// end it with a zero.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int creat(byte[] path, int mode);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int unlink(byte[] path);

    [Fact]
    public void A_damaged_file_s_reason_names_the_file_not_its_path()
    {
        Directory.CreateDirectory(_levels.Folder);
        File.WriteAllText(Path.Combine(_levels.Folder, "bad.json"), "{\"p\":[0,0,0],\"l\":[");
        // MadeLevelReader.ReadFile puts the path it was given into its reason; a listed entry
        // shows only the file's own name.
        Assert.StartsWith("the level file 'bad.json' cannot be played: it is not a level text", Assert.Single(_levels.List()).Problem);
    }
}
