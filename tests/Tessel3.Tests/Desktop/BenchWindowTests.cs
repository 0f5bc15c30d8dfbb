/*
 * Starts the real desktop window as a child process with benchmark options and checks the lines it
 * prints and the log it leaves. Each test first asks whether a display is available and returns
 * early without one, so it then passes with nothing checked. Run adds a data folder and a fixed
 * seed and demands exit code 0; the plain scene test calls WindowRun directly, without those
 * options. Printed times are matched by their format, not by how fast they are.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tessel3.Desktop;
using Tessel3.Platform;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>The frame timing of the real window: what it counts and what it prints. It asserts no speed.</summary>
public sealed partial class BenchWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder, created in the
    /// constructor and deleted in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-bench-" + Guid.NewGuid().ToString("N"));

    public BenchWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException is ignored
        // and the folder may stay behind.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Run(params string[] args)
    {
        var all = new List<string> { "--data-dir", Path.Combine(_dir, "data"), "--seed", "5" };
        all.AddRange(args);
        var result = WindowRun.Run(_dir, TimeSpan.FromSeconds(90), all.ToArray());
        _output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        return result.Output;
    }

    /// <summary>
    /// Multiline lets the anchors match at each line of the output, so the tests can count how many
    /// timings were printed.
    /// </summary>
    [GeneratedRegex(@"^frames: median \d+\.\d{3} ms p90 \d+\.\d{3} ms p99 \d+\.\d{3} ms$", RegexOptions.Multiline)]
    private static partial Regex FramesLine();

    [Fact]
    public void A_level_and_the_plain_scene_are_timed_in_one_run_with_as_many_quads()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        var output = Run("--level", "2", "--bench-frames", "20", "--bench-baseline", "20", "--quiet");

        var game = Regex.Match(output, @"^game: (\d+) sprites, \d+ UI graphics, 20 frames$", RegexOptions.Multiline);
        Assert.True(game.Success, "no game line");
        int sprites = int.Parse(game.Groups[1].Value, CultureInfo.InvariantCulture);
        // the level's tiles (whole triples), the tray and the backdrop
        var level = JsonText.Deserialize<LevelData>(new ResourceStore(TestPaths.GameRoots).LoadText("levels/2")!.Text);
        int tiles = level.l.Sum(layer => layer.t.Count);
        // Tiles beyond the last whole triple are not dealt, and two sprites are added for tray and
        // backdrop: 60 tiles give 62 sprites, and so would 61.
        Assert.Equal(tiles - tiles % 3 + 2, sprites);
        Assert.Contains($"baseline: {sprites} quads, 20 frames", output);
        // the careful kind draws the game's own lines of text: the level's name among them
        var careful = Regex.Match(output, $@"^careful baseline: {sprites} quads from one page, (\d+) texts at their drawn sizes, 20 frames$", RegexOptions.Multiline);
        Assert.True(careful.Success, "no careful baseline line");
        Assert.InRange(int.Parse(careful.Groups[1].Value, CultureInfo.InvariantCulture), 1, BaselineScene.MaxTexts);
        // One timing line each for the game, the plain baseline and the careful baseline.
        Assert.Equal(3, FramesLine().Count(output));
        Assert.Matches(@"ratio to baseline: median \d+\.\d\d p90 \d+\.\d\d p99 \d+\.\d\d", output);
        Assert.Matches(@"ratio to careful baseline: median \d+\.\d\d p90 \d+\.\d\d p99 \d+\.\d\d", output);
    }

    [Fact]
    public void The_plain_scene_alone_starts_like_a_bare_program_and_prints_its_start()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        var result = WindowRun.Run(_dir, TimeSpan.FromSeconds(60), "--bench-baseline", "3", "--demo-tiles", "30");
        _output.WriteLine(result.Output);
        Assert.Equal(0, result.ExitCode);
        Assert.Matches(@"(?m)^start: +\d+\.\d ms \(\+ *\d+\.\d\) window open$", result.Output);
        Assert.Matches(@"(?m)^first frame after \d+ ms$", result.Output);
        Assert.Contains("baseline: 30 quads, 3 frames", result.Output);
        Assert.DoesNotContain("the log is written", result.Output);
    }

    [Fact]
    public void An_ordinary_start_is_timed_from_the_start_screen_not_the_logo()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        var output = Run("--bench-frames", "10");
        var settled = Regex.Match(output, @"frames: settled after (\d+) frames \((\d+\.\d\d) s\)");
        Assert.True(settled.Success, "no settling line");
        // The two parts add up to 2 seconds, the least time that may pass before frames are timed.
        Assert.True(double.Parse(settled.Groups[2].Value, CultureInfo.InvariantCulture) >= 1.5 + 0.5, "timing started before the start screen had settled");
        Assert.Single(FramesLine().Matches(output));
        Assert.Contains("first frame after ", output);
        // the start's timeline is in the log file only, at the debug level, its steps in the order they ran
        var steps = File.ReadAllLines(Path.Combine(_dir, "data", "tessel3.log"))
            .Select(l => Regex.Match(l, @" D start: +(\d+\.\d) ms \(\+ *\d+\.\d\) (.+)$")).Where(m => m.Success).ToList();
        // The steps come from the log in the data folder that Run passed on. Group 1 is the time
        // since the start and group 2 the name of the step.
        Assert.Equal("main", steps[0].Groups[2].Value);
        Assert.Contains(steps, m => m.Groups[2].Value == "window open");
        Assert.Equal("first frame on screen", steps[^1].Groups[2].Value);
        var times = steps.Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
        // A list equal to its sorted self never goes backwards; steps with the same time are
        // allowed.
        Assert.Equal(times.Order(), times);
        Assert.DoesNotContain("start: ", output);
    }
}
