/*
 * Checks in which frame a routine resumes after each kind of wait, and what ends a routine or a
 * delayed call. Tests start iterators on a Runner, step a HeadlessHost and compare the frame
 * numbers that the iterators add to ResumedAt. Make sets frames of 0.1 s, so a wait in seconds
 * turns into a frame count that can be worked out by hand.
 */
using System.Collections;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Routines;

public class RoutineTests
{
    private sealed class Runner : Component
    {
        public readonly List<int> ResumedAt = new();
        public bool Flag;
        public int Calls;

        /// <summary>
        /// Logs the frame before and after its single wait, so the last entry is the frame of
        /// resumption.
        /// </summary>
        public IEnumerator Sequence(object wait)
        {
            ResumedAt.Add(Engine.Time.FrameCount);
            yield return wait;
            ResumedAt.Add(Engine.Time.FrameCount);
        }

        /// <summary>
        /// Has no end of its own; a missing new entry after a step shows that something stopped it.
        /// </summary>
        public IEnumerator Forever()
        {
            while (true) { ResumedAt.Add(Engine.Time.FrameCount); yield return null; }
        }

        public void Ping() => Calls++;
        /// <summary>
        /// Private, so only a call by name reaches it from the tests. It adds 10 where Ping adds 1,
        /// so the total tells which of them ran: 11 means one of each.
        /// </summary>
        private void Hidden() => Calls += 10;
    }

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Runner runner) Make()
    {
        var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f });
        var runner = new SceneObject("runner").AddComponent<Runner>();
        return (host, runner);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call()
    {
        var (host, r) = Make();
        using var _ = host;
        r.StartRoutine(r.Sequence(Wait.Frame));
        Assert.Equal(new[] { 0 }, r.ResumedAt);
    }

    public static TheoryData<string, int> Waits => new()
    {
        { "frame", 1 },
        { "seconds 0.25", 3 },   // 0.1 s frames: time reaches 0.3 at frame 3
        { "seconds 0.3", 3 },
        { "real 0.25 paused", 3 },
        { "until", 4 },
        { "routine", 1 },   // resumes in the frame the awaited routine ends
        { "end", 1 },   // started between frames: the end of the next frame
    };

    [Theory, MemberData(nameof(Waits))]
    public void Each_wait_resumes_in_its_frame(string kind, int expectedFrame)
    {
        var (host, r) = Make();
        using var _ = host;
        object wait = kind switch
        {
            "frame" => Wait.Frame,
            "seconds 0.25" => Wait.Seconds(0.25f),
            "seconds 0.3" => Wait.Seconds(0.3f),
            "real 0.25 paused" => Wait.RealSeconds(0.25f),
            "until" => Wait.Until(() => r.Flag),
            "routine" => r.StartRoutine(r.Sequence(Wait.Frame)),
            "end" => Wait.EndOfFrame,
            _ => throw new ArgumentException(kind),
        };
        // Scaled time stands still from here, so only a wait on real time can get past 0.25 s.
        if (kind.Contains("paused")) host.Engine.Time.TimeScale = 0f;
        // The "routine" case has already started an inner Sequence, which logged frame 0 on this
        // same runner.
        r.ResumedAt.Clear();
        r.StartRoutine(r.Sequence(wait));
        for (int f = 1; f <= 6; f++)
        {
            // Set before the step, so the condition first holds in frame 4.
            if (kind == "until" && f == 4) r.Flag = true;
            host.StepFrame();
        }
        int resumed = r.ResumedAt[^1];
        Assert.Equal(expectedFrame, resumed);
    }

    [Theory]
    [InlineData(5, "System.Int32")]
    [InlineData("soon", "System.String")]
    public void A_yielded_value_that_is_no_wait_is_logged_and_waits_one_frame(object value, string typeName)
    {
        // An error is expected here, so the host must not fail on it.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f, FailOnError = false });
        var r = new SceneObject("runner").AddComponent<Runner>();
        r.StartRoutine(r.Sequence(value));
        host.StepFrame();
        Assert.Equal(new[] { 0, 1 }, r.ResumedAt);
        var error = Assert.Single(host.Errors);
        Assert.Equal($"Routine Sequence of Runner on 'runner' yielded a {typeName}, which is not a wait; it waits one frame.", error);
    }

    [Fact]
    public void A_routine_waiting_for_a_routine_it_started_goes_on_in_the_frame_that_one_ends()
    {
        var (host, r) = Make();
        using var _ = host;
        IEnumerator Parent()
        {
            yield return r.StartRoutine(r.Sequence(Wait.Seconds(0.2f)));
            // The added 100 marks the parent's entry: 102 is the parent in frame 2, right after
            // the inner routine's own 2.
            r.ResumedAt.Add(100 + r.Engine.Time.FrameCount);
        }
        r.StartRoutine(Parent());
        host.StepFrames(4);
        Assert.Equal(new[] { 0, 2, 102 }, r.ResumedAt);
    }

    [Fact]
    public void Stop_by_handle_destroy_and_deactivate_each_end_a_routine()
    {
        var (host, r) = Make();
        using var _ = host;
        var handle = r.StartRoutine(r.Forever());
        host.StepFrame();
        handle.Stop();
        host.StepFrame();
        Assert.Equal(new[] { 0, 1 }, r.ResumedAt);
        Assert.True(handle.IsDone);

        r.ResumedAt.Clear();
        var second = r.StartRoutine(r.Forever());
        // Deactivating ends the routine for good: after reactivation, the step to frame 3 adds
        // nothing to the 2 logged at the start.
        r.SceneObject.SetActive(false);
        r.SceneObject.SetActive(true);
        host.StepFrame();
        Assert.True(second.IsDone);
        Assert.Equal(new[] { 2 }, r.ResumedAt);

        var third = r.StartRoutine(r.Forever());
        r.SceneObject.Destroy();
        Assert.True(third.IsDone);
        host.StepFrame();
    }

    [Fact]
    public void Delayed_call_by_name_runs_after_its_delay_and_can_be_cancelled()
    {
        var (host, r) = Make();
        using var _ = host;
        r.Invoke("Ping", 0.25f);
        r.Invoke("Hidden", 0.05f);
        // Two frames make 0.2 s, past Hidden's 0.05 but short of Ping's 0.25; the third frame
        // reaches 0.3.
        host.StepFrames(2);
        Assert.Equal(10, r.Calls);
        Assert.True(r.IsInvoking("Ping"));
        host.StepFrame();
        Assert.Equal(11, r.Calls);

        r.Invoke("Ping", 0.1f);
        r.CancelInvoke("Ping");
        // 0.3 s passes, well beyond the cancelled delay of 0.1.
        host.StepFrames(3);
        Assert.Equal(11, r.Calls);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_is_logged()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FailOnError = false });
        var r = new SceneObject("r").AddComponent<Runner>();
        static IEnumerator Bad()
        {
            // Puts the throw into a later frame, outside the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("step failed");
        }
        var handle = r.StartRoutine(Bad());
        host.StepFrames(2);
        Assert.True(handle.IsDone);
        Assert.Contains(host.Errors, e => e.Contains("step failed"));
    }
}
