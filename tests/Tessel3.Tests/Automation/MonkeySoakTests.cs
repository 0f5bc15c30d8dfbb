/*
 * Plays the game in child processes under a seeded source of random input and judges the runs by
 * exit code, output and recordings. Script writes the commands, Headless starts a run with them,
 * and Summary picks the closing line of a complete run out of the output. xUnit makes a new
 * instance for each test case, so every case has its own temporary folder for scripts, saves and
 * recordings, deleted in Dispose.
 */
using Tessel3.Tests.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.Automation;

/// <summary>
/// Short soaks of the whole game under the seeded monkey, in child processes as a maintainer runs them: a few
/// seeds headless, one in the window. A finding (an error line, a stuck screen, a slow frame, growth) fails them.
/// </summary>
public sealed class MonkeySoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-monkey-").FullName;

    public void Dispose()
    {
        // A file still held by a process that is just ending must not turn a passed test into a
        // failure; the folder is then left behind.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The script plays the monkey for the given seconds and then quits, so the child ends by
    /// itself. Invariant formatting keeps a decimal point on machines that write a comma.
    /// </summary>
    private string Script(int seed, double seconds)
    {
        var path = Path.Combine(_dir, $"monkey-{seed}.txt");
        File.WriteAllText(path, FormattableString.Invariant($"monkey {seed} {seconds}\nquit\n"));
        return path;
    }

    /// <summary>
    /// The run name picks the data folder, so runs with different names share no saves. The 120 s
    /// limit is real time while the monkey's seconds are game time: a headless soak of 600 s has to
    /// finish well ahead of the clock.
    /// </summary>
    private ChildProcesses.Result Headless(int seed, double seconds, string run, params string[] more) =>
        ChildProcesses.Run(ChildProcesses.Game(new[] { "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(_dir, run), "--script", Script(seed, seconds) }.Concat(more).ToArray()), TimeSpan.FromSeconds(120));

    private static string Summary(string text, int seed, double seconds)
    {
        // The line carries the full length, e.g. "monkey 1 at 600.0 s: done: ", so a run that
        // stopped early has no match. Two matches make SingleOrDefault throw.
        var done = text.Split('\n').SingleOrDefault(l => l.StartsWith(FormattableString.Invariant($"monkey {seed} at {seconds:0.0} s: done: "), StringComparison.Ordinal));
        Assert.True(done is not null, "no summary of the whole run:\n" + text);
        return done!;
    }

    [Fact]
    public void The_same_seed_sends_the_same_input_and_its_recording_replays()
    {
        var a = Path.Combine(_dir, "a.rec");
        var b = Path.Combine(_dir, "b.rec");
        var c = Path.Combine(_dir, "c.rec");
        Assert.Equal(0, Headless(7, 90, "a", "--record", a).ExitCode);
        Assert.Equal(0, Headless(7, 90, "b", "--record", b).ExitCode);
        Assert.Equal(0, Headless(8, 90, "c", "--record", c).ExitCode);

        // the device line names the data folder's own identifier; the rest is the run
        static string[] Run(string path) => File.ReadAllLines(path).Where(l => !l.StartsWith("device ", StringComparison.Ordinal)).ToArray();
        var first = Run(a);
        // Without enough input, two nearly empty recordings would count as equal.
        Assert.True(first.Count(l => l.StartsWith("input ", StringComparison.Ordinal)) > 200, "the monkey sent little input");
        Assert.Equal(first, Run(b));
        // Only input lines are compared, so a difference elsewhere in the recordings cannot pass
        // for different input.
        Assert.NotEqual(first.Where(l => l.StartsWith("input ", StringComparison.Ordinal)), Run(c).Where(l => l.StartsWith("input ", StringComparison.Ordinal)));

        var replay = ChildProcesses.Run(ChildProcesses.Game("--replay", a, "--headless", "--quiet"), TimeSpan.FromSeconds(120));
        Assert.True(replay.ExitCode == 0, replay.Output);
    }

    [Fact]
    public void A_quit_held_while_a_run_was_recorded_is_held_in_its_replay()
    {
        // the first of these seeds whose monkey quits from the start screen within its time
        for (int seed = 300; seed < 320; seed++)
        {
            var recording = Path.Combine(_dir, $"{seed}.rec");
            var run = Headless(seed, 30, $"q{seed}", "--record", recording);
            Assert.True(run.ExitCode == 0, run.Output);
            // A seed whose monkey never tried to quit proves nothing here, so the next one is
            // tried; running out of seeds fails the test.
            if (!run.Stdout.Contains("quit held: automation plays on", StringComparison.Ordinal)) continue;
            Assert.Contains("hold-quits on", File.ReadAllLines(recording));

            // without the hold the replay would end at the quit, quietly, long before the recording does
            var replay = ChildProcesses.Run(ChildProcesses.Game("--replay", recording, "--headless"), TimeSpan.FromSeconds(120));
            Assert.True(replay.ExitCode == 0, replay.Output);
            Assert.Contains("quit held: automation plays on", replay.Stdout);
            return;
        }
        Assert.Fail("no monkey from seed 300 to 319 quit within 30 s");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_short_headless_soak_finds_nothing(int seed)
    {
        var run = Headless(seed, 600, "soak");
        var summary = Summary(run.Stdout, seed, 600);
        output.WriteLine(summary);
        Assert.True(run.ErrorLines.Length == 0, string.Join('\n', run.ErrorLines));
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("errors 0,", summary);
        Assert.Contains("stuck 0, slow frames 0, growth 0", summary);
    }

    [Fact]
    public void A_short_window_soak_finds_nothing()
    {
        // On a machine without a display the test ends here and counts as passed.
        if (!WindowRun.DisplayAvailable(output)) return;
        var run = WindowRun.Run(_dir, TimeSpan.FromSeconds(90), "--seed", "11", "--data-dir", Path.Combine(_dir, "window"), "--script", Script(11, 20));
        var summary = Summary(run.Output, 11, 20);
        output.WriteLine(summary);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("errors 0,", summary);
        Assert.Contains("stuck 0, slow frames 0, growth 0", summary);
    }
}
