/*
 * Checks that a recording alone is enough to repeat a run, and that a replay stops when the game
 * no longer matches it. A test writes a script of inputs into its temporary folder, plays it
 * through Run with --record, reads the recording as text, then plays that with --replay and
 * compares exit codes and result lines. Two tests change the level data or the recording in
 * between and expect exit code 1 with the place of the first difference. Code 2 stands for a
 * replay refused at the start.
 */
using System.Text;
using Tessel3.Platform;

namespace Tessel3.Tests.Automation;

/// <summary>
/// Whole runs of the game recorded with --record and played back with --replay, headless and in-process
/// through the runner the executable uses.
/// </summary>
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so no two cases share saves or
    /// recordings.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-record-").FullName;
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // A folder that can't be deleted because of an IOException must not turn a passed test
        // into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Results holds the run's standard output as trimmed lines without the empty ones, so two runs
    /// can be compared line by line.
    /// </summary>
    private sealed record Outcome(int Code, string[] Results, string Errors);

    /// <summary>
    /// Prepares and plays one run to its end. Arguments that Prepare rejects fail the test at once
    /// with the error text, so this is only for runs expected to start; a failure while playing
    /// comes back in Code and Errors. The roots are a parameter so that a test can put changed game
    /// data ahead of the usual folders.
    /// </summary>
    private static Outcome Run(string[] roots, params string[] args)
    {
        var (plan, error) = RunPlan.Prepare(args, Program.GameOptions, Program.GameFiles);
        Assert.True(plan is not null, error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code;
        // The plan is disposed as soon as the run ends, even if it throws, so whatever it holds is
        // released before the next run starts.
        using (plan) code = HeadlessRunner.Run(plan!, GameSetup.Configure, roots, output, errors);
        var results = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new Outcome(code, results, errors.ToString());
    }

    private Outcome Run(params string[] args) => Run(TestPaths.GameRoots, args);

    /// <summary>The logo, then Enter and a pause, over and over: consent, the start screen, level 1's tiles.</summary>
    private string EnterOnly(int presses = 30)
    {
        // With the default 30 presses the waits add up to 2 + 30 * 0.5 = 17. Level 1 needs nine
        // taps, so there are enough presses to win it and go on; a test that needs less or more
        // passes its own count.
        var sb = new StringBuilder("wait 2\n");
        for (int i = 0; i < presses; i++) sb.Append("key ENTER\nwait 0.5\n");
        sb.Append("quit\n");
        File.WriteAllText(PathOf("keys.txt"), sb.ToString());
        return PathOf("keys.txt");
    }

    [Fact]
    public void A_recorded_keyboard_run_replays_to_the_same_outcome_lines()
    {
        var recording = PathOf("run.rec");
        var recorded = Run("--headless", "--seed", "11", "--data-dir", PathOf("data"), "--record", recording, "--script", EnterOnly());
        Assert.Equal(0, recorded.Code);
        // Enter goes on to the next level from the win screen
        Assert.Equal("level 1: won taps=9 left=0", recorded.Results[0]);
        Assert.StartsWith("level 2: ", recorded.Results[1]);
        // The recording is plain text with one entry to a line. The line breaks in these patterns
        // make them match to the end of a line, so a seed of 110 would not pass for 11. The result
        // line is kept just as it was printed, after the word "result".
        var text = File.ReadAllText(recording);
        Assert.Contains("seed 11\n", text);
        Assert.Contains("result level 1: won taps=9 left=0\n", text);
        Assert.Contains("input keydown ENTER\n", text);
        Assert.Matches(@"\nexpect board 1 [0-9a-f]{16}\n", text);
        Assert.EndsWith("quit\n", text);

        // in a fresh folder of its own, with the files the recording found (none: a first start)
        var replayed = Run("--headless", "--replay", recording);
        // Passing the errors as the message shows where a replay departed, which a bare exit code
        // would not.
        Assert.True(replayed.Code == 0, replayed.Errors);
        Assert.Equal(recorded.Results, replayed.Results);
        // and as a plain script, it plays the same game
        var scripted = Run("--headless", "--data-dir", PathOf("fresh"), "--script", recording);
        Assert.True(scripted.Code == 0, scripted.Errors);
        Assert.Equal(recorded.Results, scripted.Results);
    }

    [Fact]
    public void A_run_started_straight_in_a_level_and_played_by_enter_alone_records_its_start_and_its_end()
    {
        var recording = PathOf("level.rec");
        var recorded = Run("--headless", "--level", "1", "--quiet", "--seed", "6", "--data-dir", PathOf("data"), "--record", recording, "--script", EnterOnly(12));
        Assert.Equal(0, recorded.Code);
        Assert.Equal(new[] { "level 1: won taps=9 left=0" }, recorded.Results);
        // The board check below cuts the recorded value off its line, so it pins only the order,
        // frame 1 and then the board, and not the value itself.
        var lines = File.ReadAllLines(recording);
        // the option that shaped the game is kept; the log switch is not
        Assert.Contains("option --level 1", lines);
        Assert.DoesNotContain(lines, l => l.Contains("--quiet", StringComparison.Ordinal));
        // the level was dealt in the first frame, before any key
        Assert.Equal(new[] { "frame 1", "expect board 1" }, lines.SkipWhile(l => l != "frame 1").Take(2).Select(l => l.StartsWith("expect board 1 ", StringComparison.Ordinal) ? "expect board 1" : l));

        var replayed = Run("--headless", "--replay", recording);
        Assert.True(replayed.Code == 0, replayed.Errors);
        Assert.Equal(recorded.Results, replayed.Results);
    }

    [Fact]
    public void A_replay_starts_from_the_saved_game_the_recording_found()
    {
        // a first run leaves a save with level 1 won; the recorded second run starts at level 2
        Assert.Equal(0, Run("--headless", "--seed", "4", "--data-dir", PathOf("data"), "--script", EnterOnly()).Code);
        // A file that is not part of the save, placed here to show that the recording leaves it
        // out.
        File.WriteAllText(Path.Combine(PathOf("data"), "notes.txt"), "the player's own notes");
        var recording = PathOf("second.rec");
        var recorded = Run("--headless", "--seed", "4", "--data-dir", PathOf("data"), "--record", recording, "--script", EnterOnly(40));
        Assert.Equal(0, recorded.Code);
        // No result for level 1 proves that the second run really loaded the save; otherwise it
        // would have won level 1 again.
        Assert.DoesNotContain(recorded.Results, l => l.StartsWith("level 1: ", StringComparison.Ordinal));
        var text = File.ReadAllText(recording);
        // the save, re-keyed to the recording's own device, and nothing else of the folder's
        Assert.Equal(new[] { "_qazwsx", "prefs.json", "qazwsx" }, text.Split('\n').Where(l => l.StartsWith("file ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]));
        // The device id of the player's folder must not leak into the recording, which carries a
        // device line of its own with 32 hex digits.
        var machine = DataFolder.DeviceId(PathOf("data"));
        Assert.DoesNotContain(machine, text);
        Assert.Matches(@"\ndevice [0-9a-f]{32}\n", text);

        // No data folder is named, so the replay has only the files carried in the recording to
        // start from level 2.
        var replayed = Run("--headless", "--replay", recording);
        Assert.True(replayed.Code == 0, replayed.Errors);
        Assert.Equal(recorded.Results, replayed.Results);
    }

    [Fact]
    public void A_replay_whose_level_text_changed_stops_where_the_board_differs()
    {
        var recording = PathOf("run.rec");
        Assert.Equal(0, Run("--headless", "--seed", "11", "--data-dir", PathOf("data"), "--record", recording, "--script", EnterOnly()).Code);
        // level 1 with its first tile moved half a tile
        var changed = Path.Combine(_dir, "changed");
        Directory.CreateDirectory(Path.Combine(changed, "levels"));
        var level = File.ReadAllText(Path.Combine(TestPaths.Data, "levels", "1.json"));
        File.WriteAllText(Path.Combine(changed, "levels", "1.json"), level.Replace("[0,0,0]", "[50,0,0]"));
        // Replace returns the text unchanged when it finds nothing, and the test would then
        // compare a level with itself. This makes such a case fail here.
        Assert.NotEqual(level, File.ReadAllText(Path.Combine(changed, "levels", "1.json")));

        // The changed folder comes first, so its 1.json is taken before the usual one; everything
        // else is still found in the usual roots.
        var replayed = Run(new[] { changed }.Concat(TestPaths.GameRoots).ToArray(), "--headless", "--replay", recording);
        Assert.Equal(1, replayed.Code);
        // The replay stops when the board is dealt, before any level could end, so no result line
        // is printed.
        Assert.Empty(replayed.Results);
        // FindIndex counts from 0 and the message counts lines from 1, hence the + 1. The key
        // press that led to the deal stands two lines above the board line, with one line between
        // them, so the message must name line - 2.
        int line = Array.FindIndex(File.ReadAllLines(recording), l => l.StartsWith("expect board 1 ", StringComparison.Ordinal)) + 1;
        Assert.Matches($@"departs from the recording at {System.Text.RegularExpressions.Regex.Escape(recording)}:{line} \(frame \d+\), after the input on line {line - 2} \(input keydown ENTER\): board '1 [0-9a-f]+' was recorded, now '1 [0-9a-f]+'", replayed.Errors);
    }

    [Fact]
    public void A_replayed_tap_where_no_tile_is_stops_at_that_input()
    {
        // taps on two of level 1's top tiles by the pointer, then the recording is tampered with
        File.WriteAllText(PathOf("taps.txt"), "wait 2\nclick-ui PrivacyOK\nwait 0.3\nclick-ui StartGame\nwait 1.5\npress-world 0 2\nwait 0.5\npress-world 1 0\nwait 0.5\nquit\n");
        var recording = PathOf("taps.rec");
        Assert.Equal(0, Run("--headless", "--seed", "2", "--data-dir", PathOf("data"), "--record", recording, "--script", PathOf("taps.txt")).Code);
        var lines = File.ReadAllLines(recording);
        // The last press in the world is taken so that all inputs before it replay as recorded,
        // and the stop can only come from the changed one.
        int tap = Array.FindLastIndex(lines, l => l.StartsWith("input down world ", StringComparison.Ordinal));
        Assert.True(tap >= 0 && lines[tap].EndsWith(" hit Tile", StringComparison.Ordinal), string.Join("\n", lines.Where(l => l.StartsWith("input", StringComparison.Ordinal))));
        Assert.Contains(lines, l => l.StartsWith("input down ui 0.5 0.5 UIRootCanvas/UI/", StringComparison.Ordinal));
        // The line still claims to hit a Tile, but (3, -3) has none in level 1. The replay must
        // compare what the press reaches now with what was recorded.
        lines[tap] = "input down world 3 -3 hit Tile";
        File.WriteAllLines(PathOf("tampered.rec"), lines);

        var replayed = Run("--headless", "--replay", PathOf("tampered.rec"));
        Assert.Equal(1, replayed.Code);
        Assert.Contains($"tampered.rec:{tap + 1} (frame ", replayed.Errors);
        Assert.Contains("at the input 'input down world 3 -3 hit Tile': the press at (3, -3) reached Tile when it was recorded, and now nothing", replayed.Errors);
    }

    [Theory]
    [InlineData("--replay {0} --script {0}", "give --script or --replay, not both")]
    [InlineData("--replay {1}", "is not a recording")]
    [InlineData("--replay {0} --data-dir {2}", "give an empty --data-dir")]
    public void Replays_refuse_what_cannot_be_replayed_faithfully(string args, string message)
    {
        var recording = PathOf("run.rec");
        // A short recording written by hand is enough, since none of the cases should get as far
        // as playing it.
        File.WriteAllText(recording, "seed 1\nfile prefs.json e30=\ndt 0.03\nframe 2\nquit\n");
        File.WriteAllText(PathOf("plain.txt"), "wait 1\nquit\n");
        Directory.CreateDirectory(PathOf("used"));
        File.WriteAllText(Path.Combine(PathOf("used"), "prefs.json"), "{}");
        // In the patterns {0} is the recording, {1} a plain script and {2} a folder already in
        // use. The words are split at spaces, so the temporary path must not contain any.
        var words = string.Format(System.Globalization.CultureInfo.InvariantCulture, args, recording, PathOf("plain.txt"), PathOf("used")).Split(' ');
        var (plan, error) = RunPlan.Prepare(words.Append("--headless").ToArray());
        // A refusal can come from Prepare, with no plan, or from the runner, with exit code 2 and
        // the message among its errors. Both end up in error, so one check at the end serves all
        // cases.
        if (plan is not null)
        {
            using (plan)
            {
                var errors = new StringWriter();
                Assert.Equal(2, HeadlessRunner.Run(plan, GameSetup.Configure, TestPaths.GameRoots, TextWriter.Null, errors));
                error = errors.ToString();
            }
        }
        Assert.Contains(message, error);
    }
}
