/*
 * Tests the script language from its text to its playback on the demo scene. Parse gives either a
 * runner or an error naming the line, so a wrong script is refused before anything runs. Playback
 * alternates the runner's BeforeFrame, which carries out commands and queues input through a
 * Target, with host frames that handle that input. RunToEnd steps with the host's own frame time,
 * while RunRecorded attaches the runner to the engine and takes frame lengths from the script.
 * Commands that go wrong during play leave their message in Failure.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.Desktop;

namespace Tessel3.Tests.Platform.Automation;

/// <summary>Scripts on the headless host, against the host's demo scene.</summary>
public class ScriptRunnerTests
{
    /// <summary>The headless side of a script: inputs straight into the queue, as HeadlessRunner does.</summary>
    private sealed class Target(HeadlessHost host) : IScriptTarget
    {
        /// <summary>
        /// Screenshot paths are noted instead of written, so a test can compare the path the runner
        /// worked out.
        /// </summary>
        public List<string> Shots { get; } = new();
        public Engine Engine => host.Engine;
        public void Click(Vector2 pixel) { Engine.Input.Enqueue(new(InputKind.PointerDown, pixel)); Engine.Input.Enqueue(new(InputKind.PointerUp, pixel)); }
        public void PressKey(Key key) { Engine.Input.Enqueue(new(InputKind.KeyDown, default, key)); Engine.Input.Enqueue(new(InputKind.KeyUp, default, key)); }
        public void Resize(int width, int height) => Engine.Screen.Resize(width, height);
        public void Screenshot(string path) => Shots.Add(path);
    }

    private static HeadlessHost DemoHost()
    {
        // FailOnError is left at its default here, so tests that expect a command to fail switch
        // it off themselves.
        var host = new HeadlessHost(new HeadlessOptions { Width = 540, Height = 960, ResourceRoots = TestPaths.GameRoots, PixelsPerUnit = 128 });
        DemoScene.Load(host.Engine, tiles: 12);
        return host;
    }

    /// <summary>Runs the script to its end; returns the frames it took.</summary>
    private static int RunToEnd(HeadlessHost host, ScriptRunner script, Target target, int limit = 1000)
    {
        // Only stepped frames are counted: a script whose commands need no frame returns 0.
        // Reaching the limit ends the loop without an error, so callers that care must check
        // Finished or Failure.
        int frames = 0;
        while (frames < limit)
        {
            // The runner acts first and the stop conditions are read next, so a script that has
            // just ended, failed or quit gets no further frame.
            script.BeforeFrame(target);
            if (script.Finished || script.Failure is not null || script.QuitRequested) break;
            host.StepFrame();
            frames++;
        }
        return frames;
    }

    private static ScriptRunner Parse(string text)
    {
        // For scripts that must be valid: a parse error fails the test here, with its text shown.
        var (runner, error) = ScriptRunner.Parse(text, "test.txt");
        Assert.Null(error);
        return runner!;
    }

    [Fact]
    public void Clicks_presses_and_keys_reach_the_scene()
    {
        using var host = DemoHost();
        var target = new Target(host);
        // The button is clicked twice by name and once by coordinates, which makes the three
        // clicks expected below. The world press is meant for the marker, and the escape key
        // changes the background.
        var script = Parse("""
            frames 2
            click-ui DemoButton
            click 375 230
            click-ui DemoButton
            press-world 0 4.85
            key esc
            screenshot out/a.png
            """);
        RunToEnd(host, script, target);
        Assert.Null(script.Failure);
        Assert.Equal("Clicks: 3", host.Engine.Find(DemoScene.ClickCounterName)!.GetComponent<Text>()!.Value);
        Assert.Equal(DemoScene.MarkerPressedTint, host.Engine.Find("Marker")!.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(DemoScene.EscapeBackground, Camera.Main!.Background);
        // A runner parsed from plain text has no folder, so the path arrives as it was written.
        Assert.Equal(new[] { "out/a.png" }, target.Shots);
    }

    /// <summary>
    /// The host runs 30 frames a second, so 1.5 s is 45 frames, and 4 frames plus 0.1 s is 4 + 3 =
    /// 7. A wait of 0 passes without a frame.
    /// </summary>
    [Theory]
    [InlineData("wait 1.5", 45)]
    [InlineData("wait 0", 0)]
    [InlineData("frames 10", 10)]
    [InlineData("frames 4\nwait 0.1", 7)]
    public void Waits_count_frames_and_clock_seconds(string text, int frames)
    {
        using var host = DemoHost();
        Assert.Equal(frames, RunToEnd(host, Parse(text), new Target(host)));
    }

    [Fact]
    public void Resize_changes_the_screen_and_clicks_follow_the_new_scale()
    {
        using var host = DemoHost();
        // The same 375 230 hits the button at 540 by 960 in the test above and at 800 by 600 here,
        // so click coordinates are scaled to the current screen and are not window pixels.
        var script = Parse("resize 800 600\nframes 1\nclick 375 230");
        RunToEnd(host, script, new Target(host));
        Assert.Equal((800, 600), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        Assert.Equal("Clicks: 1", host.Engine.Find(DemoScene.ClickCounterName)!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Wait_for_holds_the_next_command_until_the_object_appears()
    {
        using var host = DemoHost();
        var target = new Target(host);
        var script = Parse("wait-for Late\nclick-ui DemoButton");
        var counter = host.Engine.Find(DemoScene.ClickCounterName)!.GetComponent<Text>()!;
        var before = counter.Value;
        // Five frames are stepped by hand, since the object does not exist yet and RunToEnd would
        // wait until its limit.
        for (int frame = 0; frame < 5; frame++)
        {
            script.BeforeFrame(target);
            host.StepFrame();
        }
        Assert.Equal(before, counter.Value);
        // Creating the object is enough, because the runner looks for it by name. The held click
        // then goes through.
        _ = new SceneObject(host.Engine, "Late");
        RunToEnd(host, script, target);
        Assert.True(script.Finished);
        Assert.Null(script.Failure);
        Assert.Equal("Clicks: 1", counter.Value);
    }

    /// <summary>
    /// The first row fails at once and the second after its 0.2 s have run out. The second also
    /// shows that the message names the failing command's line, 2, and not the script's first.
    /// </summary>
    [Theory]
    [InlineData("click-ui NoSuchButton", "test.txt:1: no active UI element named 'NoSuchButton'")]
    [InlineData("frames 1\nwait-for Nothing 0.2", "test.txt:2: no active object named 'Nothing' appeared within 0.2 s")]
    public void A_command_that_cannot_be_carried_out_fails_the_run(string text, string failure)
    {
        using var host = DemoHost();
        // The failure is expected, so the host must not turn an error line into an exception of
        // its own.
        host.FailOnError = false;
        var script = Parse(text);
        RunToEnd(host, script, new Target(host));
        // Only the start is compared, because the message may go on, for instance with the names
        // that could have been meant.
        Assert.StartsWith("tessel3: " + failure, script.Failure);
    }

    [Fact]
    public void A_click_ui_name_that_matches_nothing_lists_the_names_that_take_clicks()
    {
        using var host = DemoHost();
        host.FailOnError = false;
        // The name is misspelt on purpose, with one t.
        var script = Parse("click-ui DemoButon");
        RunToEnd(host, script, new Target(host));
        // Cuts the list out of the message and splits it, so the checks below compare whole names
        // and not parts of them.
        var names = script.Failure!.Split("the ones that take clicks now: ")[1].Split(", ");
        Assert.Contains("DemoButton", names);
        // the top bar and the coin icon draw but let clicks through, so they are no place to click
        Assert.DoesNotContain("TopBar", names);
        Assert.DoesNotContain("CoinIcon", names);
    }

    [Theory]
    [InlineData("clik 1 2", "test.txt:1: unknown command 'clik'")]
    [InlineData("# fine\n\nwait soon", "test.txt:3: 'wait' needs seconds")]
    [InlineData("wait -1", "'wait' needs seconds")]
    [InlineData("frames 0", "'frames' needs a whole number from 1 to 10000000")]
    [InlineData("click 10", "'click' needs two numbers X Y")]
    [InlineData("press-world a b", "'press-world' needs two numbers X Y")]
    [InlineData("key HYPER", "'key' needs a key name")]
    [InlineData("resize 0 100", "'resize' needs a width and a height")]
    [InlineData("screenshot", "'screenshot' needs a relative file path")]
    [InlineData("click-ui", "'click-ui' needs the name")]
    [InlineData("quit now", "'quit' takes nothing")]
    [InlineData("dt 0.03 soon", "'dt' needs frame times")]
    [InlineData("dt 0.03*0", "'dt' needs frame times")]
    [InlineData("frame 0", "'frame' needs a frame number above 0")]
    [InlineData("input keydown HYPER", "'input' needs an event")]
    [InlineData("input down ui 0.5 PATH", "'input' needs an event")]
    [InlineData("input down world 1 2 hit", "'input' needs an event")]
    [InlineData("file ../prefs.json e30=", "'file' needs a file name and its bytes in base64")]
    [InlineData("option level 1", "'option' needs an option name starting with --")]
    [InlineData("dt 0.03\nframe 2\nseed 4", "test.txt:3: 'seed' belongs at the head of the script")]
    // a script may come from anyone: every size, wait and frame count has its limit
    [InlineData("size 16385 960", "test.txt:1: 'size' needs a width and a height in pixels, each from 1 to 16384")]
    [InlineData("resize 100000 100000", "'resize' needs a width and a height in pixels, each from 1 to 16384")]
    [InlineData("dt 0.03\nframe 1\ninput resize 100000 100000", "test.txt:3: 'input' needs an event")]
    [InlineData("move 2000000000 0", "'move' needs the window's new left and top in desktop pixels, each within ±16384")]
    [InlineData("dt 0.03*10\nframe 2000000000", "test.txt:2: frame 2000000000 lies beyond the recorded frame times (10 frames up to here)")]
    [InlineData("frame 2\ndt 0.03*5", "test.txt:1: frame 2 lies beyond the recorded frame times (0 frames up to here)")]
    [InlineData("dt 0*10000000\ndt 0*1", "test.txt:2: the script runs more than 10000000 frames")]
    [InlineData("dt 0.03*10000001", "'dt' needs frame times")]
    [InlineData("frames 9000000\nwait 86400", "test.txt:2: the script runs more than 10000000 frames")]
    [InlineData("wait 86401", "'wait' needs seconds (a number from 0 to 86400)")]
    [InlineData("monkey 1.5 10", "'monkey' needs a seed (a whole number), seconds")]
    [InlineData("monkey 1 0", "'monkey' needs a seed")]
    [InlineData("monkey 1 86401", "'monkey' needs a seed (a whole number), seconds (more than 0, at most 86400)")]
    [InlineData("monkey 1 10 loud", "'monkey' needs a seed")]
    [InlineData("hold-quits maybe", "'hold-quits' needs on or off")]
    [InlineData("frames 9000000\nmonkey 1 86400", "test.txt:2: the script runs more than 10000000 frames")]
    [InlineData("wait-for X 86401", "'wait-for' needs an object name and optional seconds (at most 86400)")]
    [InlineData("screenshot /tmp/shot.png", "'screenshot' needs a relative file path inside the script's folder, without '..', got '/tmp/shot.png'")]
    [InlineData("screenshot ../shot.png", "'screenshot' needs a relative file path")]
    [InlineData("screenshot shots/../../shot.png", "'screenshot' needs a relative file path")]
    [InlineData("device ddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddddd", "'device' needs a device identifier (one word of at most 256 characters)")]
    public void Wrong_lines_are_reported_with_their_number(string text, string message)
    {
        var (runner, error) = ScriptRunner.Parse(text.Replace("\\n", "\n"), "test.txt");
        // One wrong line refuses the whole script, so no earlier command can have run.
        Assert.Null(runner);
        Assert.Contains(message, error);
    }

    /// <summary>Runs frames with the script's frame times, as the hosts do; returns the times the frames ran.</summary>
    private static List<float> RunRecorded(HeadlessHost host, ScriptRunner script, Target target, int limit = 100)
    {
        var times = new List<float>();
        // Recorded scripts are attached to the engine before their first command, since they also
        // compare the game's stated facts with the recorded ones.
        script.Attach(host.Engine);
        while (times.Count < limit)
        {
            script.BeforeFrame(target);
            if (script.Finished || script.Failure is not null || script.QuitRequested) break;
            // Asked once per stepped frame, because each call uses up one recorded time. Without
            // recorded times the host's own frame time is taken.
            float dt = script.NextFrameTime() ?? host.FrameTime;
            times.Add(dt);
            host.StepFrame(dt);
        }
        return times;
    }

    [Fact]
    public void A_recorded_script_runs_its_frame_times_and_sends_each_input_just_before_its_frame()
    {
        using var host = DemoHost();
        // The dt line holds four times, three of 0.05 and one of 0.02. Frame 5 is one past the
        // last, which is still allowed, so its quit comes after all four have run.
        var script = Parse("""
            seed 9
            option --channel TapTap
            dt 0.05*3 0.02
            frame 4
            input down ui 0.5 0.5 UI/DemoButton
            input up ui 0.5 0.5 UI/DemoButton
            input keydown ESCAPE
            frame 5
            quit
            """);
        Assert.Equal(9, script.Header.Seed);
        // A head option comes back as separate words, name then value, in the form a command line
        // has.
        Assert.Equal(new[] { "--channel", "TapTap" }, script.Header.OptionWords());
        var frames = new List<int>();
        // Notes the frame in which each input is handled, not the one in which it was queued.
        host.Engine.Input.Handled += l => frames.Add(host.Engine.Time.FrameCount);
        var times = RunRecorded(host, script, new Target(host));
        Assert.Null(script.Failure);
        // Four times and no fifth: the quit before frame 5 stops the loop before another step.
        Assert.Equal(new[] { 0.05f, 0.05f, 0.05f, 0.02f }, times);
        // press, release and key in one frame, the fourth
        Assert.Equal(new[] { 4, 4, 4 }, frames);
        Assert.Equal("Clicks: 1", host.Engine.Find(DemoScene.ClickCounterName)!.GetComponent<Text>()!.Value);
        Assert.Equal(DemoScene.EscapeBackground, Camera.Main!.Background);
    }

    [Fact]
    public void Quits_held_by_a_recording_are_released_when_it_ends()
    {
        using var host = DemoHost();
        // hold-quits stands before the first frame line, so a single BeforeFrame is enough to put
        // it into effect.
        var script = Parse("dt 0.033*4\nhold-quits on\nframe 2\ninput keydown A\nframe 3");
        var target = new Target(host);
        script.Attach(host.Engine);
        script.BeforeFrame(target);
        Assert.True(host.Engine.App.HoldQuits);
        // Asked while the hold is on, so the request must not show up as QuitRequested.
        host.Engine.App.Quit();
        Assert.False(host.Engine.App.QuitRequested);
        // Carries on with the same runner, which has already taken its first commands above.
        RunRecorded(host, script, target);
        Assert.True(script.Finished);
        // One more call after the end, as from a host that keeps running; by now the hold must be
        // off.
        script.BeforeFrame(target);
        Assert.False(host.Engine.App.HoldQuits);
        host.Engine.App.Quit();
        Assert.True(host.Engine.App.QuitRequested);
    }

    // each after a first line of frame times
    public static TheoryData<string, string> Departures => new()
    {
        { "frame 3\ninput down ui 0.5 0.5 UI/NoSuchButton\nframe 5", "test.txt:3 (frame 3), at the input 'input down ui 0.5 0.5 UI/NoSuchButton': the UI element UI/NoSuchButton is not there" },
        { "frame 3\ninput down world 5 0 hit Marker\nframe 5", "the press at (5, 0) reached Marker when it was recorded, and now nothing" },
        { "frame 2\ninput keydown A\nexpect colour blue\nframe 5", "test.txt:4 (frame 2), after the input on line 3 (input keydown A): the recorded colour 'blue' did not come" },
        { "frame 2\ninput keydown A\nframe 3\nexpect colour blue\nframe 5", "test.txt:5 (frame 3), after the input on line 3 (input keydown A): colour 'blue' was recorded, now 'red'" },
        { "frame 2\ninput keydown A\nframe 5", "test.txt:3 (frame 3), after the input on line 3 (input keydown A): the game stated colour 'red', which the recording does not have" },
    };

    /// <summary>
    /// The rows cover the ways to part from a recording: an element that is missing, a press that
    /// reaches something else, a recorded fact that does not come, one that comes with another
    /// value, and one that was never recorded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Departures))]
    public void A_replay_that_parts_from_its_recording_stops_naming_the_line(string text, string failure)
    {
        using var host = DemoHost();
        host.FailOnError = false;
        var script = Parse("dt 0.033*6\n" + text.Replace("\\n", "\n"));
        // the game states a fact in frame 3
        var stater = new SceneObject(host.Engine, "Stater").AddComponent<StateInFrame>();
        // With the fact stated in frame 3, a row that expects one in frame 2 waits in vain, and a
        // row that expects blue in frame 3 meets red. The missing button's row fails earlier
        // still, as its input is sent before frame 3 runs.
        stater.Frame = 3;
        RunRecorded(host, script, new Target(host));
        Assert.NotNull(script.Failure);
        // The row holds only part of the message, so the full text is passed along to be shown
        // when it does not match.
        Assert.True(script.Failure!.Contains(failure, StringComparison.Ordinal), script.Failure);
        Assert.StartsWith("tessel3: the replay departs from the recording at ", script.Failure);
    }

    /// <summary>
    /// Plays the part of a game that states a fact, so the replay has something to compare with its
    /// expect lines.
    /// </summary>
    private sealed class StateInFrame : Component
    {
        public int Frame;
        protected override void Update()
        {
            // Equality, not "at least", makes the fact come in a single frame.
            if (Time.FrameCount == Frame) Engine.Facts.Check("colour", "red");
        }
    }

    [Fact]
    public void Frame_times_are_written_in_round_trip_form_with_runs_folded()
    {
        // Three equal times in a row and the same value again after a different one, so that
        // folding is shown to join neighbours only.
        var times = new[] { 1f / 30, 1f / 30, 1f / 30, 0.0171f, 1f / 30 };
        var text = RunRecorder.FrameTimes(times);
        // A run of three becomes "value*3", and the lone last time is written without a count. The
        // digits are the shortest that read back as the same float.
        Assert.Equal("0.033333335*3 0.0171 0.033333335", text);
        var script = Parse("dt " + text);
        var back = new List<float>();
        using var host = DemoHost();
        // The dt command has to be carried out before its times can be taken; no frame needs to be
        // stepped for that.
        script.BeforeFrame(new Target(host));
        while (script.NextFrameTime() is { } t) back.Add(t);
        // Compared without tolerance: a time off by its last bit could make a replay drift from
        // its recording.
        Assert.Equal(times, back);
    }

    [Fact]
    public void An_option_s_value_is_the_rest_of_its_line_so_one_with_spaces_comes_back_whole()
    {
        var script = Parse("option --channel My  Store\noption --tools\nseed 1");
        // The two spaces inside "My  Store" must survive, an option without a value gives null,
        // and the number is the option's line in the script.
        Assert.Equal(new[] { new ScriptRunner.HeadOption(1, "--channel", "My  Store"), new ScriptRunner.HeadOption(2, "--tools", null) }, script.Header.Options);
    }

    [Fact]
    public void Screenshots_go_under_the_script_s_own_folder_and_a_replay_writes_none()
    {
        var dir = Directory.CreateTempSubdirectory("tessel3-shots-").FullName;
        try
        {
            // The path in the script is relative, and only loading from a file tells the runner
            // which folder it is relative to.
            File.WriteAllText(Path.Combine(dir, "s.txt"), "frames 1\nscreenshot shots/a.png\nquit\n");
            using var host = DemoHost();
            var target = new Target(host);
            var (script, error) = ScriptRunner.Load(Path.Combine(dir, "s.txt"));
            Assert.Null(error);
            RunToEnd(host, script!, target);
            // The target receives the full path under the script's folder, whatever the current
            // directory is.
            Assert.Equal(new[] { Path.Combine(dir, "shots", "a.png") }, target.Shots);

            using var log = new LogCapture();
            var replayed = ScriptRunner.Load(Path.Combine(dir, "s.txt")).Runner!;
            // Without a screenshot folder the command is skipped with a log line, and the script
            // goes on.
            replayed.ScreenshotFolder = null;
            // A new target, because the first one already holds a path from the run above.
            var none = new Target(host);
            RunToEnd(host, replayed, none);
            Assert.Empty(none.Shots);
            Assert.Contains("screenshot shots/a.png skipped: a replay writes no files", log.Lines);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_script_is_read_through_a_link_and_an_empty_one_is_refused()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessel3-script-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The file starts with a byte order mark. Left in place it would become part of the
            // first word, and "frames" would be an unknown command.
            File.WriteAllText(Path.Combine(dir, "real.txt"), "\uFEFFframes 2\nquit\n");
            File.CreateSymbolicLink(Path.Combine(dir, "link.txt"), Path.Combine(dir, "real.txt"));
            var (runner, error) = ScriptRunner.Load(Path.Combine(dir, "link.txt"));
            Assert.Null(error);
            // Both verbs must come through in order, which covers the link and the mark together.
            Assert.Equal(new[] { "frames", "quit" }, runner!.Commands.Select(c => c.Verb));

            File.WriteAllText(Path.Combine(dir, "empty.txt"), "");
            // An empty file gives an error instead of a runner that would end at once and look
            // like a success.
            Assert.Contains("it is empty", ScriptRunner.Load(Path.Combine(dir, "empty.txt")).Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_headless_runner_plays_a_script_on_the_demo_scene()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessel3-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var lines = new List<string>();
        // Collects the log lines of the whole run, since the scene lives inside the runner and
        // cannot be inspected from here.
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        try
        {
            File.WriteAllText(Path.Combine(dir, "s.txt"), "frames 2\nclick-ui DemoButton\nwait 1\nclick-ui DemoButton\nquit\n");
            var parsed = HostOptions.Parse(new[] { "--headless", "--demo", "--data-dir", dir, "--script", Path.Combine(dir, "s.txt"), "--seed", "3" });
            Assert.True(parsed.Ok, parsed.Error);
            // The runner builds its own host from the parsed options and calls back to fill the
            // scene. A return of 0 means the script ran through to its quit without failing.
            int code = HeadlessRunner.Run(parsed.Options!, e => DemoScene.Load(e, 12));
            Assert.Equal(0, code);
            // The count in the line is 2, so both clicks, a second apart, reached the button.
            Assert.Contains("demo button clicked 2", lines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
