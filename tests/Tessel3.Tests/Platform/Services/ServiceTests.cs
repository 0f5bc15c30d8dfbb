/*
 * Checks the preference store, the JSON text helper and the data folder helper. Tests that touch
 * the disk work in a temporary folder of their own and remove it at the end, so they share no
 * files. Persistence is proved by building another store over the same path, since the new one can
 * only learn the values from the file. Error reports are caught by a log sink that keeps error
 * lines while the test runs.
 */
using System.Runtime.InteropServices;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Services;

public class ServiceTests
{
    [Fact]
    public void Preferences_round_trip_through_their_file()
    {
        var dir = Directory.CreateTempSubdirectory("prefs").FullName;
        try
        {
            var file = Path.Combine(dir, "prefs.json");
            var a = new PreferenceStore(file);
            a.SetInt("MusicKey", 2);
            a.SetFloat("volume", 0.25f);
            a.SetString("systemLanguage", "中文 \"quoted\"");
            // No save call stands between the setters and this second store, so the values must
            // already be in the file when the setters return.
            var b = new PreferenceStore(file);
            Assert.Equal(2, b.GetInt("MusicKey"));
            Assert.Equal(0.25f, b.GetFloat("volume"));
            Assert.Equal("中文 \"quoted\"", b.GetString("systemLanguage"));
            Assert.Equal(7, b.GetInt("absent", 7));
            // The key exists but holds text, so reading it as a number falls back to 0 instead of
            // throwing.
            Assert.Equal(0, b.GetInt("systemLanguage"));
            b.DeleteKey("MusicKey");
            Assert.False(new PreferenceStore(file).HasKey("MusicKey"));
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cases are an object cut off before its brace, plain words, valid JSON whose root is an
    /// array, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"MusicKey\": 2")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_damaged_preferences_file_gives_defaults_and_an_error_line(string content)
    {
        var dir = Directory.CreateTempSubdirectory("prefs").FullName;
        var errors = new List<string>();
        using var sink = Log.AddSink((l, s) => { if (l == LogLevel.Error) errors.Add(s); });
        try
        {
            var file = Path.Combine(dir, "prefs.json");
            File.WriteAllText(file, content);
            var p = new PreferenceStore(file);
            Assert.Equal(1, p.GetInt("MusicKey", 1));
            Assert.Contains(errors, e => e.Contains("damaged"));
            // The store stays usable after the damage: this write must replace the bad content, or
            // the next store would not read 2.
            p.SetInt("MusicKey", 2);
            Assert.Equal(2, new PreferenceStore(file).GetInt("MusicKey"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link")]
    [InlineData("huge")]
    public void A_pipe_link_or_huge_file_at_the_preferences_name_gives_defaults_without_being_opened(string kind)
    {
        using var dir = new Tessel3.Tests.Progress.TempFolder();
        var file = dir.File("prefs.json");
        if (kind == "pipe") Tessel3.Tests.Progress.SaveFiles.MakeFifo(file);
        if (kind == "link") File.CreateSymbolicLink(file, "/dev/zero");
        // The padding alone is DefaultMaxBytes long, so the key and braces take the file 15
        // characters past that size.
        if (kind == "huge") File.WriteAllText(file, "{\"MusicKey\":2," + new string(' ', RegularFile.DefaultMaxBytes) + "}");
        var errors = new List<string>();
        using var sink = Log.AddSink((l, s) => { if (l == LogLevel.Error) errors.Add(s); });
        PreferenceStore? prefs = null;
        // Opening a pipe with no writer can block for ever, so the store is built on a background
        // thread. The limited join turns a hang into a failure, and the stuck thread cannot keep
        // the process alive.
        var open = new Thread(() => prefs = new PreferenceStore(file)) { IsBackground = true };
        open.Start();
        Assert.True(open.Join(TimeSpan.FromSeconds(10)), "reading the preferences blocked");
        Assert.Equal(1, prefs!.GetInt("MusicKey", 1));
        Assert.Contains(errors, e => e.Contains("damaged"));
    }

    /// <summary>
    /// Public fields are skipped by System.Text.Json unless it is told to include them, and their
    /// order here is the order of the expected text.
    /// </summary>
    private sealed class Record
    {
        public int level = 1;
        public int coin = 2;
        public List<int>? stars = new() { 0 };
        public string name = "a\"b";
    }

    [Fact]
    public void Json_is_compact_in_declaration_order_with_quotes_escaped()
    {
        Assert.Equal("{\"level\":1,\"coin\":2,\"stars\":[0],\"name\":\"a\\\"b\"}", JsonText.Serialize(new Record()));
        // A field missing from the text keeps its initial value: level stays 1 while coin goes
        // from 2 to 5.
        var back = JsonText.Deserialize<Record>("{\"coin\":5}");
        Assert.Equal((1, 5), (back.level, back.coin));
        Assert.Throws<System.Text.Json.JsonException>(() => JsonText.Deserialize<Record>("{\"coin\":"));
    }

    [Fact]
    public void Device_id_comes_from_the_machine_id_else_is_made_once_and_kept()
    {
        var dir = Directory.CreateTempSubdirectory("dev").FullName;
        try
        {
            var machine = Path.Combine(dir, "machine-id");
            File.WriteAllText(machine, "abc123\nsecond line\n");
            Assert.Equal("abc123", DataFolder.DeviceId(dir, machine));
            var missing = Path.Combine(dir, "nope");
            // Without a machine file an id is made up, and the next call with the same folder must
            // return that same id.
            var made = DataFolder.DeviceId(dir, missing);
            Assert.Equal(made, DataFolder.DeviceId(dir, missing));
            Assert.NotEqual("abc123", made);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Each row gives the system, the value of XDG_DATA_HOME (null when unset) and the expected
    /// folder. The macos and windows rows set the variable to show that it has no effect there.
    /// </summary>
    public static TheoryData<string, string?, string> SystemFolders => new()
    {
        { "linux", null, "/home/ann/.local/share/tessel3" },
        { "linux", "", "/home/ann/.local/share/tessel3" },
        { "linux", "/data/ann", "/data/ann/tessel3" },
        // a relative value would follow the working folder: the XDG rule ignores it
        { "linux", "data", "/home/ann/.local/share/tessel3" },
        { "linux", "./data", "/home/ann/.local/share/tessel3" },
        { "linux", "~/data", "/home/ann/.local/share/tessel3" },
        { "macos", "/data/ann", "/home/ann/Library/Application Support/Tessel3" },
        { "windows", "/data/ann", Path.Combine(@"C:\Users\ann\AppData\Roaming", "Tessel3") },
    };

    [Theory]
    [MemberData(nameof(SystemFolders))]
    public void The_default_data_folder_follows_each_systems_convention(string system, string? xdg, string expected)
    {
        var os = system switch { "windows" => OSPlatform.Windows, "macos" => OSPlatform.OSX, _ => OSPlatform.Linux };
        // Answers for one variable only, so the real environment of the machine running the test
        // cannot change the result.
        string? Env(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, DataFolder.SystemDefault(os, Env, "/home/ann", os == OSPlatform.Windows ? @"C:\Users\ann\AppData\Roaming" : ""));
    }
}
