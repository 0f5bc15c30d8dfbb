/*
 * Checks saving and loading through GameDataCtrl on real files in a temporary folder, and the
 * dictionary text those files hold. A typical test starts a host on the folder, changes the shared
 * GamePlayerData.I record, calls Save or Load on GameDataCtrl.I, and compares the record or the
 * unscrambled files with text built by SaveFiles. The host has to be running before either
 * singleton is used, because it supplies the folder and the device id that scrambles the files.
 * Tests that expect logged errors start the host with failure on error switched off and collect
 * the lines with TakeErrors. The last tests need no host and exercise LoadGameDictionary alone.
 */
using System.Text;
using olvane.ser;
using Tessel3.Platform;

namespace Tessel3.Tests.Progress;

public class SaveStoreTests
{
    /// <summary>
    /// File of the mandatory group, which holds the player record; the optional group writes to
    /// "wsxqaz" instead.
    /// </summary>
    private const string Main = "qazwsx";
    /// <summary>
    /// The main name with an underscore in front; a save with backup moves the previous main file
    /// here.
    /// </summary>
    private const string Backup = "_qazwsx";

    /// <summary>A second block, to see what the store hands to names other than the player record.</summary>
    private sealed class ProbeBlock : IPlayerData
    {
        /// <summary>
        /// Keeps each text in call order, so a test sees how often SetData ran as well as what it
        /// got, and can tell null from empty text.
        /// </summary>
        public List<string?> Received = new();
        /// <summary>
        /// Serialized as {"probe":true}, the value that the optional group's file is checked for.
        /// </summary>
        public object GetData() => new { probe = true };
        public void SetData(string? text) => Received.Add(text);
        public void OnDataLoadFinish() { }
        public void RegisterSaveData() { }
        /// <summary>
        /// Starts false, so a test must set it before Save will write the probe's group.
        /// </summary>
        public bool DataChanged { get; set; }
    }

    [Fact]
    public void Saved_file_is_the_scrambled_dictionary_text_and_logs_the_folder()
    {
        // Declared before the host so that it outlives it: using declarations are disposed in
        // reverse order.
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        var lines = new List<string>();
        // Added after the host has started, so the savepath line checked below must come from the
        // reset or the save.
        using var sink = Log.AddSink((_, l) => lines.Add(l));
        GamePlayerData.I.ResetPlayData();
        GameDataCtrl.I.Save(true, true, true);

        Assert.Equal(SaveFiles.FileText(SaveFiles.FreshRecord), SaveFiles.Unscramble(dir.File(Main)));
        // Spelled out so that the format is pinned without the SaveFiles helper: two parallel
        // arrays, with the record as JSON text inside a string, hence the escaped quotes.
        Assert.Equal("{\"_keys\":[\"gamedata\"],\"_values\":[\"{\\\"level\\\":1,\\\"coin\\\":0,\\\"chapter\\\":1,\\\"stars\\\":[0],\\\"undo\\\":1,\\\"shuffle\\\":1,\\\"hint\\\":1}\"]}",
            SaveFiles.Unscramble(dir.File(Main)));
        Assert.False(GamePlayerData.I.DataChanged);
        Assert.Contains(" savepath: " + dir.Path + "/", lines);
        // Nothing registers optional data, so its file never appears; no temp file is left behind.
        Assert.All(Directory.GetFiles(dir.Path).Select(Path.GetFileName), n => Assert.True(n is Main or "prefs.json", n));
    }

    [Fact]
    public void Empty_folder_loads_a_blank_record_and_the_reset_record_is_written()
    {
        using var dir = new TempFolder();
        // Closing the host before the file checks shows what stays on disk after shutdown.
        using (var host = SaveFiles.Start(dir.Path))
        {
            GameDataCtrl.I.Load(true, true, true);
            // Level 0 with null stars is the untouched default record; progress starts at level 1,
            // which is how a blank record is told from a saved one.
            Assert.Equal(0, GamePlayerData.I.GetLevel());
            Assert.Null(GamePlayerData.I.GetStar());
            // A missing file is a normal first start, not damage, so nothing is logged.
            Assert.Empty(host.Errors);
            GamePlayerData.I.ResetPlayData();
            GameDataCtrl.I.Save(true, true, true);
        }
        Assert.Equal(SaveFiles.FileText(SaveFiles.FreshRecord), SaveFiles.Unscramble(dir.File(Main)));
        // The only save found no earlier main file to move into the backup.
        Assert.False(File.Exists(dir.File(Backup)));
    }

