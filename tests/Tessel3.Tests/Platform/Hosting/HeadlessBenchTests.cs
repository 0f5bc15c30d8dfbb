/*
 * Checks that a benchmark run waits for the game to report itself idle, then times the requested
 * frames and prints a summary. Run resets the SettlesAt counters, parses a command line and hands
 * HeadlessRunner a scene whose component counts frames and sets the idle flag. The tests read the
 * exit code, that count and the captured log.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Hosting;

/// <summary>--bench-frames without a window: frames are timed from the one after the game settles.</summary>
public sealed class HeadlessBenchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-hbench-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        // A run may leave no directory behind; the exception for that is an IOException and is
        // ignored.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Counts frames and reports the screen settled from a given frame on.</summary>
    private sealed class SettlesAt : Component
    {
        /// <summary>
        /// Static, because the component is made inside HeadlessRunner's host and the test holds no
        /// reference to it. Run has to reset both fields, or the count of one test would carry over
        /// into the next.
        /// </summary>
        public static int From;
        public static int Frames;

        protected override void Update() => Engine.App.Idle = ++Frames >= From;
    }

    private int Run(int settlesAt)
    {
        SettlesAt.From = settlesAt;
        SettlesAt.Frames = 0;
        var parsed = HostOptions.Parse(new[] { "--headless", "--data-dir", _dir, "--bench-frames", "5" });
        Assert.True(parsed.Ok, parsed.Error);
        return HeadlessRunner.Run(parsed.Options!, e => new SceneObject(e, "Counter").AddComponent<SettlesAt>());
    }

    [Fact]
    public void Timing_starts_after_the_game_settles_and_prints_the_summary()
    {
        Assert.Equal(0, Run(settlesAt: 10));
        // The game is idle from frame 10 and the five timed frames are 11 to 15.
        Assert.Equal(15, SettlesAt.Frames);
        Assert.Single(_log.Lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^frames: median \d+\.\d{3} ms p90 \d+\.\d{3} ms p99 \d+\.\d{3} ms$"));
    }

    [Fact]
    public void A_game_that_never_settles_ends_the_run_with_a_failure()
    {
        // The count cannot get near this value, so the run gives up at MaxSettleFrames with exit
        // code 1.
        Assert.Equal(1, Run(settlesAt: int.MaxValue));
        Assert.Equal(HeadlessRunner.MaxSettleFrames, SettlesAt.Frames);
        Assert.Contains(_log.Lines, l => l.Contains("did not settle", StringComparison.Ordinal));
    }
}
