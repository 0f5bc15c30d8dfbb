/*
 * Starts the real window with its bench options and reads the timing lines it prints. Run adds a
 * data folder of its own and a fixed seed, demands exit code 0 and returns the output, which the
 * tests then take apart with patterns. Where WindowRun finds no display, a test returns early and
 * counts as passed.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tessel3.Platform;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>The frame timing of the real window: what it counts and what it prints. It asserts no speed.</summary>
public sealed partial class BenchWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not share saved data.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-bench-" + Guid.NewGuid().ToString("N"));

    public BenchWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // A folder that cannot be removed for an I/O reason should not turn a passed test into a
        // failed one.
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
    /// Multiline lets the anchors match at line level, so the pattern can be counted within the
    /// whole output.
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
        // Tiles beyond the last whole triple are not dealt: 26 tiles in the text would give 24 + 2
        // = 26 sprites.
        int tiles = level.l.Sum(layer => layer.t.Count);
        Assert.Equal(tiles - tiles % 3 + 2, sprites);
        Assert.Contains($"baseline: {sprites} quads, 20 frames", output);
        // One line is for the game and one for the baseline scene.
        Assert.Equal(2, FramesLine().Count(output));
        Assert.Matches(@"ratio to baseline: median \d+\.\d\d p90 \d+\.\d\d p99 \d+\.\d\d", output);
    }

    [Fact]
    public void An_ordinary_start_is_timed_from_the_start_screen_not_the_logo()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        var output = Run("--bench-frames", "10");
        var settled = Regex.Match(output, @"frames: settled after (\d+) frames \((\d+\.\d\d) s\)");
        Assert.True(settled.Success, "no settling line");
        Assert.True(double.Parse(settled.Groups[2].Value, CultureInfo.InvariantCulture) >= 1.5 + 0.5, "timing started before the start screen had settled");
        // No baseline was asked for, so a second frames line would be wrong here.
        Assert.Single(FramesLine().Matches(output));
        Assert.Contains("first frame after ", output);
    }
}
