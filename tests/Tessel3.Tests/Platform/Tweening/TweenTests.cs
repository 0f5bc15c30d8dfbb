/*
 * Steps a headless engine at a fixed 0.1 s per frame, so tween and timer results are exact.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Tweening;

public class TweenTests
{
    [Fact]
    public void Tween_runs_once_with_its_ease_and_reports_the_end_once()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f });
        var o = new SceneObject("t");
        var tw = o.AddComponent<TweenScale>();
        tw.From = 0; tw.To = 2; tw.Duration = 0.5f;
        int finished = 0;
        tw.Finished += () => finished++;
        tw.PlayForward();
        host.StepFrames(3);
        // Three frames are 0.3 s of 0.5 s, so 0.6 of the way from 0 to 2 gives 1.2.
        Assert.Equal(1.2f, o.Transform.LocalScale.X, 3);
        host.StepFrames(5);
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
        Assert.Equal(1, finished);
        var timer = host.Engine.Timers.After(0.2f, () => finished += 10);
        timer.Cancel();
        host.Engine.Timers.After(0.2f, () => finished += 100);
        host.StepFrames(3);
        // 1 from the tween plus 100; the cancelled timer would have added 10.
        Assert.Equal(101, finished);
    }
}
