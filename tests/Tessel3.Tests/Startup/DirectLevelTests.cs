/*
 * Checks the "--level" start from its parts up to the running game. DirectLevel.Check refuses
 * values that name no level, and DirectLevel.Locate turns a global number into a chapter and a
 * level within it. The in-process tests start the game through DirectStart, whose folder is shared
 * by the starts of one test, so a later start sees what an earlier one saved. The last test runs
 * the game as a child process, because the default data folder comes into play only when none is
 * named.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Startup;

/// <summary>The start straight into a level: no logo, no menus, no consent card, a fresh record that reaches it.</summary>
public sealed class DirectLevelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this folder and log are not
    /// shared between cases.
    /// </summary>
    private readonly DirectStart _start = new();

    public void Dispose() => _start.Dispose();

    private HeadlessHost Start(string? level) => _start.Start(level);

    /// <summary>
    /// The rows sit on chapter borders: 20 is the last level of chapter 1, 21 the first of chapter
    /// 2, and 380 the last of the game, 10 - 50.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(20, 1, 20)]
    [InlineData(21, 2, 1)]
    [InlineData(380, 10, 50)]
    public void The_level_opens_in_play_on_a_fresh_record_that_reaches_it(int level, int chapter, int inChapter)
    {
        // progress of an earlier run is replaced, not merged
        using (var earlier = Start("100")) earlier.StepFrames(2);

        // The earlier host is disposed by now, and this one uses the same folder, where the record
        // of level 100 may lie.
        using (var host = Start(level.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            Assert.Null(host.Engine.Find("LogoCanvas"));
            host.StepFrames(2);
            var board = BoardManager.instance;
            Assert.True(board.IsPlaying());
            Assert.Equal((level, chapter, inChapter), (board.CurrentLevel, board.world, board.level));
            Assert.Null(CanvasManager.IsSpecificPanelShown(UConst.StartPanel));
            Assert.False(host.Engine.FindObjectOfType<PrivacyUI>()?.IsShow() ?? false);
            Assert.True(SDKManager.Instance.SdkInited);
            // the entry animation runs under the cover, then the play screen is the top one
            Assert.True(host.StepUntil(() => CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel) is null, 5f));
            Assert.Same(CanvasManager.IsSpecificPanelShown(UConst.GamePlayPanel), CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu));
        }

        // an ordinary start on the same folder finds the record: that front, and a new player's coins and tools
        using var again = Start(null);
        // Waits until the logo has run its full time, as the start panel is not expected before
        // that.
        again.StepSeconds(GameSetup.LogoSeconds + 0.5f);
        Assert.NotNull(CanvasManager.IsSpecificPanelShown(UConst.StartPanel));
        var r = GamePlayerData.I.mPlayerData;
        // The record's level counts within its chapter: a direct start at 21 is found as level 1
        // of chapter 2.
        Assert.Equal((inChapter, chapter, 0, 1, 1, 1), (r.level, r.chapter, r.coin, r.undo, r.shuffle, r.hint));
        Assert.Equal(new[] { 0 }, r.stars);
    }

    /// <summary>
    /// The first three values fail as numbers from 1 up. 381 is a proper number but lies beyond the
    /// 380 levels found in the game's resources, so it gets a message of its own.
    /// </summary>
    [Theory]
    [InlineData("0", "--level needs a level number from 1, got '0'")]
    [InlineData("-3", "--level needs a level number from 1, got '-3'")]
    [InlineData("2.5", "--level needs a level number from 1, got '2.5'")]
    [InlineData("381", "--level 381: the game has no such level")]
    public void A_value_that_names_no_level_is_refused(string value, string message)
    {
        var resources = new ResourceStore(TestPaths.GameRoots);
        Assert.Equal(message, DirectLevel.Check(value, resources, out _));
    }

    [Fact]
    public void A_wrong_value_in_the_settings_starts_the_game_as_usual()
    {
        using var host = Start("abc");
        Assert.NotNull(host.Engine.Find("LogoCanvas"));
        Assert.Contains(_start.Log.Lines, l => l.Contains("--level needs a level number", StringComparison.Ordinal));
    }

    /// <summary>
    /// The chapters hold 2 and 3 levels, so global level 3 is the first of chapter 2 (3 - 2 = 1)
    /// and 5 is its last.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 2, 1)]
    [InlineData(5, 2, 3)]
    public void A_global_level_is_found_in_its_chapter(int global, int chapter, int level)
    {
        var chapters = new ChapterData { ChapterLevelCount = { 2, 3 } };
        Assert.Equal((chapter, level), DirectLevel.Locate(chapters, global));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_level_outside_the_chapters_has_no_place(int global) =>
        Assert.Null(DirectLevel.Locate(new ChapterData { ChapterLevelCount = { 2, 3 } }, global));

    [Fact]
    public void Without_a_named_data_folder_the_players_own_save_is_left_alone()
    {
        // the user's default folder, with a save already in it
        var home = Path.Combine(_start.Folder, "xdg");
        var saves = Path.Combine(home, "tessel3");
        Directory.CreateDirectory(saves);
        var save = Path.Combine(saves, "qazwsx");
        File.WriteAllBytes(save, [1, 2, 3, 4]);
        var start = ChildProcesses.Game("--headless", "--level", "5", "--frames", "30");
        start.Environment["XDG_DATA_HOME"] = home;
        // An inherited value would name a data folder and so bypass the default one that this test
        // is about.
        start.Environment.Remove(DataFolder.EnvironmentVariable);

        var run = ChildProcesses.Run(start, TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("direct start: level 5", run.Output);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, File.ReadAllBytes(save));
        // The listing also shows that the run added no file beside the save.
        Assert.Equal(["qazwsx"], Directory.GetFileSystemEntries(saves).Select(Path.GetFileName));
    }
}
