/*
 * Plays scale, colour and position acts on images in a headless host and checks which values reach
 * the transforms and when the finish callbacks fire. Each test builds a host, then a canvas and an
 * image, wraps the image's scene object in one or more acts, starts them and steps the host.
 * Without a delay the first step only starts the tween, so a run of n frames is complete after 1 +
 * n steps. The acts drive tween components on the element itself, so a tween can be followed
 * across replay, release and a second act.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Infra;

public class UIActTests
{
    // Sixteenth-second frames keep every time and tween fraction exact in binary.
    private const float Frame = 1f / 16f;

    /// <summary>
    /// The test with a destroyed element passes false, because it provokes an error on purpose and
    /// reads it from host.Errors.
    /// </summary>
    private static HeadlessHost MakeHost(bool failOnError = true) =>
        new(new HeadlessOptions { FrameTime = Frame, FailOnError = failOnError });

    private static SceneObject MakeCanvas()
    {
        var o = new SceneObject("canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<CanvasScaler>();
        o.AddComponent<Canvas>();
        return o;
    }

    private static Image MakeImage(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.SizeDelta = new Vector2(100, 100);
        return o.AddComponent<Image>();
    }

    [Fact]
    public void Win_screen_stars_pop_in_one_after_another()
    {
        using var host = MakeHost();
        var canvas = MakeCanvas();
        var stars = Enumerable.Range(1, 3).Select(i => MakeImage(canvas, "Star" + i)).ToArray();
        int revealed = 0;

        // The recipe the win screen follows.
        var reveal = new ActSerial();
        foreach (var star in stars)
        {
            // The stars wait their turn in the serial act while the loop below expects scale 0
            // from frame 1 on, so each is hidden by hand before anything plays.
            star.Transform.LocalScale = Vector3.Zero;
            var pop = new UIActScale(star.SceneObject, 0f, 1f, 0.25f);
            pop.SetEaseType(EaseType.OutBack);
            pop.SetDely(0.125f);
            reveal.AddChildAct(pop);
        }
        reveal.SetFinishCallBack(_ => revealed++);
        reveal.Play();

        // Star i plays (at scale 0) in frame 2 + 6i: two frames of delay, four of growth, then the next delay.
        static float Expected(int star, int frame)
        {
            // For star index 1 the base is frame 8: frame 10 gives k = 2, halfway through the
            // growth time, and frame 12 gives k = 4, the settled scale 1.
            int k = frame - (2 + 6 * star);
            return k <= 0 ? 0f : k >= 4 ? 1f : Ease.Apply(EaseType.OutBack, k / 4f);
        }

        float overshoot = 0;
        for (int frame = 1; frame <= 24; frame++)
        {
            host.StepFrame();
            for (int s = 0; s < 3; s++)
            {
                var scale = stars[s].Transform.LocalScale;
                Assert.True(MathF.Abs(Expected(s, frame) - scale.X) < 1e-5f, $"star {s + 1} at frame {frame}: {scale.X}, wanted {Expected(s, frame)}");
                Assert.Equal(scale.X, scale.Y);
                overshoot = MathF.Max(overshoot, scale.X);
            }
            // The last star starts in frame 2 + 6 * 2 = 14 and settles four frames later, so the
            // serial act ends in frame 18 itself, and its callback runs once.
            Assert.Equal(frame >= 18 ? 1 : 0, revealed);
        }
        Assert.True(overshoot > 1.05f);   // the pop overshoots before it settles
        Assert.All(stars, s => Assert.Single(s.SceneObject.GetComponents<TweenScale>()));
        reveal.Release();
    }

    [Fact]
    public void Colour_and_position_acts_reach_their_end_values_and_a_parallel_act_waits_for_the_longer()
    {
        using var host = MakeHost();
        var canvas = MakeCanvas();
        var image = MakeImage(canvas, "Banner");
        var tint = new UIActColor(image.SceneObject, Color.Clear, Color.White, 0.25f);
        var slide = new UIActPosition(image.SceneObject, new Vector3(0, -200, 0), new Vector3(0, 100, 0), 0.5f);
        var both = new ActParallel();
        both.AddChildAct(new Act[] { tint, slide });
        int ended = 0;
        both.SetFinishCallBack(_ => ended++);
        both.Play();

        host.StepFrames(1 + 4);   // played in frame 1, four frames of tween
        Assert.Equal(Color.White, image.Color);
        Assert.True(tint.IsFinished);
        Assert.Equal(0, ended);
        // The slide takes eight frames and four have passed: -200 + 300 * 4 / 8 = -50. No ease is
        // set, and the expected value is linear.
        Assert.Equal(-50f, image.Transform.Position.Y, 3);

        host.StepFrames(4);
        Assert.Equal(new Vector3(0, 100, 0), image.Transform.Position);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void Stop_freezes_the_element_and_the_act_does_not_end()
    {
        using var host = MakeHost();
        var image = MakeImage(MakeCanvas(), "Star");
        var pop = new UIActScale(image.SceneObject, 0f, 1f, 0.5f);
        int ended = 0;
        pop.SetFinishCallBack(_ => ended++);
        pop.BeginPlay();
        host.StepFrames(1 + 2);
        pop.Stop();
        var frozen = image.Transform.LocalScale;
        host.StepSeconds(1f);

        // Two of eight tween frames had run, so the scale froze at 2 / 8. The second stepped
        // afterwards is sixteen frames, more than the six that were left.
        Assert.Equal(0.25f, frozen.X, 5);
        Assert.Equal(frozen, image.Transform.LocalScale);
        Assert.False(pop.Tween!.Enabled);
        Assert.Equal(0, ended);
    }

    [Fact]
    public void Looping_act_never_ends_by_itself()
    {
        using var host = MakeHost();
        var image = MakeImage(MakeCanvas(), "Glow");
        var pulse = new UIActScale(image.SceneObject, 1f, 1.25f, 0.25f);
        pulse.SetLoopStyle(LoopStyle.PingPong);
        int ended = 0;
        pulse.SetFinishCallBack(_ => ended++);
        pulse.BeginPlay();
        host.StepFrames(1 + 6);   // one and a half runs: on the way back
        // Four frames go up to 1.25, and two of the four back down take off half of the 0.25,
        // which leaves 1.125.
        Assert.Equal(1.125f, image.Transform.LocalScale.X, 5);
        host.StepSeconds(2f);
        Assert.Equal(0, ended);
        Assert.Equal(LoopStyle.PingPong, pulse.Tween!.LoopStyle);
    }

    [Fact]
    public void Released_act_leaves_its_tween_disabled_and_later_acts_reuse_it()
    {
        using var host = MakeHost();
        var image = MakeImage(MakeCanvas(), "Star");
        var first = new UIActScale(image.SceneObject, 0f, 1f, 0.25f);
        first.BeginPlay();
        host.StepFrames(5);
        // Held in a local because Release sets first.Tween to null, while the checks below still
        // need the tween to see it disabled and then reused.
        var tween = first.Tween!;

        first.Play();   // replaying keeps the same tween
        host.StepFrames(4);
        first.Release();
        Assert.False(tween.Enabled);
        Assert.Null(first.Tween);
        Assert.Null(first.Element);

        var second = new UIActScale(image.SceneObject, 1f, 0.5f, 0.25f);
        int ended = 0;
        second.SetFinishCallBack(_ => ended++);
        second.BeginPlay();
        host.StepFrames(5);

        Assert.Same(tween, second.Tween);
        Assert.Single(image.SceneObject.GetComponents<TweenScale>());
        Assert.Equal(0.5f, image.Transform.LocalScale.X, 5);
        Assert.Equal(1, ended);

        // Ending does not free a tween: the second act has finished but was not released, so it
        // still holds the first TweenScale.
        var third = new UIActScale(image.SceneObject, 0f, 1f, 0.25f);   // the tween is taken: a new one
        third.Play();
        Assert.NotSame(tween, third.Tween);
        Assert.Equal(2, image.SceneObject.GetComponents<TweenScale>().Count);
    }

    [Fact]
    public void Act_whose_element_is_gone_logs_an_error_and_does_not_throw()
    {
        using var host = MakeHost(failOnError: false);
        var image = MakeImage(MakeCanvas(), "Star");
        var pop = new UIActScale(image.SceneObject, 0f, 1f, 0.25f);
        int ended = 0;
        pop.SetFinishCallBack(_ => ended++);
        // Destroyed after the act was built but before it plays, so the act meets the loss when it
        // begins.
        image.SceneObject.Destroy();
        pop.BeginPlay();
        host.StepSeconds(1f);
        Assert.Equal(new[] { "UIActScale: the element is gone, nothing to play" }, host.Errors);
        Assert.Equal(0, ended);
    }
}
