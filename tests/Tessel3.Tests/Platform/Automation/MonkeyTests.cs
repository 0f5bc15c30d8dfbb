/*
 * Runs the monkey, a seeded stream of script-driven input lasting a given number of seconds, on
 * the demo scene and checks what it reports and what it leaves behind. RunMonkey parses one script
 * line, then alternates the script's BeforeFrame, which sends input through the nested Target,
 * with a host frame that handles it. RunEnded gives the verdict, where true means something was
 * found. The details are read from a LogCapture, which has to be in place before the run starts.
 */
using System.Numerics;
using Tessel3.Desktop;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Automation;

/// <summary>The monkey on the host's demo scene: what it counts as a finding, and what it may touch.</summary>
public class MonkeyTests
{
    /// <summary>
    /// Passes the script's actions to the host's engine. Press and release are queued together, so
    /// a click needs no frame in between.
    /// </summary>
    private sealed class Target(HeadlessHost host) : IScriptTarget
    {
        public Engine Engine => host.Engine;
        public void Click(Vector2 pixel) { Engine.Input.Enqueue(new(InputKind.PointerDown, pixel)); Engine.Input.Enqueue(new(InputKind.PointerUp, pixel)); }
        public void PressKey(Key key) { Engine.Input.Enqueue(new(InputKind.KeyDown, default, key)); Engine.Input.Enqueue(new(InputKind.KeyUp, default, key)); }
        public void Resize(int width, int height) => Engine.Screen.Resize(width, height);
        public void Screenshot(string path) { }
    }

    /// <summary>
    /// FailOnError is off because error lines are findings for the monkey to report, not a reason
    /// for the host to fail.
    /// </summary>
    private static HeadlessHost DemoHost(string? dataFolder = null)
    {
        var host = new HeadlessHost(new HeadlessOptions
        {
            Width = 540, Height = 960, ResourceRoots = TestPaths.GameRoots, PixelsPerUnit = 128, FailOnError = false, DataFolder = dataFolder,
        });
        DemoScene.Load(host.Engine, tiles: 12);
        return host;
    }

    /// <summary>Runs the script's monkey to its end, calling <paramref name="eachFrame"/> after every frame.</summary>
    private static bool RunMonkey(HeadlessHost host, string line, Action<int>? eachFrame = null)
    {
        var (script, error) = ScriptRunner.Parse(line, "monkey.txt");
        Assert.Null(error);
        var target = new Target(host);
        // The cap is 108,000 frames, an hour at 30 frames a second. The longest run here, 300 s,
        // needs about 9,000, so only a monkey that never finishes reaches it.
        for (int frame = 0; frame < 30 * 3600; frame++)
        {
            // Finished is read after BeforeFrame and before the step, so no frame runs once the
            // monkey is done.
            script!.BeforeFrame(target);
            if (script.Finished) break;
            host.StepFrame();
            eachFrame?.Invoke(frame);
        }
        Assert.True(script!.Finished, "the monkey did not stop when its time was up");
        return script.RunEnded(host.Engine);
    }

    [Fact]
    public void Error_lines_and_a_state_that_never_changes_fail_the_run_and_name_the_input_before_them()
    {
        using var log = new LogCapture();
        using var host = DemoHost();
        // Each press of the button now writes an error line, which gives the monkey something to
        // find.
        host.Engine.Find(DemoScene.ButtonName)!.GetComponent<Button>()!.OnClick.AddListener(() => Log.Error("the demo button broke"));

        // the demo scene's screen, clickable names and boxes never change, whatever is pressed
        Assert.True(RunMonkey(host, "monkey 3 150"));

        // One line has to carry the seed, the input that came before the error and the error's own
        // text.
        Assert.Contains(log.Lines, l => l.StartsWith("monkey 3 at ", StringComparison.Ordinal)
            && l.Contains($"error line after ", StringComparison.Ordinal) && l.Contains($"click {DemoScene.ButtonName}", StringComparison.Ordinal)
            && l.EndsWith(": the demo button broke", StringComparison.Ordinal));
        // The run lasts 150 s, past the 120 s limit for an unchanged scene, and the finding must
        // appear once rather than on every later frame.
        Assert.Single(log.Lines, l => l.Contains(": stuck: nothing changed for 120 s", StringComparison.Ordinal));
        // the marker's box only changes colour when pressed
        Assert.Contains(log.Lines, l => l.Contains(": stuck: 100 presses on the world's boxes on Demo moved none of them", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.StartsWith("monkey 3 at 150.0 s: done: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_short_run_on_a_sound_scene_finds_nothing()
    {
        using var log = new LogCapture();
        using var host = DemoHost();
        // 60 s stays below the 120 s limit, so the unchanging demo scene is no finding here. At 30
        // frames a second it makes the 1800 frames in the line below.
        Assert.False(RunMonkey(host, "monkey 3 60"));
        Assert.Contains(log.Lines, l => l.StartsWith("monkey 3 at 60.0 s: done: 60 s, 1800 frames", StringComparison.Ordinal) && l.Contains("errors 0", StringComparison.Ordinal));
    }

    [Fact]
    public void Drops_name_only_copies_in_a_folder_of_its_own_and_quits_are_held_while_it_plays()
    {
        // The data folder sits inside a parent of its own, so that listing the parent later shows
        // whether anything was written beside it.
        var parent = Path.Combine(Path.GetTempPath(), "tessel3-monkey-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(parent, "data");
        Directory.CreateDirectory(Path.Combine(data, "my-levels"));
        var level = Path.Combine(data, "my-levels", "mine.json");
        File.WriteAllText(level, "{\"a\":1}");
        try
        {
            using var log = new LogCapture();
            using var host = DemoHost(data);
            var dropped = new List<string>();
            // The callback empties the queue of dropped files after every frame and asks to quit
            // once, in the middle of play.
            RunMonkey(host, "monkey 5 300", frame =>
            {
                while (host.Engine.App.TryTakeDroppedFile(out var path)) dropped.Add(path);
                if (frame == 100) host.Engine.App.Quit();
            });

            Assert.NotEmpty(dropped);
            var drops = Path.GetDirectoryName(dropped.First(p => p.EndsWith(".json", StringComparison.Ordinal)))!;
            Assert.StartsWith(Path.Combine(data, "monkey-drops-"), drops);
            // A drop may be the monkey's folder itself or an entry directly inside it, and nothing
            // else.
            Assert.All(dropped, p => Assert.True(p == drops || Path.GetDirectoryName(p) == drops, p));
            Assert.Contains(dropped, p => p.EndsWith("-mine.json", StringComparison.Ordinal));
            Assert.False(Directory.Exists(drops), "the monkey's folder stays after it ended");
            Assert.Equal(new[] { data }, Directory.GetFileSystemEntries(parent));
            // The player's level was offered only as a copy, so the file itself must read as
            // before.
            Assert.Equal("{\"a\":1}", File.ReadAllText(level));
            Assert.False(host.Engine.App.QuitRequested);
            Assert.Equal(1, host.Engine.App.QuitsHeld);
            Assert.Contains(log.Lines, l => l.Contains("quits held 1", StringComparison.Ordinal));
            // Holding quits must end with the run, so this second request has to get through.
            host.Engine.App.Quit();
            Assert.True(host.Engine.App.QuitRequested, "a quit after the monkey is held too");
        }
        finally
        {
            Directory.Delete(parent, recursive: true);
        }
    }
}
