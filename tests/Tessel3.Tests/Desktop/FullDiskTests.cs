using System.Diagnostics;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The real game on a data folder whose disk is full (a 64 KB tmpfs, mounted in a mount namespace of the child's
/// own, so no root and no clean-up are needed): the log is given up with one line, the failed save is said once,
/// and the game plays on to its end.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-full-").FullName;

    public FullDiskTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Disk => Path.Combine(_dir, "disk");
    private string DataDir => Path.Combine(Disk, "tessel3");

    /// <summary>False, with a line in the output, where this machine gives no mount namespaces.</summary>
    private bool NamespacesAvailable()
    {
        var probe = ChildProcesses.Run(new ProcessStartInfo("unshare", ["-rm", "true"]) { RedirectStandardError = true, RedirectStandardOutput = true }, Timeout);
        if (probe.ExitCode == 0) return true;
        _output.WriteLine("SKIPPED: unshare -rm is not allowed here: " + probe.Stderr);
        return false;
    }

    /// <summary>
    /// The game under the memory cap, in a namespace where the disk is a full tmpfs: full at once, or filled as
    /// soon as the game has written its first save.
    /// </summary>
    private ChildProcesses.Result Run(bool window, bool fillAfterSave, params string[] args)
    {
        Directory.CreateDirectory(Disk);
        var game = ChildProcesses.Game([.. args, "--data-dir", DataDir]);
        // the window's GL stack needs more address space than the cap allows: the heap limit alone, as for every window run
        string[] inner = window ? [ChildProcesses.DotnetHost(), WindowRun.GameDll, .. args, "--data-dir", DataDir] : [game.FileName, .. game.ArgumentList];
        const string fill = "head -c 200000 /dev/zero > \"$disk/fill\" 2>/dev/null";
        string script = "disk=$1; shift; mount -t tmpfs -o size=64k tmpfs \"$disk\" || exit 97; " + (fillAfterSave
            ? $"\"$@\" & game=$!; while kill -0 $game 2>/dev/null && [ ! -f \"$disk/tessel3/qazwsx\" ]; do sleep 0.1; done; {fill}; wait $game"
            : fill + "; exec \"$@\"");
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        foreach (var (key, value) in game.Environment) start.Environment[key] = value;
        var command = new List<string>();
        if (window) command.AddRange([WindowRun.XvfbRun!, "-a", "-s", WindowRun.XvfbScreen]);
        command.AddRange(["unshare", "-rm", "sh", "-c", script, "sh", Disk, .. inner]);
        start.FileName = command[0];
        foreach (var a in command.Skip(1)) start.ArgumentList.Add(a);
        var run = ChildProcesses.Run(start, Timeout);
        _output.WriteLine(run.Output);
        Assert.True(run.ExitCode != 97, "the tmpfs could not be mounted");
        return run;
    }

    private const string LogGivenUp = "the game goes on without it";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_disk_full_from_the_start_gives_up_the_log_and_the_save_but_not_the_game(bool window)
    {
        if (!NamespacesAvailable() || (window && !WindowRun.DisplayAvailable(_output))) return;
        var run = Run(window, false, window ? ["--frames", "150"] : ["--headless", "--frames", "90"]);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        Assert.DoesNotContain("Unhandled", run.Output);
        // only the window keeps a log file
        if (window)
        {
            var given = Assert.Single(run.ErrorLines, l => l.Contains(LogGivenUp, StringComparison.Ordinal));
            Assert.StartsWith($"tessel3: the log file '{DataDir}/tessel3.log' cannot be written (No space left on device", given);
        }
        Assert.Single(run.ErrorLines, l => l.StartsWith($"Save file \"{DataDir}/qazwsx\" could not be written", StringComparison.Ordinal));
        // a full disk fails every change of the preferences: said once
        Assert.Single(run.ErrorLines, l => l.StartsWith("Preferences could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_disk_that_fills_during_the_run_gives_up_the_log_at_its_next_line_and_the_window_plays_on()
    {
        if (!NamespacesAvailable() || !WindowRun.DisplayAvailable(_output)) return;
        // the disk fills after the start's save; seconds later screenshots (kept off the full disk) write long log
        // lines until the log has to grow past the page it has
        var shots = new string('s', 150);
        Directory.CreateDirectory(Path.Combine(_dir, shots));
        var script = Path.Combine(_dir, "script.txt");
        File.WriteAllLines(script, ["wait 6", .. Enumerable.Range(0, 40).Select(i => $"screenshot {shots}/{i}.png"), "frames 2", "quit"]);
        var run = Run(window: true, fillAfterSave: true, "--script", script);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}");
        Assert.DoesNotContain("Unhandled", run.Output);
        Assert.Single(run.ErrorLines, l => l.Contains(LogGivenUp, StringComparison.Ordinal));
        Assert.DoesNotContain(run.ErrorLines, l => l.StartsWith("Save file", StringComparison.Ordinal));
        // the game went on to the end of its script
        Assert.True(File.Exists(Path.Combine(_dir, shots, "39.png")));
        Assert.Contains("window kept at ", run.Stdout);
    }
}
