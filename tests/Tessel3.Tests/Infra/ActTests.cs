/*
 * Checks how acts start, delay, finish, stop and release, and how parallel and serial lists drive
 * their child acts. Fixture supplies a headless engine with 0.1 second frames, records log lines,
 * and collects the watched acts that report an end. ProbeAct notes the engine time of its plays,
 * so a test can tell when a child ran and how often. Time moves only when a test steps the host,
 * so the order of Play, step and Finish calls is what each case is about.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Infra;

public class ActTests
{
    /// <summary>A plain act that remembers when it was played.</summary>
    private sealed class ProbeAct : Act
    {
        public readonly List<float> PlayedAt = new();
        public override void Play()
        {
            // The time is noted after the base play. PlayedAt gains an entry per Play call, so a
            // delayed start shows up only once the timer really fires.
            base.Play();
            PlayedAt.Add((float)Engine.Current!.Time.Time);
        }
    }

    private sealed class Fixture : IDisposable
    {
        private readonly IDisposable _sink;
        /// <summary>
        /// FailOnError is off because several tests provoke error lines on purpose and then assert
        /// on them.
        /// </summary>
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = 0.1f, FailOnError = false });
        public readonly List<(LogLevel Level, string Line)> Lines = new();
        public readonly List<Act> Ended = new();

        /// <summary>
        /// Field initialisers run before this body, so the host already exists and lines logged
        /// while it was being built are not in Lines.
        /// </summary>
        public Fixture() => _sink = Log.AddSink((level, line) => Lines.Add((level, line)));

        /// <summary>
        /// Returns the same act so that creation and watching fit in one expression. An act that
        /// ends twice appears twice in Ended, which is what the count checks rely on.
        /// </summary>
        public T Watch<T>(T act) where T : Act
        {
            act.SetFinishCallBack(a => Ended.Add(a));
            return act;
        }

        /// <summary>
        /// Built afresh from Lines on every read, in log order, so clearing Lines clears this too.
        /// </summary>
        public List<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();

        public void Dispose()
        {
            // The sink goes first, so lines logged while the host shuts down are not recorded.
            _sink.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Only the list is watched, not its children, so Ended holds ends of the list alone. The list
    /// must be idle here, because adding is refused while it plays.
    /// </summary>
    private static (T list, ProbeAct[] children) WithChildren<T>(Fixture f, int n) where T : ActList, new()
    {
        var list = f.Watch(new T());
        var children = Enumerable.Range(0, n).Select(_ => new ProbeAct()).ToArray();
        list.AddChildAct(children);
        return (list, children);
    }

    [Fact]
    public void Finish_twice_calls_back_once_until_played_again()
    {
        using var f = new Fixture();
        var act = f.Watch(new Act());
        act.Finish();
        act.Finish();
        Assert.Single(f.Ended);

        // Playing arms the callback again: the two Finish calls above gave one end, and this pair
        // brings the total to 2.
        act.Play();
        act.Finish();
        Assert.Equal(2, f.Ended.Count);

        act.Play();
        // Release silences the act even though Play has just armed it, so the count stays at 2.
        act.Release();
        act.Finish();
        Assert.Equal(2, f.Ended.Count);
    }

    /// <summary>
    /// With 0.1 second frames a zero delay does not play inside BeginPlay but on the first step, at
    /// 0.1. A delay of 0.5 is reached on the fifth step.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]   // no delay: the next timer step
    [InlineData(0.5f, 0.5f)]
    public void BeginPlay_plays_once_after_the_delay(float delay, float expectedAt)
    {
        using var f = new Fixture();
        var act = new ProbeAct();
        act.SetDely(delay);
        act.BeginPlay();
        Assert.Empty(act.PlayedAt);
        Assert.True(act.IsPending);

        // Two seconds run far past both delays, so Single also proves that the timer does not
        // repeat.
        f.Host.StepSeconds(2f);
        Assert.Equal(expectedAt, Assert.Single(act.PlayedAt), 3);
        Assert.False(act.IsPending);
    }

    [Fact]
    public void BeginPlay_again_while_waiting_still_plays_once()
    {
        using var f = new Fixture();
        var act = new ProbeAct();
        act.SetDely(0.3f);
        act.BeginPlay();
        f.Host.StepFrame();
        // The second call restarts the wait instead of adding another: it comes at 0.1, so the
        // play falls at 0.1 + 0.3 = 0.4 and not at 0.3.
        act.BeginPlay();
        f.Host.StepSeconds(1f);
        Assert.Equal(0.4f, Assert.Single(act.PlayedAt), 3);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("release")]
    public void Stop_or_release_before_the_delay_cancels_the_play(string how)
    {
        using var f = new Fixture();
        var act = new ProbeAct();
        act.SetDely(0.3f);
        act.BeginPlay();
        if (how == "stop") act.Stop(); else act.Release();
        f.Host.StepSeconds(1f);
        Assert.Empty(act.PlayedAt);
        Assert.Equal(how == "release", act.IsReleased);
        // Stop cancels the wait but keeps the configured delay for a later BeginPlay, while
        // Release resets it to 0.
        Assert.Equal(how == "release" ? 0f : 0.3f, act.DelayTime);
    }

    [Fact]
    public void Parallel_act_plays_children_together_and_counts_a_child_finishing_twice_once()
    {
        using var f = new Fixture();
        var (par, c) = WithChildren<ActParallel>(f, 2);
        // Children start through their own delays: the first at 0.1 on the first step, the second
        // at 0.2. Neither waits for the other.
        c[1].SetDely(0.2f);
        par.Play();
        Assert.True(par.IsPlaying);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(0.1f, Assert.Single(c[0].PlayedAt), 3);
        Assert.Equal(0.2f, Assert.Single(c[1].PlayedAt), 3);

        c[0].Finish();
        c[0].Play();     // replayed and finished again: a second callback for the same child
        c[0].Finish();
        // Two callbacks have now arrived for a list of two, so a plain callback counter would end
        // the act here. Ends must be tracked per child.
        Assert.Empty(f.Ended);

        c[1].Finish();
        Assert.Equal(new Act[] { par }, f.Ended);
        Assert.False(par.IsPlaying);
    }

    [Fact]
    public void Stopped_children_do_not_finish_a_parallel_act()
    {
        using var f = new Fixture();
        var (par, c) = WithChildren<ActParallel>(f, 3);
        // The long delay leaves this child still waiting when the list is stopped, while the other
        // two have played after one frame.
        c[2].SetDely(5f);
        par.Play();
        f.Host.StepFrame();
        c[0].Finish();
        par.Stop();
        c[1].Finish();   // stopped children count as ended already
        // Six seconds pass the 5 second delay, so a play that had survived the stop would show.
        f.Host.StepSeconds(6f);

        Assert.Empty(f.Ended);
        Assert.Empty(c[2].PlayedAt);   // its waiting play was cancelled
        Assert.False(par.IsPlaying);
    }

    [Fact]
    public void Parallel_act_played_again_reports_its_end_again()
    {
        using var f = new Fixture();
        var (par, c) = WithChildren<ActParallel>(f, 2);
        // The record of ended children must start empty on each Play. If the first run's ends were
        // kept, the second run could not report its own end correctly.
        for (int run = 1; run <= 2; run++)
        {
            par.Play();
            // Children start on the timer step, so a frame must pass before they are finished.
            f.Host.StepFrame();
            foreach (var child in c) child.Finish();
            Assert.Equal(run, f.Ended.Count);
        }
    }

    [Fact]
    public void Removed_child_no_longer_counts_for_a_parallel_act()
    {
        using var f = new Fixture();
        var (par, c) = WithChildren<ActParallel>(f, 3);
        // Removal has to come before Play, since a playing list refuses changes. Two children
        // remain, and the end is due only after both of them finish.
        par.RemoveChildAct(c[2]);
        par.Play();
        f.Host.StepFrame();
        c[2].Finish();   // keeps the list's callback, but is no longer a child
        c[0].Finish();
        Assert.Empty(f.Ended);
        c[1].Finish();
        Assert.Single(f.Ended);
    }

    [Fact]
    public void Serial_act_of_three_plays_them_in_turn_and_ends_once_after_the_third()
    {
        using var f = new Fixture();
        var (ser, c) = WithChildren<ActSerial>(f, 3);
        ser.Play();
        f.Host.StepFrame();
        Assert.Single(c[0].PlayedAt);
        Assert.Empty(c[1].PlayedAt);

        // Only the first of these ends may move the turn on. The later end comes from a child that
        // is no longer current, and CurrentIndex must still be 1 after the frame, not 2.
        c[0].Finish();
        c[0].Finish();
        c[0].Play();
        c[0].Finish();   // a stale end of the first child must not skip the second
        f.Host.StepFrame();
        Assert.Single(c[1].PlayedAt);
        Assert.Empty(c[2].PlayedAt);
        Assert.Equal(1, ser.CurrentIndex);

        c[1].Finish();
        f.Host.StepFrame();
        Assert.Single(c[2].PlayedAt);
        Assert.Empty(f.Ended);

        c[2].Finish();
        // The last child ending a second time must not make the finished list report again.
        c[2].Play();
        c[2].Finish();
        Assert.Equal(new Act[] { ser }, f.Ended);
        Assert.False(ser.IsPlaying);
        // The first entry is compared because the first and third children were replayed by hand
        // and have two. The next child starts one frame after the previous end, hence 0.1, 0.2,
        // 0.3.
        Assert.Equal(new[] { 0.1f, 0.2f, 0.3f }, c.Select(x => x.PlayedAt[0]));
    }

    [Fact]
    public void Stopped_serial_act_plays_no_further_child_and_does_not_end()
    {
        using var f = new Fixture();
        var (ser, c) = WithChildren<ActSerial>(f, 2);
        ser.Play();
        f.Host.StepFrame();
        // This end puts the second child in line for the next step. Stopping before that step must
        // cancel its waiting play.
        c[0].Finish();
        ser.Stop();
        f.Host.StepSeconds(1f);
        c[1].Finish();
        Assert.Empty(c[1].PlayedAt);
        Assert.Empty(f.Ended);
        // The index ends equal to the child count, so no child is left in turn.
        Assert.Equal(2, ser.CurrentIndex);
    }

    [Fact]
    public void Empty_acts_serial_ends_at_once_parallel_warns_and_waits()
    {
        using var f = new Fixture();
        var ser = f.Watch(new ActSerial());
        // With nothing to wait for, the serial act reports its end inside Play, before any frame
        // is stepped.
        ser.Play();
        Assert.Equal(new Act[] { ser }, f.Ended);
        Assert.False(ser.IsPlaying);   // not stuck as playing, so it can be changed and replayed

        var par = f.Watch(new ActParallel());
        par.Play();
        Assert.Equal(new[] { "该行为没有子行为节点" }, f.Errors);
        Assert.True(par.IsPlaying);
        // The single entry is still the serial act: an empty parallel act logs an error, stays
        // playing and reports no end.
        Assert.Single(f.Ended);
    }

    [Fact]
    public void Parallel_act_played_while_playing_is_refused()
    {
        using var f = new Fixture();
        var (par, c) = WithChildren<ActParallel>(f, 1);
        par.Play();
        // The refused call logs one error and must not restart the children, so the child has a
        // single play after the step.
        par.Play();
        f.Host.StepFrame();
        Assert.Equal(new[] { "行为正在播放中" }, f.Errors);
        Assert.Single(c[0].PlayedAt);
    }

    /// <summary>
    /// Messages are matched exactly, and the wording differs between adding and removing and
    /// between one child and a list, so changing a text in the lists breaks a row here.
    /// </summary>
    [Theory]
    [InlineData("parallel", "add", "行为正在播放中，不能新增子节点")]
    [InlineData("parallel", "add list", "行为正在播放中，不能新增子节点列表")]
    [InlineData("parallel", "remove", "行为正在播放，不能移除子节点")]
    [InlineData("parallel", "remove list", "行为正在播放中，不能移除子节点列表")]
    [InlineData("serial", "add", "行为正在播放中，不能新增子节点")]
    [InlineData("serial", "add list", "行为正在播放中，不能新增子节点列表")]
    [InlineData("serial", "remove", "行为正在播放，不能移除子节点")]
    [InlineData("serial", "remove list", "行为正在播放中，不能移除子节点列表")]
    public void Changes_while_playing_are_refused_and_change_nothing(string kind, string op, string message)
    {
        using var f = new Fixture();
        ActList list = kind == "parallel" ? new ActParallel() : new ActSerial();
        var a = new ProbeAct();
        var b = new ProbeAct();
        list.AddChildAct(new Act[] { a, b });
        list.Play();
        // Adding children logs lines as well, so they are dropped to leave only the refusal for
        // the comparison below.
        f.Lines.Clear();

        var extra = new ProbeAct();
        switch (op)
        {
            case "add": list.AddChildAct(extra); break;
            case "add list": list.AddChildAct(new Act[] { extra }); break;
            case "remove": list.RemoveChildAct(a); break;
            case "remove list": list.RemoveChildAct(new Act[] { a, b }); break;
        }
        Assert.Equal(new[] { (LogLevel.Error, message) }, f.Lines);
        Assert.Equal(new Act[] { a, b }, list.ChildActs);
    }

    [Fact]
    public void Adding_and_removing_when_idle_logs_and_refuses_none()
    {
        using var f = new Fixture();
        var list = new ActSerial();
        var a = new ProbeAct();
        list.AddChildAct(a);
        list.AddChildAct(a);   // already in: ignored without a line
        // The casts pick the overload, as a bare null would fit both the single and the list
        // version.
        list.AddChildAct((Act?)null);
        list.AddChildAct((IEnumerable<Act?>?)null);
        list.RemoveChildAct((Act?)null);
        list.RemoveChildAct((IEnumerable<Act?>?)null);
        // Six calls give five lines, since the repeated add is silent. Order and level count too,
        // and a null list logs the same text for adding and removing.
        Assert.Equal(new[]
        {
            (LogLevel.Normal, "新增行为节点"),
            (LogLevel.Error, "行为节点为空"),
            (LogLevel.Error, "行为节点列表为空"),
            (LogLevel.Error, "要移除的子节点为null"),
            (LogLevel.Error, "行为节点列表为空"),
        }, f.Lines);
        Assert.Equal(new Act[] { a }, list.ChildActs);

        list.RemoveChildAct(new Act[] { a });
        Assert.Empty(list.ChildActs);
    }

    [Theory]
    [InlineData("parallel")]
    [InlineData("serial")]
    public void Release_releases_children_and_empties_the_list(string kind)
    {
        using var f = new Fixture();
        ActList list = kind == "parallel" ? new ActParallel() : new ActSerial();
        var children = new[] { new ProbeAct(), new ProbeAct() };
        // One child waits for the next step and the other for a full second, so the 2 second run
        // shows that release cancels both kinds of wait.
        children[1].SetDely(1f);
        list.AddChildAct(children);
        list.Play();
        list.Release();
        f.Host.StepSeconds(2f);

        Assert.All(children, c => Assert.True(c.IsReleased));
        Assert.Empty(list.ChildActs);
        Assert.False(list.IsPlaying);
        Assert.All(children, c => Assert.Empty(c.PlayedAt));
    }
}
