/*
 * Checks that a save which can be read but not used never costs the player the progress in the
 * other file. A test plants files under the main and backup names in a temporary folder, loads
 * them through GameManager.LoadPlayerData or GameDataCtrl.Load, and then looks at GamePlayerData,
 * the logged errors and the bytes on disk. Start has to run first, because the loaded chapter and
 * level are held against the chapter table it puts in the scene. TakeErrors hands out the errors
 * logged since its last call, so each check covers only the steps just before it.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Progress;

/// <summary>
/// Save files that parse but hold nothing usable, values outside the game's range, special files and links at the
/// save's names: no progress is lost, nothing blocks, nothing is written through a link.
/// </summary>
public class SaveSafetyTests
{
    private const string Main = "qazwsx";
    private const string Backup = "_qazwsx";
    /// <summary>Three chapters of 20, 30 and 40 levels.</summary>
    public const string Chapters = "{\"ChapterLevelCount\":[20,30,40],\"ChapterLevelAddCoinCount\":[1,2,3],\"ChapterNames\":[\"a\",\"b\",\"c\"]}";

    /// <summary>A store over the folder with the player record registered and a chapter table in the scene.</summary>
    internal static HeadlessHost Start(string folder, string chapters = Chapters)
    {
        // The tests here provoke logged errors on purpose and inspect them, so the host must not
        // fail on them.
        var host = SaveFiles.Start(folder, failOnError: false);
        new SceneObject(host.Engine, "LevelManager").AddComponent<LevelManager>().chapterData = chapters;
        // The chapter table is cached statically. Without this reset a table read in an earlier
        // test could be used in place of the one just set.
        Tessel3Util.ResetChapterCache();
        return host;
    }

    /// <summary>
    /// The argument goes in as raw JSON, so a case can pass null, an empty array or an already
    /// escaped string in place of a proper record.
    /// </summary>
    private static string Dict(string valuesArray) => "{\"_keys\":[\"gamedata\"],\"_values\":" + valuesArray + "}";

    /// <summary>
    /// Seven ways to have no progress: an empty object, empty text, null, no value for the key, a
    /// misspelt level key, level 0 and a negative level. The last three carry 500 coins, so a
    /// record wrongly accepted would show up against the 70 coins of the backup.
    /// </summary>
    public static TheoryData<string> RecordsWithoutProgress => new()
    {
        Dict("[\"{}\"]"),
        Dict("[\"\"]"),
        Dict("[null]"),
        Dict("[]"),
        SaveFiles.FileText("{\"leve\":9,\"coin\":500,\"chapter\":2,\"stars\":[0],\"undo\":1,\"shuffle\":1,\"hint\":1}"),
        SaveFiles.FileText(SaveFiles.Record(0, 500, chapter: 2)),
        SaveFiles.FileText(SaveFiles.Record(-3, 500, chapter: 2)),
    };

    /// <summary>
    /// The load must take the backup and remember that the main file was refused. If the next save
    /// rotated as usual, it would move the bad main file over the only good copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(RecordsWithoutProgress))]
    public void A_main_file_without_progress_gives_way_to_the_backup_which_the_next_saves_keep(string mainText)
    {
        using var dir = new TempFolder();
        using var host = Start(dir.Path);
        var good = SaveFiles.FileText(SaveFiles.Record(6, 70, chapter: 2));
        SaveFiles.WriteSave(dir.Path, Main, mainText);
        SaveFiles.WriteSave(dir.Path, Backup, good);
        // Raw bytes are kept, not the decoded text, so that even a rewrite to an equivalent record
        // would be noticed.
        var backupBytes = File.ReadAllBytes(dir.File(Backup));

        GameManager.LoadPlayerData();

        var p = GamePlayerData.I;
        Assert.Equal((6, 70, 2), (p.GetLevel(), p.GetCoin(), p.GetChapter()));
        var error = Assert.Single(host.TakeErrors());
        Assert.Contains("\"qazwsx\" is damaged", error);
        Assert.Contains("using its backup \"_qazwsx\"", error);
        // the refused main file is replaced in place: the one good copy stays the backup
        p.GetCoin(1);
        // GetCoin with an argument adds coins, here 70 + 1 = 71, which gives this save a changed
        // record to write.
        GameDataCtrl.I.Save(true, true, true);
        Assert.Equal(backupBytes, File.ReadAllBytes(dir.File(Backup)));
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(6, 71, chapter: 2)), SaveFiles.Unscramble(dir.File(Main)));
        // from then on the generations rotate as usual
        p.GetCoin(1);
        GameDataCtrl.I.Save(true, true, true);
        // The main file was good again before this save, so its 71 coins moved to the backup name
        // while 72 went into the main file.
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(6, 71, chapter: 2)), SaveFiles.Unscramble(dir.File(Backup)));
        Assert.Empty(host.TakeErrors());
    }

    /// <summary>
    /// The test calls no save itself: LoadPlayerData resets the record and writes it. One error has
    /// to tell the whole story, with the reason for the main file, the state of the backup and the
    /// blank start.
    /// </summary>
    [Fact]
    public void Without_usable_progress_in_either_file_the_first_run_reset_is_saved_and_said()
    {
        using var dir = new TempFolder();
        using var host = Start(dir.Path);
        SaveFiles.WriteSave(dir.Path, Main, Dict("[\"{}\"]"));
        SaveFiles.WriteSave(dir.Path, Backup, SaveFiles.FileText(SaveFiles.Record(0, 9)));

        GameManager.LoadPlayerData();

        Assert.Equal(SaveFiles.FreshRecord, SaveFiles.RecordJson());
        var error = Assert.Single(host.TakeErrors());
        Assert.Contains("\"qazwsx\" is damaged (block \"gamedata\": its record holds no progress (level 0))", error);
        Assert.Contains("its backup \"_qazwsx\" is damaged too", error);
        Assert.Contains("starting with blank data", error);
        Assert.Equal(SaveFiles.FileText(SaveFiles.FreshRecord), SaveFiles.Unscramble(dir.File(Main)));
    }

    /// <summary>
    /// A level past the end of a valid chapter becomes that chapter's last one. A chapter past the
    /// table becomes the last level of the last chapter whatever the saved level, so chapter 4,
    /// level 3 gives chapter 3, level 40. A chapter below 1 gives the very first level. The int
    /// extremes would expose arithmetic that overflows before the range check.
    /// </summary>
    [Theory]
    // chapter, level (as saved) -> chapter, level (as used); the table has 20, 30 and 40 levels
    [InlineData(1, 500, 1, 20)]
    [InlineData(2, int.MaxValue, 2, 30)]
    [InlineData(4, 3, 3, 40)]
    [InlineData(11, 500, 3, 40)]
    [InlineData(int.MaxValue, 1, 3, 40)]
    [InlineData(0, 5, 1, 1)]
    [InlineData(-7, 5, 1, 1)]
    [InlineData(int.MinValue, 1, 1, 1)]
    public void A_front_outside_the_chapter_table_is_moved_to_the_nearest_level(int chapter, int level, int usedChapter, int usedLevel)
    {
        using var dir = new TempFolder();
        using var host = Start(dir.Path);
        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText(SaveFiles.Record(level, 40, chapter)));

        GameManager.LoadPlayerData();

        var p = GamePlayerData.I;
        // The 40 coins come through untouched: moving the front must not reset the rest of the
        // record.
        Assert.Equal((usedChapter, usedLevel, 40), (p.GetChapter(), p.GetLevel(), p.GetCoin()));
        var error = Assert.Single(host.TakeErrors());
        Assert.Contains($"\"qazwsx\", block \"gamedata\": chapter {chapter}, level {level} is not a level of the game, so chapter {usedChapter}, level {usedLevel} is used", error);
        // the mended record differs from the file: the next save writes it
        Assert.True(p.DataChanged);
    }

    /// <summary>
    /// Only the counts below zero are mended. Shuffle 4 stays and is not named in the message, and
    /// level 30 is allowed because it is the last of chapter 2.
    /// </summary>
    [Fact]
    public void Counts_below_zero_become_zero_and_a_record_in_range_is_left_alone()
    {
        using var dir = new TempFolder();
        using var host = Start(dir.Path);
        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText(SaveFiles.Record(30, -100, chapter: 2, undo: -1, shuffle: 4, hint: int.MinValue)));
        GameManager.LoadPlayerData();
        var p = GamePlayerData.I;
        Assert.Equal((2, 30, 0, 0, 4, 0), (p.GetChapter(), p.GetLevel(), p.GetCoin(), p.GetUndo(), p.GetShuffle(), p.GetHint()));
        // The mended counts are listed in the fixed order coins, undo, hint, joined by semicolons.
        Assert.EndsWith($"coins -100 became 0; undo -1 became 0; hint {int.MinValue} became 0", Assert.Single(host.TakeErrors()));

        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText(SaveFiles.Record(40, 0, chapter: 3, undo: 0)));
        GameManager.LoadPlayerData();
        // Level 40 equals the size of chapter 3, so the upper bound is inclusive, and zero coins
        // or undos are valid counts. Reporting either would log an error for a healthy save.
        Assert.Equal((3, 40), (p.GetChapter(), p.GetLevel()));
        Assert.Empty(host.TakeErrors());
    }

    public enum Entry { Fifo, LinkToDevZero, LinkToGoodSave, Folder, OverOneMegabyte, Empty }

    /// <summary>
    /// Puts the chosen entry at path. Only LinkToGoodSave uses elsewhere, as the file its link
    /// points to.
    /// </summary>
    private static void Plant(Entry entry, string path, string elsewhere)
    {
        switch (entry)
        {
            case Entry.Fifo: SaveFiles.MakeFifo(path); break;
            // Reading this device never reaches an end, so a load that followed the link would not
            // finish.
            case Entry.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Entry.LinkToGoodSave:
                // The target is a valid save with level 9, so the link itself is the only ground
                // for refusing it, and following it would show as level 9 instead of the backup's
                // 5.
                File.WriteAllBytes(elsewhere, SaveFiles.Scramble(SaveFiles.FileText(SaveFiles.Record(9, 9))));
                File.CreateSymbolicLink(path, elsewhere);
                break;
            case Entry.Folder: Directory.CreateDirectory(path); break;
            case Entry.OverOneMegabyte:
                // a well-formed save padded past the cap: only its size is wrong
                var text = SaveFiles.FileText(SaveFiles.Record(9, 9));
                // The spaces go in after the opening brace, where JSON ignores them. MaxSaveBytes
                // of them plus the text itself is more than the limit.
                File.WriteAllBytes(path, SaveFiles.Scramble(text.Insert(1, new string(' ', GameDataCtrl.MaxSaveBytes))));
                break;
            case Entry.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); break;
        }
    }

    /// <summary>
    /// Each entry must be turned down by its kind or size, with that reason in the error, and the
    /// backup with level 5 used instead.
    /// </summary>
    [Theory]
    [InlineData(Entry.Fifo, "empty or not a regular file")]
    [InlineData(Entry.LinkToDevZero, "symbolic link")]
    [InlineData(Entry.LinkToGoodSave, "symbolic link")]
    [InlineData(Entry.Folder, "folder")]
    [InlineData(Entry.OverOneMegabyte, "more than the 1048576 allowed")]
    [InlineData(Entry.Empty, "empty or not a regular file")]
    public void Anything_but_a_small_regular_file_at_the_main_name_is_refused_without_opening_it(Entry entry, string problem)
    {
        using var dir = new TempFolder();
        using var host = Start(dir.Path);
        Plant(entry, dir.File(Main), dir.File("elsewhere"));
        SaveFiles.WriteSave(dir.Path, Backup, SaveFiles.FileText(SaveFiles.Record(5, 50)));

        // a pipe would block the open for good: the load runs aside and must finish at once
        Exception? failure = null;
        var load = new Thread(() =>
        {
            // An exception that escapes a thread ends the whole test process, so it is kept and
            // asserted after the join.
            try { GameDataCtrl.I.Load(true, true, true); }
            catch (Exception ex) { failure = ex; }
        }) { IsBackground = true };
        load.Start();
        // As a background thread, a load that hangs fails this assertion without keeping the
        // process alive.
        Assert.True(load.Join(TimeSpan.FromSeconds(10)), "the load did not finish");
        Assert.Null(failure);

        Assert.Equal(5, GamePlayerData.I.GetLevel());
        var error = Assert.Single(host.TakeErrors());
        Assert.Contains("\"qazwsx\" is damaged", error);
        Assert.Contains(problem, error);
        // A folder at the main name makes the move of a save fail, so the steps below can't apply
        // to it.
        if (entry == Entry.Folder) return;
        // the next save puts a regular file in its place and keeps the good backup
        GamePlayerData.I.GetCoin(1);
        GameDataCtrl.I.Save(true, true, true);
        // LinkTarget is null for anything that is not a link, which shows the link itself was
        // replaced and not its target rewritten.
        Assert.Null(new FileInfo(dir.File(Main)).LinkTarget);
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(5, 51)), SaveFiles.Unscramble(dir.File(Main)));
        // The backup still has 50 coins: the refused entry was not rotated over it.
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(5, 50)), SaveFiles.Unscramble(dir.File(Backup)));
    }

    /// <summary>
    /// Writing to a path that is a link would normally change the file it points to. Each name the
    /// stores write gets a link to its own victim file, so a changed victim tells which write
    /// followed its link.
    /// </summary>
    [Fact]
    public void Links_planted_at_the_save_backup_temp_and_preference_names_are_replaced_never_written_through()
    {
        using var dir = new TempFolder();
        using var host = Start(dir.Path);
        var victims = Enumerable.Range(0, 4).Select(i => dir.File("victim" + i)).ToArray();
        foreach (var v in victims) File.WriteAllText(v, "not yours");
        File.CreateSymbolicLink(dir.File(Main), victims[0]);
        File.CreateSymbolicLink(dir.File(Backup), victims[1]);
        // the temp name that a write used to take: the process id
        File.CreateSymbolicLink(dir.File($".{Main}.{Environment.ProcessId}.tmp"), victims[2]);
        File.CreateSymbolicLink(dir.File("prefs.json"), victims[3]);

        var p = GamePlayerData.I;
        p.ResetPlayData();
        // It takes two saves to fill both names: this one writes a record with 0 coins, and the
        // next moves that to the backup name and writes 5 coins.
        GameDataCtrl.I.Save(true, true, true);
        p.GetCoin(5);
        GameDataCtrl.I.Save(true, true, true);
        var prefs = new PreferenceStore(dir.File("prefs.json"));
        prefs.SetInt("MusicKey", 1);

        Assert.All(victims, v => Assert.Equal("not yours", File.ReadAllText(v)));
        foreach (var name in new[] { Main, Backup, "prefs.json" }) Assert.Null(new FileInfo(dir.File(name)).LinkTarget);
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 5)), SaveFiles.Unscramble(dir.File(Main)));
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 0)), SaveFiles.Unscramble(dir.File(Backup)));
        // A second store reads the value back from disk, so SetInt must have written the file
        // without a separate save call.
        Assert.Equal(1, new PreferenceStore(dir.File("prefs.json")).GetInt("MusicKey"));
    }
}
