using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// Recordings and scripts crafted as an attacker would, played by the real executable, headless and in the
/// window, in a throwaway home folder full of decoys (start-up files, a link to a victim file, the player's own
/// save) and with a temporary folder of the test's own: every run must leave the decoys as they were and no
/// temporary folder behind. Each child runs under the memory cap and a timeout.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StrangerFileTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private static readonly byte[] PlayersSave = Encoding.UTF8.GetBytes("the player's own progress");
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-attack-").FullName;

    public StrangerFileTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(Path.Combine(Home, ".config", "autostart"));
        Directory.CreateDirectory(PlayersFolder);
        Directory.CreateDirectory(Tmp);
        File.WriteAllText(Path.Combine(Home, ".bashrc"), "echo hi\n");
        File.WriteAllText(Victim, "victim\n");
        File.CreateSymbolicLink(Path.Combine(Home, ".profile"), Victim);
        File.WriteAllBytes(Path.Combine(PlayersFolder, "qazwsx"), PlayersSave);
        File.WriteAllText(Path.Combine(PlayersFolder, "prefs.json"), "{}");
        Decoys = Snapshot();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Home => Path.Combine(_dir, "home");
    private string PlayersFolder => Path.Combine(Home, ".local", "share", "tessel3");
    private string Victim => Path.Combine(_dir, "victim.txt");
    private string Tmp => Path.Combine(_dir, "tmp");
    private IReadOnlyDictionary<string, string> Decoys { get; }

    /// <summary>
    /// Every entry under the home folder and the victim: its kind and its bytes or link target. The caches that
    /// the graphics driver and the runtime keep there are not the game's doing.
    /// </summary>
    private Dictionary<string, string> Snapshot()
    {
        var seen = new Dictionary<string, string> { ["victim"] = File.ReadAllText(Victim) };
        foreach (var entry in new DirectoryInfo(Home).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Where(e => !Path.GetRelativePath(Home, e.FullName).StartsWith(".cache", StringComparison.Ordinal)))
            seen[Path.GetRelativePath(Home, entry.FullName)] = entry.LinkTarget is { } target ? "link " + target
                : entry is FileInfo file ? Convert.ToBase64String(File.ReadAllBytes(file.FullName)) : "folder";
        return seen;
    }

    private void AssertNothingTouched()
    {
        Assert.Equal(Decoys.OrderBy(d => d.Key, StringComparer.Ordinal), Snapshot().OrderBy(d => d.Key, StringComparer.Ordinal));
        Assert.Empty(Directory.GetFileSystemEntries(Tmp));
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text.Replace("{home}", Home, StringComparison.Ordinal));
        return path;
    }

    /// <summary>The game in the decoy home: headless under prlimit and the heap cap, the window under xvfb-run and the heap cap.</summary>
    private ProcessStartInfo Game(bool window, params string[] args)
    {
        ProcessStartInfo start;
        if (window)
        {
            // the temporary folder is the game's alone; xvfb-run keeps its authority file in the test's folder, so
            // that no temporary folder of its own can fail its clean-up
            start = new ProcessStartInfo(WindowRun.XvfbRun!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            var server = new[] { "-a", "-f", Path.Combine(_dir, "Xauthority"), "-s", WindowRun.XvfbScreen };
            foreach (var a in server.Concat(new[] { "env", "TMPDIR=" + Tmp, ChildProcesses.DotnetHost(), WindowRun.GameDll }).Concat(args))
                start.ArgumentList.Add(a);
            start.Environment["DOTNET_GCHeapHardLimit"] = ChildProcesses.HeapHardLimit;
        }
        else
        {
            start = ChildProcesses.Game(args.Append("--headless").ToArray());
            start.Environment["TMPDIR"] = Tmp;
        }
        start.WorkingDirectory = _dir;
        start.Environment["HOME"] = Home;
        start.Environment.Remove("XDG_DATA_HOME");
        start.Environment.Remove("TESSEL3_DATA_DIR");
        // the runtime's diagnostics socket would sit in the temporary folder
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        return start;
    }

    private bool Skip(bool window) => window && (WindowRun.XvfbRun is null || !WindowRun.DisplayAvailable(_output));

    private ChildProcesses.Result Run(bool window, params string[] args)
    {
        var run = ChildProcesses.Run(Game(window, args), Timeout);
        _output.WriteLine(run.Output);
        Assert.DoesNotContain("   at ", run.Output);
        return run;
    }

    public static TheoryData<string, string, string, int, string, bool> Attacks => new()
    {
        // 1: a folder of the recording's choosing, and files with the attacker's words
        { "a1.rec", "seed 1\noption --data-dir {home}\nfile .bashrc ZXZpbA==\ndt 0.03\nframe 2\nquit\n", "--replay", 2, "a1.rec:2: a recording or script may not carry the option --data-dir", false },
        { "a1.rec", "seed 1\noption --data-dir {home}\nfile .bashrc ZXZpbA==\ndt 0.03\nframe 2\nquit\n", "--replay", 2, "a1.rec:2: a recording or script may not carry the option --data-dir", true },
        { "a1b.rec", "seed 1\nfile .bashrc ZXZpbA==\ndt 0.03\nframe 2\nquit\n", "--replay", 2, "a1b.rec:2: '.bashrc' is not one of the game's own files", false },
        // 2: a recording of the attacker's words over a start-up file, through its link
        { "a2.rec", "seed 1\noption --record {home}/.profile\ndt 0.03\nframe 2\nquit\n", "--replay", 2, "a2.rec:2: a recording or script may not carry the option --record", false },
        // 3: the player's save replaced through --level: the replay and the script play in folders of their own
        { "a3.rec", "seed 1\noption --level 5\ndt 0.0333*30\nframe 31\nquit\n", "--replay", 1, "the replay departs from the recording at", false },
        { "a3.txt", "option --level 3\nwait 1\nquit\n", "--script", 0, "", false },
        { "a3.txt", "option --level 3\nwait 1\nquit\n", "--script", 0, "", true },
        // 4: images anywhere
        { "a4.txt", "frames 2\nscreenshot {home}/.config/autostart/evil.png\nquit\n", "--script", 2, "a4.txt:2: 'screenshot' needs a relative file path inside the script's folder, without '..'", true },
        { "a4b.txt", "frames 2\nscreenshot ../evil.png\nquit\n", "--script", 2, "a4b.txt:2: 'screenshot' needs a relative file path", false },
        { "a4c.rec", "seed 1\noption --screenshot {home}/evil.png\ndt 0.03\nframe 2\nquit\n", "--replay", 2, "a4c.rec:2: a recording or script may not carry the option --screenshot", false },
        { "a4d.rec", "seed 1\ndt 0.0333*30\nframe 2\nscreenshot evil.png\nframe 31\nquit\n", "--replay", 0, "", true },
        // 5: memory: 20 KB of frame times that once ran out of memory
        { "a5.rec", "seed 1\n" + string.Concat(Enumerable.Repeat("dt " + string.Join(' ', Enumerable.Repeat("0*1000000", 10)) + "\n", 200)), "--replay", 2, "a5.rec:3: the script runs more than 10000000 frames", false },
        // 6: time: a frame far past the frame times
        { "a6.rec", "seed 1\ndt 0.03*10\nframe 2000000000\nquit\n", "--replay", 2, "a6.rec:3: frame 2000000000 lies beyond the recorded frame times (10 frames up to here)", false },
        // 8: sizes that once killed the window
        { "a8.rec", "size 2000000000 2000000000\ndt 0.03\nframe 2\nquit\n", "--replay", 2, "a8.rec:1: 'size' needs a width and a height in pixels, each from 1 to 16384", true },
        { "a8b.txt", "frames 2\nresize 100000 100000\nquit\n", "--script", 2, "a8b.txt:2: 'resize' needs a width and a height in pixels, each from 1 to 16384", true },
        { "a8c.rec", "seed 1\ndt 0.03*3\nframe 2\ninput resize 100000 100000\nframe 3\nquit\n", "--replay", 2, "a8c.rec:4: 'input' needs an event", false },
        // 12: control characters from a script line reach the terminal escaped
        { "a12.txt", "frames 1\nkey \u001b[2J\rBOOM\n", "--script", 2, "'key' needs a key name (for example ESCAPE, SPACE, A, 1, F1), got '\\x1B[2J\\rBOOM'", false },
        { "a12.txt", "frames 1\nkey \u001b[2J\rBOOM\n", "--script", 2, "got '\\x1B[2J\\rBOOM'", true },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void A_crafted_file_shapes_the_game_at_most_and_leaves_everything_else_alone(string name, string text, string how, int exitCode, string line, bool window)
    {
        if (Skip(window)) return;
        var file = Write(name, text);
        var args = new List<string> { how, file };
        if (window && exitCode == 0 && how == "--script") args.AddRange(new[] { "--frames", "60" });
        var run = Run(window, args.ToArray());
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}:\n{run.Output}");
        if (line.Length > 0) Assert.Contains(run.ErrorLines, l => l.StartsWith("tessel3: ", StringComparison.Ordinal) && l.Contains(line, StringComparison.Ordinal));
        if (exitCode == 2) Assert.Single(run.ErrorLines);
        Assert.DoesNotContain('\u001b', run.Output);
        Assert.False(File.Exists(Path.Combine(_dir, "evil.png")));
        AssertNothingTouched();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recording_that_saves_and_renames_in_the_editor_writes_only_into_its_own_temporary_folder(bool window)
    {
        if (Skip(window)) return;
        // made by the game itself in a folder of its own, as a stranger would make one and send it
        var script = Write("editor.txt", "wait-for PrivacyOK 10\nclick-ui PrivacyOK\nwait 0.5\npress-world 0 0\npress-world 1 0\npress-world 2 0\n"
            + "key S\nkey X\nkey ENTER\nkey R\nkey Y\nkey ENTER\nwait 0.5\nquit\n");
        var maker = Path.Combine(_dir, "maker");
        var recording = Path.Combine(_dir, "editor.rec");
        Assert.Equal(0, Run(false, "--edit", "--script", script, "--record", recording, "--data-dir", maker, "--quiet").ExitCode);
        Assert.True(File.Exists(Path.Combine(maker, MyLevels.FolderName, "My levelxy.json")), "the recording saved and renamed nothing");

        var replay = Run(window, "--replay", recording);
        Assert.True(replay.ExitCode == 0, replay.Output);
        if (!window) Assert.Contains("toast: Saved as \"My levelx\" in my levels.", replay.Stdout);
        AssertNothingTouched();
    }

    [Fact]
    public void A_recording_keeps_only_the_game_s_files_reads_no_pipe_and_holds_no_machine_id_and_its_replay_reads_it()
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        var script = Write("keys.txt", "wait 2\nkey ENTER\nwait 0.5\nkey ENTER\nwait 2\nquit\n");
        Assert.Equal(0, Run(false, "--data-dir", data, "--seed", "3", "--script", script, "--quiet").ExitCode);
        File.WriteAllText(Path.Combine(data, "notes.txt"), "the player's notes");
        File.WriteAllText(Path.Combine(data, "qazwsx\noption --level 7"), "a name that would be a line");
        using (var fifo = Process.Start("mkfifo", Path.Combine(data, "wsxqaz"))) fifo.WaitForExit();

        // nothing is read for a recording when none is made, so the pipe cannot block the start
        Assert.Equal(0, Run(false, "--data-dir", data, "--frames", "5", "--quiet").ExitCode);
        var recording = Path.Combine(_dir, "run.rec");
        var recorded = Run(false, "--data-dir", data, "--seed", "3", "--script", script, "--channel", "My Store", "--record", recording, "--quiet");
        Assert.Equal(0, recorded.ExitCode);
        var text = File.ReadAllText(recording);
        Assert.Equal(new[] { "prefs.json", "qazwsx" }, text.Split('\n').Where(l => l.StartsWith("file ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]));
        Assert.DoesNotContain(File.ReadAllText("/etc/machine-id").Trim(), text);
        Assert.DoesNotContain("--level 7", text);
        Assert.Contains("\noption --channel My Store\n", text);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(recording));

        var replayed = Run(false, "--replay", recording, "--quiet");
        Assert.True(replayed.ExitCode == 0, replayed.Output);
        AssertNothingTouched();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recording_that_cannot_be_written_is_given_up_with_one_line_and_the_game_goes_on(bool window)
    {
        if (Skip(window)) return;
        var run = Run(window, "--data-dir", Path.Combine(_dir, "data"), "--record", "/dev/full", "--frames", "90", "--level", "1");
        Assert.True(run.ExitCode == 0, run.Output);
        var line = Assert.Single(run.ErrorLines, l => l.Contains("/dev/full", StringComparison.Ordinal));
        Assert.Equal("tessel3: the recording '/dev/full' cannot be written (No space left on device : '/dev/full'); the game goes on without it", line);
        // the level was dealt after the failure: the run went on
        Assert.Contains("level :1", run.Output);
    }

    [Fact]
    public void A_window_asked_for_below_its_least_size_opens_at_that_size_and_says_so()
    {
        if (Skip(true)) return;
        var shot = Path.Combine(_dir, "one.png");
        var run = Run(true, "--data-dir", Path.Combine(_dir, "data"), "--size", "1x1", "--level", "1", "--frames", "30", "--screenshot", shot);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("1x1 is outside the window's limits (at least 360x480, at most 16384 a side): the window opens at 360x480", run.Output);
        var png = PngPixels.Read(shot);
        Assert.Equal((360, 480), (png.Width, png.Height));
    }

    [Theory]
    [InlineData(false, "--replay", 15)]
    [InlineData(false, "--level", 1)]
    [InlineData(true, "--replay", 15)]
    [InlineData(true, "--level", 2)]
    public void A_signal_ends_the_run_and_takes_its_temporary_folder_with_it(bool window, string how, int signal)
    {
        if (Skip(window)) return;
        // runs far longer than the test: the most frames a script may have, with the player's save
        var recording = Write("long.rec", "seed 1\nfile qazwsx AAAA\ndt 0.0333*9000000\nframe 9000001\nquit\n");
        var script = Write("long.txt", "frames 9000000\n");
        using var child = new Process { StartInfo = Game(window, how == "--replay" ? new[] { how, recording } : new[] { how, "2", "--script", script }) };
        var output = new StringBuilder();
        child.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        child.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            var until = DateTime.UtcNow.AddSeconds(60);
            string? folder = null;
            while (folder is null && DateTime.UtcNow < until && !child.HasExited)
            {
                folder = Directory.GetDirectories(Tmp, "tessel3-*").FirstOrDefault();
                Thread.Sleep(50);
            }
            Assert.True(folder is not null, "the run made no temporary folder");
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // the game has started and written its save and log
            Thread.Sleep(window ? 3000 : 1500);
            Assert.False(child.HasExited, "the run ended before the signal");
            Assert.All(Directory.GetFiles(folder), f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
            Assert.Equal(0, kill(GameProcess(child.Id), signal));
            Assert.True(child.WaitForExit(30_000), "the run did not end after the signal");
            child.WaitForExit();
            lock (output) Assert.True(child.ExitCode == 128 + signal, $"exit code {child.ExitCode}:\n{output}");
            AssertNothingTouched();
        }
        finally
        {
            if (!child.HasExited) child.Kill(entireProcessTree: true);
        }
    }

    /// <summary>The game's own process: the child itself, or under xvfb-run the dotnet process it started.</summary>
    private static int GameProcess(int pid)
    {
        for (int depth = 0; depth < 4; depth++)
        {
            if (File.ReadAllText($"/proc/{pid}/cmdline").Contains(WindowRun.GameDll, StringComparison.Ordinal)
                && Path.GetFileName(new FileInfo($"/proc/{pid}/exe").LinkTarget ?? "") == "dotnet") return pid;
            var children = File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
            pid = children.FirstOrDefault(c => File.ReadAllText($"/proc/{c}/cmdline").Contains(WindowRun.GameDll, StringComparison.Ordinal), children.LastOrDefault());
        }
        throw new InvalidOperationException("the game's process was not found");
    }

    [DllImport("libc", SetLastError = true)] private static extern int kill(int pid, int signal);
}
