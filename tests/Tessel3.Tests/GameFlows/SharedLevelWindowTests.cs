/*
 * Saves a twelve-tile level through one player's store and checks how a separate game accepts or
 * refuses the file. PlayShared plays the level to a win in the headless game and returns that game
 * with its recorded script; the window test replays the script and compares pictures. The drop
 * test hands files to a running engine, while the refusal tests start the executable as a child
 * process and read its exit code and error lines. Every file and data folder named here lies under
 * one temporary folder.
 */
using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A level saved in one player's data folder, opened by another game with its own data folder: by
/// "--play-level FILE" and by dropping the file on the window. Files that are not levels the board can play are
/// refused with one line each, and the game goes on.
/// </summary>
public sealed class SharedLevelWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Twelve tiles in two layers, the top one half a tile over the bottom one.</summary>
    private static readonly EditorLevel Tower = MakeTower();

    /// <summary>
    /// xUnit builds a new instance for every test and theory case, so each gets its own folder and
    /// Dispose removes it with all that the test wrote.
    /// </summary>
    private readonly string _home = Directory.CreateTempSubdirectory("tessel3-shared-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private static EditorLevel MakeTower()
    {
        var level = new EditorLevel { Number = 150 };
        // Neighbouring tiles of a layer are two grid units apart, so a shift by one unit is half a
        // tile. Six tiles here and six in the upper layer make the twelve that PlayShared counts.
        foreach (var x in new[] { -5, -3, -1, 1, 3, 5 }) level.Toggle(0, new GridPoint(x, 0), mirror: false);
        int top = level.AddLayer(0);
        level.ShiftLayer(top, new GridPoint(1, 1));
        foreach (var x in new[] { -6, -4, -2, 0, 2, 4 }) level.Toggle(top, new GridPoint(x, 0), mirror: false);
        return level;
    }

    /// <summary>The level as the first player saved it: a file in their levels folder.</summary>
    private string SavedByAnotherPlayer()
    {
        // Save returns null on success. The name given here comes back later as the label in play
        // and as "tower.json" in the window's log.
        var store = new MyLevels(Path.Combine(_home, "first-player"));
        Assert.Null(store.Save("tower", EditorLevelText.ToText(Tower)));
        return store.PathOf("tower");
    }

    /// <summary>
    /// Opens the file through the start option and plays it to the end. The caller owns the
    /// returned game and must dispose it.
    /// </summary>
    private static GameFlow PlayShared(string file, string? dataDir)
    {
        var f = new GameFlow(7, dataDir, options: new Dictionary<string, string> { [EditorStart.PlaySetting] = file });
        try
        {
            // A fresh data folder brings up the consent first; the level opens only after it is
            // agreed to, without a stop at the start screen.
            f.WaitFor("PrivacyOK", 5);
            f.Frames(3);
            f.Click("PrivacyOK");
            f.Frames(3);
            Assert.True(f.IsOpen(UConst.MadeLevelPlayPanel));
            f.WaitForBoard();
            Assert.Equal(12, f.LiveTiles.Count());
            // level 150 deals from eleven pictures
            Assert.Equal(11, f.Board.characters.Count);
            Assert.Equal("tower", f.Engine.Find("_MadeName")!.GetComponent<Text>()!.Value);
            f.Screenshot("shared.png", "_MadeName");
            f.PlayToWin();
            f.Wait(0.6);
            Assert.True(f.IsOpen(UConst.MadeLevelWinPanel));
            f.Click("_EndBack");
            f.Frames(2);
            Assert.True(f.IsOpen(UConst.StartPanel));
            // the second player's own record is a first start's, and stays so
            Assert.Equal((1, 1, 0), (f.Player.GetChapter(), f.Player.GetLevel(), f.Player.GetCoin()));
            f.EndScript();
            return f;
        }
        catch
        {
            // The caller's using takes hold only once the game is returned, so a failed check must
            // dispose it here.
            f.Dispose();
            throw;
        }
    }

    [Fact]
    public void A_level_saved_in_one_data_folder_plays_in_another_headless()
    {
        using var f = PlayShared(SavedByAnotherPlayer(), Path.Combine(_home, "second-player"));
        // Playing a shared file must not create a levels folder for the second player.
        Assert.False(Directory.Exists(Path.Combine(_home, "second-player", MyLevels.FolderName)));
    }

    [Fact]
    public void A_level_saved_in_one_data_folder_plays_in_another_in_the_window()
    {
        if (!WindowRun.DisplayAvailable(output)) return;
        string file = SavedByAnotherPlayer();
        using var f = PlayShared(file, null);
        using var w = new FlowWindow(output, "shared-level");
        // The same seed gives the window the deal of the headless run; the flag stands in for the
        // option that PlayShared sets.
        w.Run(f.Script, f.Seed, extra: ["--play-level", file]);
        // Only uncovered tiles are compared, and the upper layer alone supplies six.
        ShotCheck.TilesAsDealt(w.Shot("shared.png"), f.Shots["shared.png"], atLeast: 6);
        Assert.True(w.LogIndex("playing the level file \"tower.json\" as level 150") >= 0);
    }

    [Fact]
    public void A_dropped_file_plays_and_a_dropped_damaged_one_says_why_in_one_line()
    {
        string good = SavedByAnotherPlayer();
        string bad = Path.Combine(_home, "bad.json");
        // The text stops after its first layer: the layer list and the outer object are never
        // closed.
        File.WriteAllText(bad, "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0]]}");
        using var f = new GameFlow(7, Path.Combine(_home, "second-player"));
        f.StartUpAndAgree();

        f.Engine.App.DropFiles([bad]);
        f.Frames(2);
        Assert.True(f.IsOpen(UConst.StartPanel));
        var toast = Assert.Single(f.Engine.Toasts.History);
        Assert.StartsWith("the level file 'bad.json' cannot be played: it is not a level text", toast);
        Assert.DoesNotContain('\n', toast);

        // With two files in one drop the good first one opens, and the damaged second adds no
        // toast, so the history still holds one.
        f.Engine.App.DropFiles([good, bad]);
        f.Frames(2);
        Assert.True(f.IsOpen(UConst.MadeLevelPlayPanel));
        Assert.Single(f.Engine.Toasts.History);
        f.WaitForBoard();

        // a campaign level in play is not given up for a drop
        f.Key(Key.Escape);
        f.Frames(2);
        f.Click("StartGame");
        f.WaitForBoard();
        // The campaign panel stays open and the refusal shows as one more toast, the second in
        // all.
        f.Engine.App.DropFiles([good]);
        f.Frames(2);
        Assert.True(f.IsOpen(UConst.GamePlayPanel));
        Assert.Equal(2, f.Engine.Toasts.History.Count);
    }

    /// <summary>
    /// Each case is a file name, its text and a fragment of the expected reason. The huge board has
    /// 11 layers of 100 tiles, 1100 against the limit of 1000; the last case is well-formed JSON
    /// with an empty layer list.
    /// </summary>
    public static TheoryData<string, string, string> Hostile => new()
    {
        { "broken.json", "{\"p\":[0,0,0],\"l\":[", "not a level text" },
        { "huge-board.json", "{\"p\":[0,0,0],\"l\":[" + string.Join(",", Enumerable.Repeat("{\"p\":[0,0,0],\"t\":[" + string.Join(",", Enumerable.Repeat("[0,0,0]", 100)) + "]}", 11)) + "]}", "more than the 1000" },
        { "far-away.json", "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[90000,0,0]]}]}", "outside the board" },
        { "no-layers.json", "{\"p\": [0,0,0], \"l\": []}", "no layers" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void The_executable_refuses_a_damaged_or_hostile_level_file_with_one_line(string name, string text, string why)
    {
        string file = Path.Combine(_home, name);
        File.WriteAllText(file, text);
        // The data folder is not made beforehand, so its absence after the run shows that the
        // refusal came before anything was stored.
        var r = ChildProcesses.Run(ChildProcesses.Game("--headless", "--quiet", "--data-dir", Path.Combine(_home, "data"), "--play-level", file),
            TimeSpan.FromSeconds(60));
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.StartsWith($"tessel3: --play-level: the level file '{file}' cannot be ", line);
        Assert.Contains(why, line);
        Assert.False(Directory.Exists(Path.Combine(_home, "data")), "a refused file must not start the game");
    }

    [Fact]
    public void A_hostile_file_name_and_text_are_echoed_escaped_and_short()
    {
        // the name moves the cursor and clears the screen; the text's own key does the same through a JSON escape
        string file = Path.Combine(_home, "x\u001b[2J\rname" + new string('n', 200) + ".json");
        // The stray comma in "[1,}" makes the JSON invalid just after the 100,000-letter key,
        // which tempts an error message to quote that key.
        File.WriteAllText(file, "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"\\u001b[2J" + new string('k', 100_000) + "\":[1,}]}");
        var r = ChildProcesses.Run(ChildProcesses.Game("--headless", "--quiet", "--play-level", file), TimeSpan.FromSeconds(60));
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.ErrorLines);
        Assert.StartsWith("tessel3: --play-level: the level file '" + Path.Combine(_home, "x\\x1B[2J\\rname"), line);
        Assert.Contains("not a level text", line);
        Assert.DoesNotContain(line, c => char.IsControl(c));
        // The upper bound fails if the long key is echoed in full.
        Assert.InRange(line.Length, 100, 600);
    }

    [Fact]
    public void The_executable_refuses_a_system_file_a_folder_and_an_oversized_file_as_level_files()
    {
        string link = Path.Combine(_home, "link.json");
        File.CreateSymbolicLink(link, "/etc/passwd");
        string big = Path.Combine(_home, "big.json");
        // Each bracket is one byte in UTF-8, so the file is a single byte over the limit and must
        // be refused for its size, not for its syntax.
        File.WriteAllText(big, new string('[', LevelReader.MaxTextLength + 1));
        foreach (var (file, why) in new[] { (link, "not a level text"), (_home, "folder"), (big, "bytes") })
        {
            var r = ChildProcesses.Run(ChildProcesses.Game("--headless", "--quiet", "--play-level", file), TimeSpan.FromSeconds(60));
            Assert.Equal(2, r.ExitCode);
            Assert.Contains(why, Assert.Single(r.ErrorLines));
        }
    }
}
