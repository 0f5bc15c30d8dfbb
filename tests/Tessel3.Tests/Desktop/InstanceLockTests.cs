using System.Diagnostics;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// One game per data folder: while a game runs, a second one on its folder is refused (headless: one line and exit
/// code 2; in the window a message box as well) and writes nothing there, runs in folders of their own are not
/// affected, and a game killed outright leaves the folder free.
/// </summary>
public sealed class InstanceLockTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private const string Refusal = "tessel3: another Tessel 3 is already running with the data folder";
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-lock-").FullName;

    public InstanceLockTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>The user's data directory of the children, as XDG names it.</summary>
    private string DataHome => Path.Combine(_dir, "home");
    private string Folder => Path.Combine(DataHome, "tessel3");

    private ProcessStartInfo Game(params string[] args)
    {
        var start = ChildProcesses.Game(args);
        start.Environment["XDG_DATA_HOME"] = DataHome;
        start.Environment.Remove(Tessel3.Platform.DataFolder.EnvironmentVariable);
        start.WorkingDirectory = _dir;
        return start;
    }

    private ChildProcesses.Result Run(params string[] args) => ChildProcesses.Run(Game(args), Timeout);

    /// <summary>A headless game on the default folder that runs until it is killed, once it has saved its first record.</summary>
    private Process StartHolder()
    {
        var holder = new Process { StartInfo = Game("--headless", "--frames", "2000000000") };
        var loaded = new ManualResetEventSlim();
        holder.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("save path : ", StringComparison.Ordinal) == true) loaded.Set(); };
        holder.ErrorDataReceived += (_, e) => { if (e.Data is not null) _output.WriteLine("holder: " + e.Data); };
        holder.Start();
        holder.BeginOutputReadLine();
        holder.BeginErrorReadLine();
        var clock = Stopwatch.StartNew();
        if (!loaded.Wait(Timeout) || !SpinWait.SpinUntil(() => File.Exists(Path.Combine(Folder, "qazwsx")), Timeout - clock.Elapsed))
        {
            holder.Kill(entireProcessTree: true);
            Assert.Fail("the first game never saved its fresh record");
        }
        return holder;
    }

    private static void AssertRefused(ChildProcesses.Result run)
    {
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.StartsWith(Refusal, Assert.Single(run.ErrorLines));
        Assert.DoesNotContain("   at ", run.Output);
    }

    [Fact]
    public void A_second_game_on_the_folder_is_refused_runs_in_their_own_folders_are_not_and_a_kill_frees_it()
    {
        // a recording made elsewhere, to replay while the folder is taken
        var recording = Path.Combine(_dir, "run.rec");
        var made = Run("--headless", "--quiet", "--data-dir", Path.Combine(_dir, "other"), "--frames", "30", "--record", recording);
        Assert.True(made.ExitCode == 0, made.Output);

        using var holder = StartHolder();
        try
        {
            var save = File.ReadAllBytes(Path.Combine(Folder, "qazwsx"));
            var before = Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray();
            AssertRefused(Run("--headless", "--frames", "5"));
            AssertRefused(Run("--headless", "--frames", "5", "--data-dir", Folder + "/"));
            // the refused starts wrote nothing: the running game's save and files are as they were
            Assert.Equal(save, File.ReadAllBytes(Path.Combine(Folder, "qazwsx")));
            Assert.Equal(before, Directory.GetFiles(Folder).Select(Path.GetFileName).Order().ToArray());

            foreach (var own in new[] { new[] { "--level", "3" }, new[] { "--replay", recording } })
            {
                var run = Run([.. own, "--headless", "--quiet", "--frames", "30"]);
                Assert.True(run.ExitCode == 0, $"{string.Join(' ', own)}: exit code {run.ExitCode}\n{run.Output}");
            }
        }
        finally
        {
            // SIGKILL: no clean-up of the game's own runs
            holder.Kill();
            holder.WaitForExit();
        }
        var after = Run("--headless", "--quiet", "--frames", "5");
        Assert.True(after.ExitCode == 0, $"the folder stayed locked after the kill:\n{after.Output}");
    }

    [Fact]
    public void The_refused_window_says_so_in_a_box_of_its_own()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        using var holder = StartHolder();
        try
        {
            var shot = Path.Combine(_dir, "refused.png");
            var run = WindowRun.Run(_dir, Timeout, "--data-dir", Folder, "--frames", "5", "--screenshot", shot);
            _output.WriteLine(run.Output);
            Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
            Assert.Contains(Refusal, run.Output);
            Assert.DoesNotContain("the log is written to", run.Output);
            var box = PngPixels.Read(shot);
            Assert.Equal((520, 240), (box.Width, box.Height));
            // words on paper and a green button, not a blank window
            Assert.True(box.DistinctColours() > 20, "the box looks blank");
            var (r, g, b, _) = box[208, 240 - 24 - 22];
            Assert.True(g > r + 40 && g > b + 40, $"no OK button: {(r, g, b)}");
        }
        finally
        {
            holder.Kill();
            holder.WaitForExit();
        }
    }
}
