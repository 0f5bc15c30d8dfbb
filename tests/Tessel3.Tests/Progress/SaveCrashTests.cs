using System.Diagnostics;
using System.Globalization;

namespace Tessel3.Tests.Progress;

/// <summary>
/// A child process, the test helper program Tessel3.SaveSoak, saves in a loop and is killed at random moments
/// (also during saves); the next load must always give a state that was saved, so progress never goes backwards.
/// The child runs under a memory cap and every wait for it has a limit.
/// </summary>
public class SaveCrashTests
{
    private const string Id = "crash-test-device";

    [Fact]
    public void Killed_saver_leaves_a_saved_state_every_time()
    {
        using var dir = new TempFolder();
        var rng = new Random(4242);
        int onDisk = -1; // coins of the state known to be stored; -1 while nothing was saved

        for (int kill = 0; kill < 20; kill++)
        {
            var printed = RunAndKill(dir.Path, TimeSpan.FromMilliseconds(rng.Next(0, 40)));
            // The last save that returned, or the state the child started from.
            int lastSaved = printed.Count > 0 ? printed[^1] : onDisk;
            Assert.True(lastSaved >= 0, "the child saved nothing at all");

            using var host = SaveFiles.Start(dir.Path, Id, failOnError: false);
            GameDataCtrl.I.Load(true, true, true);
            var p = GamePlayerData.I;
            Assert.True(p.GetLevel() != 0, $"kill {kill}: blank record although state {lastSaved} was saved; errors: {string.Join(" | ", host.Errors)}");
            // Either the last save that returned, or the one the kill interrupted, if its file was complete.
            Assert.True(p.GetCoin() == lastSaved || p.GetCoin() == lastSaved + 1,
                $"kill {kill}: loaded {p.GetCoin()} coins, last saved {lastSaved}");
            Assert.Equal(1, p.GetLevel());
            Assert.Empty(Directory.GetFiles(dir.Path, ".qazwsx.*.tmp"));
            onDisk = p.GetCoin();
        }
        Assert.True(onDisk > 20, $"the children saved only up to {onDisk}");
    }

    /// <summary>Starts the saver, waits for its first save, lets it run a while, kills it; returns what it printed.</summary>
    private static List<int> RunAndKill(string dataDir, TimeSpan runFor)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Tessel3.SaveSoak.dll");
        Assert.True(File.Exists(dll), "the save soak helper is not built beside the tests: " + dll);
        var start = ChildProcesses.Dotnet("exec", dll, dataDir, Id);

        var lines = new List<string>();
        var firstSave = new ManualResetEventSlim();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("saved ", StringComparison.Ordinal)) firstSave.Set();
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add("stderr: " + e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!firstSave.Wait(20) && !child.HasExited && DateTime.UtcNow < deadline) { }
        if (!firstSave.IsSet)
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
            string output;
            lock (lines) output = string.Join("\n", lines);
            Assert.Fail("Tessel3.SaveSoak did not start saving within 20 s. Output:\n" + output);
        }
        Thread.Sleep(runFor);
        child.Kill(entireProcessTree: true);
        Assert.True(child.WaitForExit(10_000), "the killed saver did not end");
        child.WaitForExit(); // also drains the output already written

        lock (lines)
            return lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l["saved ".Length..], CultureInfo.InvariantCulture)).ToList();
    }
}
