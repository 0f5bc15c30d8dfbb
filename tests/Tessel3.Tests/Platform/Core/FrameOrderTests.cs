/*
 * Checks the order in which components get their callbacks, from creation through frames to
 * destruction, and what an exception in a callback does. Recorder writes each callback with the
 * current frame number into a journal, and the tests compare the journal with the exact expected
 * sequence. Creation and activation happen between frames, so their entries carry the number of
 * the last frame run, or 0 before the first.
 */
using System.Collections;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Core;

public class FrameOrderTests
{
    /// <summary>Writes every callback it gets into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Replaceable, so that several recorders can write into one list and show their order
        /// relative to each other; Tag then tells them apart.
        /// </summary>
        public List<string> Journal = new();
        public string Tag = "";
        private void Note(string what) => Journal.Add(Tag + what + "@" + Engine.Time.FrameCount);
        protected override void Wake() => Note("wake");
        protected override void OnEnable() => Note("enable");
        protected override void Start()
        {
            Note("start");
            // The routine runs at once up to its first yield, so "routine-first" lands between
            // "start" and "update" in the same frame.
            StartRoutine(Steps());
        }
        protected override void Update() => Note("update");
        protected override void LateUpdate() => Note("late");
        protected override void OnDisable() => Note("disable");
        protected override void OnDestroy() => Note("destroy");

        private IEnumerator Steps()
        {
            Note("routine-first");
            while (true)
            {
                // Yielding null resumes in the next frame, after Update and before LateUpdate.
                // Waiting for the end of the frame resumes after LateUpdate.
                yield return null;
                Note("routine-frame");
                yield return Wait.EndOfFrame;
                Note("routine-eof");
            }
        }
    }

    [Fact]
    public void Callbacks_follow_the_frame_order()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("rec");
        var rec = obj.AddComponent<Recorder>();
        Assert.Equal(new[] { "wake@0", "enable@0" }, rec.Journal);

        host.StepFrame();
        host.StepFrame();
        obj.Destroy();

        // Frame 1 has no "routine-eof", because the routine is still waiting on its first null.
        // Destroy is called between frames and takes effect at once, so its two entries still
        // carry frame 2.
        Assert.Equal(new[]
        {
            "wake@0", "enable@0",
            "start@1", "routine-first@1", "update@1", "late@1",
            "update@2", "routine-frame@2", "late@2", "routine-eof@2",
            "disable@2", "destroy@2",
        }, rec.Journal);
    }

    [Fact]
    public void Object_made_inactive_wakes_at_first_activation_and_starts_before_its_next_frame()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("rec");
        // Made inactive before the component is added, otherwise the component would wake on being
        // added.
        obj.SetActive(false);
        var rec = obj.AddComponent<Recorder>();
        host.StepFrame();
        Assert.Empty(rec.Journal);

        obj.SetActive(true);
        Assert.Equal(new[] { "wake@1", "enable@1" }, rec.Journal);
        // Switching off and on again brings only disable and enable. Wake is not repeated, and
        // Start still waits for the next frame.
        obj.SetActive(false);
        obj.SetActive(true);
        host.StepFrame();
        Assert.Equal(new[] { "wake@1", "enable@1", "disable@1", "enable@1", "start@2", "routine-first@2", "update@2", "late@2" }, rec.Journal);
    }

    [Fact]
    public void Template_instances_wake_whole_tree_before_instantiate_returns_with_fields_set()
    {
        using var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("T", e =>
        {
            var root = new SceneObject(e, "root");
            var child = new SceneObject(e, "child", root);
            var a = root.AddComponent<Recorder>();
            // Fields are set after AddComponent, so waking must wait until the builder returns.
            // Otherwise the wake entry would go into the recorder's own default list, without a
            // tag.
            a.Journal = journal; a.Tag = "root-";
            var b = child.AddComponent<Recorder>();
            b.Journal = journal; b.Tag = "child-";
            Assert.Empty(journal); // nothing wakes while the builder still sets fields
            return root;
        });
        var made = host.Engine.Instantiate(template);
        // The parent finishes both wake and enable before the child begins.
        Assert.Equal(new[] { "root-wake@0", "root-enable@0", "child-wake@0", "child-enable@0" }, journal);
        Assert.Equal("child", made.Children[0].Name);
    }

    private sealed class Thrower : Component
    {
        public int Updates;
        protected override void Update()
        {
            // Counted before the throw, so the count shows that Update is called again in frame 2
            // even though it threw in frame 1.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        // Errors are only collected here; with the default setting the first one would end
        // StepFrame with an exception, as the last test shows.
        using var host = new HeadlessHost(new HeadlessOptions { FailOnError = false });
        var t = new SceneObject("t").AddComponent<Thrower>();
        var rec = new SceneObject("r").AddComponent<Recorder>();
        host.StepFrames(2);
        Assert.Equal(2, t.Updates);
        Assert.Contains("update@2", rec.Journal);
        // The " at " comes from a stack trace line, so the entry must hold more than the
        // exception's message.
        Assert.Contains(host.Errors, e => e.Contains("boom") && e.Contains("Thrower") && e.Contains(" at "));
    }

    [Fact]
    public void The_headless_host_fails_on_an_error_line_when_asked_to()
    {
        using var host = new HeadlessHost();
        new SceneObject("t").AddComponent<Thrower>();
        Assert.Throws<EngineErrorException>(() => host.StepFrame());
    }
}
