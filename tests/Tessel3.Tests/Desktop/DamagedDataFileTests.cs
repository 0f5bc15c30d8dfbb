/*
 * Runs the built game as a child process on a private copy of its output in which one shipped file
 * was spoiled first, and judges it by exit code, error lines and printed text. The headless tests
 * write the damage into a GameCopy, call Headless, which adds the data folder and looks for a
 * stack trace, and then compare the single error line. The window test goes through WindowRun
 * instead and passes unchecked where no display is found. xUnit makes a new instance for each
 * case, so _dir starts empty and is deleted in Dispose.
 */
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The real executable with a damaged copy of a file it ships: build settings that are no object fall back to their
/// defaults, a chapter table that cannot be used stops the start with one line and exit code 2 (never a start screen
/// half made), and a sound whose chunks lie plays as silence instead of hanging the game.
/// </summary>
public sealed class DamagedDataFileTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-datafile-").FullName;

    public DamagedDataFileTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // A folder that cannot be deleted must not turn a passing test red, but exceptions other
        // than IOException still do.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs the copy's own dll, so the damaged files beside it are the ones read. Saves go to a
    /// folder under _dir, which keeps the run off the user's real data.
    /// </summary>
    private ChildProcesses.Result Headless(GameCopy game, params string[] args)
    {
        var run = ChildProcesses.Run(ChildProcesses.Dotnet([game.Dll, "--headless", "--data-dir", Path.Combine(_dir, "data"), .. args]), Timeout);
        _output.WriteLine(run.Output);
        // .NET prints stack frames as "   at ...", so this catches a crash whose exit code or
        // error line might otherwise pass.
        Assert.DoesNotContain("   at ", run.Output);
        return run;
    }

    /// <summary>The game scene came up: the start loaded the save and opened the start screen.</summary>
    private static bool Started(ChildProcesses.Result run) => run.Stdout.Contains("save path : ", StringComparison.Ordinal);

    [Theory]
    [InlineData("[]", "is not a JSON object (it holds a list)")]
    [InlineData("null", "is not a JSON object (it holds null)")]
    [InlineData("\"None\"", "is not a JSON object (it holds a string)")]
    [InlineData("{\"channel\":", "is damaged and was ignored")]
    public void Build_settings_that_are_no_object_give_one_line_and_the_defaults(string text, string why)
    {
        // The copy must hold real data files: in a plain GameCopy the data folder is a link, and
        // the write below would go through it into the shared build output.
        using var game = GameCopy.WithDataFiles();
        File.WriteAllText(Path.Combine(game.Data, "build.json"), text);
        var run = Headless(game, "--frames", "90");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("data/build.json " + why, line);
        Assert.Contains("the build's defaults are used", line);
        Assert.True(Started(run), "the game did not start");
        // The channel printed as None shows that the default value reached the running game, not
        // only that the warning promised it.
        Assert.Contains("当前渠道：None", run.Stdout);
    }

    /// <summary>
    /// Each row pairs the text of chapters.json with the start of the reason expected for it; text
    /// after that start is not compared. Chapters count from 1 in the messages, so the counts
    /// [20,0] are reported as "chapter 2 has 0 levels".
    /// </summary>
    public static TheoryData<string, string> Tables => new()
    {
        { "{\"ChapterLevelCount\":[20,25", "it is not a chapter table: " },
        { "{\"ChapterLevelCount\":[\"20\"],\"ChapterLevelAddCoinCount\":[18],\"ChapterNames\":[\"A\"]}", "it is not a chapter table: The JSON value could not be converted" },
        { "{\"ChapterLevelCount\":null,\"ChapterLevelAddCoinCount\":[18],\"ChapterNames\":[\"A\"]}", "ChapterLevelCount is null" },
        { "{\"ChapterLevelCount\":[20],\"ChapterLevelAddCoinCount\":[18],\"ChapterNames\":null}", "ChapterNames is null" },
        { "{\"ChapterLevelCount\":[20],\"ChapterLevelAddCoinCount\":[18],\"ChapterNames\":[null]}", "chapter 1 has no name" },
        { "{\"ChapterLevelCount\":[20,0],\"ChapterLevelAddCoinCount\":[18,19],\"ChapterNames\":[\"A\",\"B\"]}", "chapter 2 has 0 levels" },
        { "{\"ChapterLevelCount\":[20,25],\"ChapterLevelAddCoinCount\":[18],\"ChapterNames\":[\"A\",\"B\"]}", "ChapterLevelAddCoinCount has 1 entries for 2 chapters" },
        { "{\"ChapterLevelCount\":[20],\"ChapterLevelAddCoinCount\":[-5],\"ChapterNames\":[\"A\"]}", "chapter 1 pays -5 coins" },
        { "{\"ChapterLevelCount\":[400],\"ChapterLevelAddCoinCount\":[18],\"ChapterNames\":[\"A\"]}", "its chapters hold 400 levels, more than the 380 the game has" },
        { "{}", "ChapterLevelCount lists no chapter" },
        { "[]", "it is not a chapter table: " },
        { "", "there is no such file" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_chapter_table_that_cannot_be_used_stops_the_start_with_one_line(string text, string why)
    {
        using var game = GameCopy.WithDataFiles();
        var table = Path.Combine(game.Data, "chapters.json");
        // The empty text stands for a missing file, not for an empty one.
        if (text.Length == 0) File.Delete(table);
        else File.WriteAllText(table, text);
        // A plain start, a start at a level and an autoplay must each refuse the same table. Only
        // the first caps its frames; the others rely on the refusal to end them early.
        foreach (var args in new[] { new[] { "--frames", "30" }, ["--level", "3"], ["--autoplay", "1-2"] })
        {
            var run = Headless(game, args);
            Assert.True(run.ExitCode == 2, $"{args[0]}: exit code {run.ExitCode}");
            Assert.StartsWith("tessel3: data/chapters.json cannot be used: " + why, Assert.Single(run.ErrorLines));
            Assert.False(Started(run));
        }
    }

    [Fact]
    public void In_the_window_too_the_start_stops_before_the_window_opens()
    {
        // Without a display the test returns early and counts as passed.
        if (!WindowRun.DisplayAvailable(_output)) return;
        using var game = GameCopy.WithDataFiles();
        File.WriteAllText(Path.Combine(game.Data, "chapters.json"), "{\"ChapterLevelCount\":null}");
        var run = WindowRun.RunCopy(game, _dir, Timeout, "--data-dir", Path.Combine(_dir, "data"), "--frames", "30");
        _output.WriteLine(run.Output);
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}");
        Assert.Contains("tessel3: data/chapters.json cannot be used: ChapterLevelCount is null", run.Output);
        Assert.DoesNotContain("window at ", run.Output);
    }

    [Theory]
    [InlineData("BGM1")]
    [InlineData("Button")]
    public void A_sound_with_a_chunk_of_negative_size_plays_as_silence(string sound)
    {
        // Naming "Sound" makes that folder a copy; otherwise it would be a link and the shipped
        // sound itself would be overwritten.
        using var game = new GameCopy("Sound");
        var file = Path.Combine(game.Resources, "Sound", sound + ".wav");
        // The first chunk starts at byte 12 with a 4-byte name and a 4-byte size, so the size sits
        // at 16 and the content at 20. With -8, 20 - 8 leads back to 12.
        var bytes = File.ReadAllBytes(file);
        // the format chunk's size: a reader that trusts it seeks back onto the chunk for ever
        BitConverter.GetBytes(-8).CopyTo(bytes, 16);
        File.WriteAllBytes(file, bytes);
        // the music starts with the start screen; a button's sound plays at the first click
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script, ["wait-for PrivacyOK 10", "click-ui PrivacyOK", "frames 10", "quit"]);
        var run = Headless(game, "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        // The message shows the size as unsigned: -8 in 32 bits is 4294967296 - 8 = 4294967288.
        Assert.Equal($"Sound file '{file}' is damaged (its chunk 'fmt ' at byte 12 claims 4294967288 bytes, past the end of the file ({bytes.Length} bytes)); it plays as silence",
            Assert.Single(run.ErrorLines));
    }
}
