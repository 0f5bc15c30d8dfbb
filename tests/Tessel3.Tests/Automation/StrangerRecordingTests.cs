/*
 * Checks the limits on what a recording or script may ask for, mostly by preparing a plan and
 * never playing it. Input files are written by Write and read by Prepare, which either gives an
 * error naming the file and line, or a plan. A plan touches its data folder in OpenDataFolder, and
 * disposing it removes a folder it made for itself, so the tests look at the folder inside the
 * using block and again after it. The last test drives a RunRecorder directly, with a host
 * stepping the frames, to see what a failing write does to the game.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Automation;

/// <summary>
/// Recordings and scripts written by someone else, read by the plan the executable uses: they may shape the
/// game, never say where the run writes, and a replay writes only the game's own files into a folder of its own.
/// </summary>
public sealed class StrangerRecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-stranger-").FullName;
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Gives back the error instead of failing on it, since refusals are what most callers here
    /// expect.
    /// </summary>
    private static (RunPlan? Plan, string? Error) Prepare(params string[] args) => RunPlan.Prepare(args, Program.GameOptions, Program.GameFiles);

    [Theory]
    [InlineData("--data-dir {dir}")]
    [InlineData("--data-dir={dir}")]
    [InlineData("--record {dir}/.profile")]
    [InlineData("--replay {dir}/other.rec")]
    [InlineData("--script {dir}/other.txt")]
    [InlineData("--screenshot {dir}/x.png")]
    [InlineData("--frames 2000000000")]
    [InlineData("--bench-frames 5")]
    [InlineData("--bench-baseline 5")]
    [InlineData("--demo-tiles 1000000")]
    [InlineData("--autoplay 1-380")]
    [InlineData("--headless")]
    [InlineData("--quiet")]
    [InlineData("--play-level {dir}/level.json")]
    public void An_option_that_does_not_shape_the_game_is_refused_in_a_recording_and_in_a_script_with_its_line(string option)
    {
        var line = "option " + option.Replace("{dir}", _dir, StringComparison.Ordinal);
        var recording = Write("evil.rec", $"seed 1\n{line}\ndt 0.03\nframe 2\nquit\n");
        var script = Write("evil.txt", $"{line}\nwait 1\nquit\n");
        // Only the option's name is reported, so "--data-dir=x" and "--data-dir x" must give the
        // same message.
        var name = option.Split(' ', '=')[0];
        foreach (var (args, path) in new[] { (new[] { "--replay", recording, "--headless" }, recording), (new[] { "--script", script, "--headless" }, script) })
        {
            var (plan, error) = Prepare(args);
            Assert.Null(plan);
            Assert.StartsWith($"tessel3: {path}:{(path == recording ? 2 : 1)}: a recording or script may not carry the option {name}: only options that shape the game may be carried (--channel, --seed, --size, --tools, --level, --edit)", error);
        }
    }

    [Theory]
    [InlineData(".bashrc")]
    [InlineData("notes.txt")]
    [InlineData("device-id")]
    [InlineData("tessel3.log")]
    public void A_file_that_is_not_one_of_the_game_s_own_is_refused_with_its_line(string name)
    {
        var recording = Write("files.rec", $"seed 1\nfile prefs.json e30=\nfile {name} ZXZpbA==\ndt 0.03\nframe 2\nquit\n");
        var (plan, error) = Prepare("--replay", recording, "--headless");
        Assert.Null(plan);
        Assert.Equal($"tessel3: {recording}:3: '{name}' is not one of the game's own files (_qazwsx, _wsxqaz, prefs.json, qazwsx, wsxqaz); a recording carries only those", error);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_replay_writes_the_game_s_files_into_a_private_folder_of_its_own_and_removes_it()
    {
        var recording = Write("run.rec", "seed 1\nfile prefs.json e30=\nfile qazwsx AAAA\ndt 0.03*2\nframe 3\nquit\n");
        var (plan, error) = Prepare("--replay", recording, "--headless");
        Assert.True(plan is not null, error);
        string folder;
        using (plan)
        {
            // The folder is asked for inside the using block because it lives only as long as the
            // plan.
            folder = plan.OpenDataFolder().Folder!;
            Assert.StartsWith(Path.GetTempPath(), folder);
            // Only the owner may read, write or enter the folder, and the same holds for reading
            // and writing the files in it, whatever the usual permissions of new files are.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            // GetFiles promises no order, so the names are sorted before they are compared.
            Assert.Equal(new[] { "prefs.json", "qazwsx" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
            Assert.All(Directory.GetFiles(folder), f => Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f)));
        }
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_folder_holding_only_dot_files_is_not_empty_for_a_replay()
    {
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config"));
        File.WriteAllText(Path.Combine(home, ".bashrc"), "echo hi\n");
        var recording = Write("run.rec", "seed 1\nfile prefs.json e30=\ndt 0.03\nframe 2\nquit\n");
        // Prepare accepts the folder's name; it is opening the folder that finds it in use, so the
        // error is read from OpenDataFolder.
        var (plan, _) = Prepare("--replay", recording, "--data-dir", home, "--headless");
        using (plan)
            Assert.Contains("is not empty: give an empty --data-dir, or none", plan!.OpenDataFolder().Error);
        // Refusing is not enough: the file must keep its text, and no game file may have been
        // added beside it.
        Assert.Equal("echo hi\n", File.ReadAllText(Path.Combine(home, ".bashrc")));
        Assert.Equal(new[] { ".bashrc" }, Directory.GetFiles(home).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("option --level 3\nwait 1\nquit\n", "the run writes a fresh record")]
    [InlineData("file qazwsx AAAA\nwait 1\nquit\n", "the script carries a saved game")]
    public void A_script_that_would_write_the_save_runs_in_a_temporary_folder_unless_the_command_line_names_one(string text, string why)
    {
        var script = Write("s.txt", text);
        var (plan, error) = Prepare("--script", script, "--headless");
        Assert.True(plan is not null, error);
        string folder;
        using (plan)
        {
            folder = plan.OpenDataFolder().Folder!;
            Assert.StartsWith(Path.Combine(Path.GetTempPath(), "tessel3-run-"), folder);
            // The reason is logged as well, so that a player who finds no save in the usual place
            // can learn why.
            Assert.Contains(_log.Lines, l => l.StartsWith(why + ", and no --data-dir was given: the run keeps its files in the temporary folder", StringComparison.Ordinal));
        }
        Assert.False(Directory.Exists(folder));

        // The same script is accepted with a folder from the command line, and then that very
        // folder is used: the choice belongs to whoever starts the run, not to the script.
        var named = Path.Combine(_dir, "named");
        using var chosen = Prepare("--script", script, "--headless", "--data-dir", named).Plan!;
        Assert.Equal(named, chosen.OpenDataFolder().Folder);
    }

    [Theory]
    [InlineData(" padded")]
    [InlineData("line\nbreak")]
    [InlineData("esc\u001b[2J")]
    public void A_value_a_recording_could_not_give_back_refuses_the_recording(string channel)
    {
        // A recording keeps an option on one line of text. A line break would split the value in
        // two, and outer spaces could be lost in reading, so the run is refused before it starts
        // instead of leaving a recording that replays differently.
        var (plan, error) = Prepare("--headless", "--record", Path.Combine(_dir, "r.rec"), "--channel", channel);
        Assert.Null(plan);
        Assert.Equal("tessel3: --record: the value of --channel cannot be kept in a recording: it holds control characters or begins or ends with white space", error);
    }

    /// <summary>A file that takes the head, then fails as a full disk does.</summary>
    private sealed class FillingWriter : StringWriter
    {
        private int _flushes;

        public override void Flush()
        {
            // The count is raised after the test, so the first flush passes and every later one
            // throws.
            if (_flushes++ > 0) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_recording_that_cannot_be_written_mid_run_is_given_up_with_one_line_and_the_game_goes_on()
    {
        var errors = new StringWriter();
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots, FailOnError = false });
        var recorder = RunRecorder.To(new FillingWriter(), errors);
        recorder.WriteHead(1, SystemLanguage.English, 540, 960, "key", new List<(string, string?)>(), new Dictionary<string, byte[]>());
        recorder.Attach(host.Engine);
        // The head took the one flush that succeeds, so the recorder must still be writing here;
        // the failure belongs to the frames that follow.
        Assert.True(recorder.Writing);
        // Three blocks of frames go well past a single block, so there are still frames to play
        // after a failed write in the middle.
        for (int frame = 0; frame < 3 * RunRecorder.Block; frame++)
        {
            // BeforeFrame is called ahead of each step with the time that step will take, the
            // order in which the recorder has to see them.
            recorder.BeforeFrame(host.FrameTime);
            host.StepFrame();
        }
        recorder.Dispose();
        Assert.False(recorder.Writing);
        // One line only, although frames and the closing Dispose follow the failure: a recorder
        // that has given up must not complain again.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.EndsWith("cannot be written (No space left on device); the game goes on without it", line);
        // The engine has counted all the frames, so the failed write neither stopped nor skipped
        // any.
        Assert.Equal(3 * RunRecorder.Block, host.Engine.Time.FrameCount);
    }
}