    [Fact]
    public void Save_without_a_changed_block_touches_no_file()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText(SaveFiles.Record(4, 10)));
        SaveFiles.WriteSave(dir.Path, Backup, SaveFiles.FileText(SaveFiles.Record(3, 5)));
        // Taken before the load, so the comparison covers what Load does to the folder as well as
        // Save.
        var before = Snapshot(dir.Path);
        GameDataCtrl.I.Load(true, true, true);
        // Loading must leave the record unmarked; otherwise the save below would write it again
        // and push the older backup out.
        Assert.False(GamePlayerData.I.DataChanged);

        GameDataCtrl.I.Save(true, true, true);

        Assert.Equal(before, Snapshot(dir.Path));
    }

    [Fact]
    public void Two_saves_leave_newer_text_in_the_file_and_older_in_the_backup()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        var p = GamePlayerData.I;
        p.ResetPlayData();
        // GetCoin with an argument adds to the balance: 0 + 10 is saved first, then 10 + 5 = 15,
        // and later 15 + 1 = 16.
        p.GetCoin(10);
        GameDataCtrl.I.Save(true, true, true);
        p.GetCoin(5);
        // Moves the 10-coin file to the backup before the 15-coin text takes its place.
        GameDataCtrl.I.Save(true, true, true);

        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 15)), SaveFiles.Unscramble(dir.File(Main)));
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 10)), SaveFiles.Unscramble(dir.File(Backup)));

        // Without a backup the file is replaced in place and the backup stays as it was.
        p.GetCoin(1);
        GameDataCtrl.I.Save(true, false, false);
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 16)), SaveFiles.Unscramble(dir.File(Main)));
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 10)), SaveFiles.Unscramble(dir.File(Backup)));
    }

    [Fact]
    public void A_failed_write_keeps_the_record_marked_so_the_next_save_writes_it()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path, failOnError: false);
        var p = GamePlayerData.I;
        p.ResetPlayData();
        p.GetCoin(30);
        Directory.CreateDirectory(dir.File(Main));   // a folder where the file should go: the move fails
        GameDataCtrl.I.Save(true, true, true);
        Assert.Contains(host.TakeErrors(), e => e.Length > 0);
        // The mark has to survive the failure: Save skips unchanged blocks, so a cleared mark
        // would leave the 30 coins unsaved.
        Assert.True(p.DataChanged);

        // Delete without the recursive flag throws on a folder with content, so this also shows
        // that the failed save put nothing inside.
        Directory.Delete(dir.File(Main));
        GameDataCtrl.I.Save(true, true, true);
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 30)), SaveFiles.Unscramble(dir.File(Main)));
        Assert.False(p.DataChanged);
    }

    /// <summary>
    /// Each value is the name of the GameDataCtrl method that must appear in the logged stack, and
    /// also selects how the failure is provoked.
    /// </summary>
    [Theory]
    [InlineData("SaveToFile")]
    [InlineData("EncryptBase64ToString")]
    public void A_store_failure_logs_its_message_first_then_the_exception_with_its_stack(string failing)
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path, failOnError: false);
        if (failing == "SaveToFile")
        {
            GamePlayerData.I.ResetPlayData();
            Directory.CreateDirectory(dir.File(Main));   // a folder where the file should go: the move fails
            GameDataCtrl.I.Save(true, true, true);
        }
        else GameDataCtrl.EncryptBase64ToString("not base64 !");

        var lines = Assert.Single(host.TakeErrors()).Split(Environment.NewLine);
        // the first line says what failed and ends with the exception's message, which the next line's type heads
        int at = lines[1].IndexOf("Exception: ", StringComparison.Ordinal);
        // Above zero, not just found, since a type name must stand in front: in
        // "System.FormatException: text" the match is at 13.
        Assert.True(at > 0, lines[1]);
        var message = lines[1][(at + "Exception: ".Length)..];
        // Every string ends with the empty string, so without this check the next one could pass
        // on an exception with no message.
        Assert.NotEqual("", message);
        Assert.EndsWith(message, lines[0]);
        // Stack lines are indented, hence the trim; the opening bracket stops a longer method name
        // with the same beginning from matching.
        Assert.Contains(lines, l => l.TrimStart().StartsWith("at Tessel3.GameDataCtrl." + failing + "(", StringComparison.Ordinal));
    }

    [Fact]
    public void Deleting_the_main_file_restores_the_backup_state_on_the_next_start()
    {
        using var dir = new TempFolder();
        using (var host = SaveFiles.Start(dir.Path))
        {
            var p = GamePlayerData.I;
            p.ResetPlayData();
            p.LevelUp(1, 4);
            GameDataCtrl.I.Save(true, true, true);
            p.LevelUp(1, 5);
            // The second save moves the level 4 file to the backup and leaves level 5 in the main
            // file.
            GameDataCtrl.I.Save(true, true, true);
        }
        File.Delete(dir.File(Main));
        // A new host, so that level 4 has to come from the disk and not from the record still in
        // memory.
        using (var host = SaveFiles.Start(dir.Path))
        {
            GameDataCtrl.I.Load(true, true, true);
            Assert.Equal(4, GamePlayerData.I.GetLevel());
            Assert.Empty(host.Errors);
        }
    }

    [Fact]
    public void A_file_written_by_hand_to_the_format_loads()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        // The six plain numbers all differ, so two fields read in each other's place cannot pass.
        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText("{\"level\":7,\"coin\":1234,\"chapter\":3,\"stars\":[3,2,1],\"undo\":0,\"shuffle\":9,\"hint\":2}"));
        GameDataCtrl.I.Load(true, true, true);
        var p = GamePlayerData.I;
        Assert.Equal((7, 1234, 3, 0, 9, 2), (p.GetLevel(), p.GetCoin(), p.GetChapter(), p.GetUndo(), p.GetShuffle(), p.GetHint()));
        Assert.Equal(new[] { 3, 2, 1 }, p.GetStar());
    }

    [Fact]
    public void Load_removes_temp_files_left_by_a_cut_short_write()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText(SaveFiles.Record(2, 3)));
        // A temp file is named with a dot, the target's name, a number and .tmp. Load may clear
        // only those of its own save files, so the prefs one below must stay.
        File.WriteAllText(dir.File(".qazwsx.4711.tmp"), "half");
        File.WriteAllText(dir.File(".prefs.json.4711.tmp"), "not ours");
        GameDataCtrl.I.Load(true, true, true);
        Assert.Equal(3, GamePlayerData.I.GetCoin());
        Assert.False(File.Exists(dir.File(".qazwsx.4711.tmp")));
        Assert.True(File.Exists(dir.File(".prefs.json.4711.tmp")));
    }

    [Fact]
    public void Names_without_a_value_get_empty_text()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        var probe = new ProbeBlock();
        // Registered as mandatory, so the probe is read from the same file as the player record.
        GameDataCtrl.I.RegisterMandatoryData("probe", probe);
        SaveFiles.WriteSave(dir.Path, Main,
            "{\"_keys\":[\"gamedata\",\"probe\"],\"_values\":[\"" + SaveFiles.Record(6, 1).Replace("\"", "\\\"") + "\"]}");
        GameDataCtrl.I.Load(true, false, false);
        // Exactly one call with empty text: a name whose value is missing from the shorter array
        // is neither skipped nor given null.
        Assert.Equal(new[] { "" }, probe.Received);
        Assert.Equal(6, GamePlayerData.I.GetLevel());
    }

    [Fact]
    public void Files_under_another_device_id_are_moved_aside_once_and_never_rotated_away()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path, failOnError: false);
        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText(SaveFiles.Record(9, 90)), id: "another-device");
        // Written with the host's own device id, so this one can be read while the main file
        // cannot.
        SaveFiles.WriteSave(dir.Path, Backup, SaveFiles.FileText(SaveFiles.Record(8, 80)));
        var foreignMain = File.ReadAllBytes(dir.File(Main));
        GameDataCtrl.I.Load(true, true, true);
        Assert.Equal(8, GamePlayerData.I.GetLevel());
        var error = Assert.Single(host.TakeErrors());
        Assert.Contains("\"qazwsx\" is damaged", error);
        Assert.Contains("using its backup \"_qazwsx\"", error);
        var kept = Assert.Single(SetAside(dir, Main));
        Assert.Contains($"kept as \"{kept}\"", error);
        Assert.Equal(foreignMain, File.ReadAllBytes(kept));
        // The refused file is moved, not copied. If it stayed, the next save would rotate it over
        // the good backup.
        Assert.False(File.Exists(dir.File(Main)));

        // both unreadable, as after a reinstall: both are kept, and the fresh start's saves leave them alone
        SaveFiles.WriteSave(dir.Path, Main, SaveFiles.FileText(SaveFiles.Record(9, 91)), id: "another-device");
        SaveFiles.WriteSave(dir.Path, Backup, SaveFiles.FileText(SaveFiles.Record(8, 81)), id: "another-device");
        // Start-up also resets the blank record and saves it, which is why the backup holds the
        // fresh record after one more save below.
        GameManager.LoadPlayerData();
        Assert.Equal(1, GamePlayerData.I.GetLevel());
        error = Assert.Single(host.TakeErrors());
        Assert.Contains("blank data", error);
        foreach (var name in new[] { Main, Backup })
        {
            // The copy set aside in the first round is still in the folder, so it is left out to
            // find the new one.
            var aside = SetAside(dir, name).Single(f => f != kept);
            Assert.Contains($"kept as \"{aside}\"", error);
        }
        GamePlayerData.I.GetCoin(5);
        GameDataCtrl.I.Save(true, true, true);
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(1, 5)), SaveFiles.Unscramble(dir.File(Main)));
        Assert.Equal(SaveFiles.FileText(SaveFiles.FreshRecord), SaveFiles.Unscramble(dir.File(Backup)));
        // Reading it back with the other id shows that the set-aside bytes are still whole after
        // two saves.
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(9, 91)), SaveFiles.Unscramble(SetAside(dir, Main).Single(f => f != kept), "another-device"));
        Assert.Equal(SaveFiles.FileText(SaveFiles.Record(8, 81)), SaveFiles.Unscramble(Assert.Single(SetAside(dir, Backup)), "another-device"));
    }

    /// <summary>The damaged copies of a save file moved aside in the folder.</summary>
    private static string[] SetAside(TempFolder dir, string name) =>
        Directory.GetFiles(dir.Path, name + GameDataCtrl.SetAsideMark + "*");

    [Fact]
    public void Xor_maps_byte_i_with_id_byte_i_mod_n_and_twice_is_identity()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DeviceId = "abc" });
        // 14 bytes in UTF-8, as the two Chinese characters take three each, so the text does not
        // end on a multiple of the 3-byte key.
        var input = Encoding.UTF8.GetBytes("hello, 世界!");
        var data = (byte[])input.Clone();
        GameDataCtrl.SimpleEncrypt(ref data);
        var key = "abc"u8.ToArray();
        // The key repeats: byte 3, 'l' (0x6C), meets 'a' (0x61) again and becomes 0x0D.
        for (int i = 0; i < input.Length; i++) Assert.Equal((byte)(input[i] ^ key[i % 3]), data[i]);
        GameDataCtrl.SimpleEncrypt(ref data);
        Assert.Equal(input, data);
    }

    [Fact]
    public void Base64_helpers_round_trip_and_malformed_text_logs_and_gives_empty()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DeviceId = "id-1", FailOnError = false });
        var coded = GameDataCtrl.StringToEncryptBase64("金币 100");
        // Fixes the order of the steps: the UTF-8 bytes are scrambled first and then turned into
        // Base64.
        Assert.Equal(Convert.ToBase64String(SaveFiles.Scramble("金币 100", "id-1")), coded);
        Assert.Equal("金币 100", GameDataCtrl.EncryptBase64ToString(coded));
        Assert.Empty(host.TakeErrors());
        Assert.Equal("", GameDataCtrl.EncryptBase64ToString("not base64 !"));
        Assert.Single(host.TakeErrors());
    }

    [Fact]
    public void LoadFromFile_reads_the_backup_when_the_file_is_missing()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        Assert.False(GameDataCtrl.I.LoadFromFile(Main, out _, true));
        SaveFiles.WriteSave(dir.Path, Backup, "backup text");
        // The backup is used even with false as the last argument, and the bytes come back already
        // unscrambled.
        Assert.True(GameDataCtrl.I.LoadFromFile(Main, out var data, false));
        Assert.Equal("backup text", Encoding.UTF8.GetString(data!));
    }

    [Fact]
    public void Optional_group_has_its_own_file_and_delete_removes_files_and_registries()
    {
        using var dir = new TempFolder();
        using var host = SaveFiles.Start(dir.Path);
        var probe = new ProbeBlock { DataChanged = true };
        GameDataCtrl.I.RegisterOptionalData("probe", probe);
        GameDataCtrl.I.Save(true, true, true);
        Assert.False(File.Exists(dir.File(Main))); // the record did not change
        Assert.Equal("{\"_keys\":[\"probe\"],\"_values\":[\"{\\\"probe\\\":true}\"]}", SaveFiles.Unscramble(dir.File("wsxqaz")));

        GamePlayerData.I.ResetPlayData();
        GameDataCtrl.I.Save(true, true, true);
        // A second changed save is needed so that a backup exists for DeleteAll to remove.
        GamePlayerData.I.GetCoin(1);
        GameDataCtrl.I.Save(true, true, true);
        Assert.True(File.Exists(dir.File(Backup)));

        GameDataCtrl.I.DeleteAll();
        // The two fragments match both groups' files, the backup and any temp or set-aside copy,
        // while prefs.json may stay.
        Assert.DoesNotContain(Directory.GetFiles(dir.Path).Select(Path.GetFileName), n => n!.Contains("qaz") || n.Contains("wsx"));
        Assert.Empty(GameDataCtrl.I.mMandatory);
        Assert.Empty(GameDataCtrl.I.mOptional);
        // Deleting a file that is already gone counts as success.
        Assert.True(GameDataCtrl.I.DeleteSave(Main));
    }

    [Fact]
    public void Save_folder_and_device_id_follow_a_new_engine()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        using (new HeadlessHost(new HeadlessOptions { DataFolder = a.Path, DeviceId = "first" }))
        {
            Assert.Equal(a.Path + "/", TesselUtil.GetSavePath());
            Assert.Equal("first", TesselUtil.GetUDID());
        }
        using (new HeadlessHost(new HeadlessOptions { DataFolder = b.Path, DeviceId = "second" }))
        {
            Assert.Equal(b.Path + "/", TesselUtil.GetSavePath());
            Assert.Equal("second", TesselUtil.GetUDID());
            // The id is held in a static member, so one left over from the first host would
            // scramble the second host's files with the wrong key.
            Assert.Equal("second", TesselUtil.sDeviceUDID);
        }
    }

    [Fact]
    public void Dictionary_tolerates_an_absent_live_table()
    {
        var d = new LoadGameDictionary();
        Assert.Null(d._dict);
        int count = d.Count;
        Assert.Equal(0, count);
        Assert.False(d.ContainsKey("a"));
        Assert.False(d.Remove("a"));
        Assert.False(d.TryGetValue("a", out var v));
        Assert.Null(v);
        d.Clear();
        d.CopyTo(new KeyValuePair<string, string>[1], 0);
        Assert.Empty(d);
        Assert.Throws<KeyNotFoundException>(() => d["a"]);
        // None of the reads, removals or copies above may create the table as a side effect.
        Assert.Null(d._dict);
        // Reading Keys does create it; the discard is there only to run the getter.
        _ = d.Keys;
        Assert.NotNull(d._dict);
    }

    /// <summary>
    /// In order: a repeated key takes its last value, so a is 3; a key beyond the end of the values
    /// gets empty text; a missing array leaves no table at all, shown as "-"; unknown properties
    /// are skipped and the arrays may come in either order.
    /// </summary>
    [Theory]
    [InlineData("{\"_keys\":[\"a\",\"b\",\"a\"],\"_values\":[\"1\",\"2\",\"3\"]}", "a=3;b=2")]
    [InlineData("{\"_keys\":[\"a\",\"b\"],\"_values\":[\"1\"]}", "a=1;b=")]
    [InlineData("{\"_keys\":[\"a\"]}", "-")]
    [InlineData("{\"other\":1,\"_values\":[\"x\"],\"_keys\":[\"k\"]}", "k=x")]
    public void Dictionary_text_is_read_as_the_arrays_say(string text, string expected)
    {
        var d = JsonText.Deserialize<LoadGameDictionary>(text);
        // Sorted by key, so the check does not depend on the table's order.
        var shown = d._dict is null ? "-" : string.Join(";", d.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));
        Assert.Equal(expected, shown);
        // The arrays are consumed only when both were there.
        if (d._dict is not null) Assert.True(d._keys is null && d._values is null);
    }

    [Fact]
    public void Dictionary_writes_its_arrays_in_table_order_and_empty_as_absent()
    {
        // Added as b, then a, so output sorted by key would fail the check.
        var d = new LoadGameDictionary { ["b"] = "{\"x\":\"y\"}", ["a"] = "2" };
        Assert.Equal("{\"_keys\":[\"b\",\"a\"],\"_values\":[\"{\\\"x\\\":\\\"y\\\"}\",\"2\"]}", JsonText.Serialize(d));
        d.Clear();
        // An emptied table is written as null arrays, not as [].
        Assert.Equal("{\"_keys\":null,\"_values\":null}", JsonText.Serialize(d));
        Assert.Null(d._keys);
    }

    /// <summary>
    /// Content is held as Base64 because strings compare by value and arrays by reference; the
    /// write time also reveals a file rewritten with the same bytes.
    /// </summary>
    private static Dictionary<string, (string, DateTime)> Snapshot(string dir) =>
        Directory.GetFiles(dir).ToDictionary(f => Path.GetFileName(f), f => (Convert.ToBase64String(File.ReadAllBytes(f)), File.GetLastWriteTimeUtc(f)));
}
