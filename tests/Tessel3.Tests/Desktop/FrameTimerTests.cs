/*
 * Feeds FrameTimer made-up frames, so that the start of timing, the end of a run and the giving up
 * can be checked without a window. Add returns true when the run is over, whether enough frames
 * were timed or the wait for a settled game grew too long; GaveUp tells the two apart. The
 * percentile and ratio lines are checked directly on lists of times.
 */
using Tessel3.Desktop;
using Tessel3.Platform;

namespace Tessel3.Tests.Desktop;

public class FrameTimerTests
{
    [Fact]
    public void Frames_count_from_the_one_after_the_game_settled()
    {
        using var timer = new FrameTimer(3, baselineFrames: null);
        Assert.False(timer.Add(50, settled: false, sprites: 1));
        Assert.False(timer.Add(40, settled: false, sprites: 1));
        // the settling frame still carries the animation's last work
        Assert.False(timer.Add(30, settled: true, sprites: 278));
        Assert.False(timer.Add(5, settled: true, sprites: 278));
        // a frame that is not settled any more is timed all the same: the timing has begun
        Assert.False(timer.Add(6, settled: false, sprites: 278));
        Assert.True(timer.Add(7, settled: true, sprites: 278));
        Assert.Equal(new[] { 5.0, 6, 7 }, timer.Times);
        // SettledAfter is 3 because the two unsettled frames and the settling one are counted,
        // though none of them is timed.
        Assert.Equal((3, 278, false), (timer.SettledAfter, timer.Quads, timer.GaveUp));
    }

    [Fact]
    public void A_game_that_never_settles_is_given_up_and_reported_as_a_failure()
    {
        using var timer = new FrameTimer(10, baselineFrames: null);
        int frames = 0;
        while (!timer.Add(1, settled: false, sprites: 0)) frames++;
        // The call that returns true does not reach the increment, so the timer gives up on call
        // number MaxWaitFrames exactly.
        Assert.Equal(FrameTimer.MaxWaitFrames - 1, frames);
        Assert.True(timer.GaveUp);
        Assert.Empty(timer.Times);
        using var log = new LogCapture();
        Assert.False(timer.Report(0));
        Assert.Contains(log.Lines, l => l.Contains("did not settle", StringComparison.Ordinal));
    }

    [Fact]
    public void The_summary_line_gives_nearest_rank_percentiles()
    {
        // Reversed, so the results hold only if the times are sorted first. The median of 1 to 100
        // is the 50th value, 50, where interpolation would give 50.5.
        var times = Enumerable.Range(1, 100).Select(i => (double)i).Reverse().ToList();
        Assert.Equal("frames: median 50.000 ms p90 90.000 ms p99 99.000 ms", FrameStats.Line(times));
        Assert.Equal(7.0, FrameStats.Percentile(new[] { 7.0 }, 0.99));
        Assert.Equal(0.0, FrameStats.Percentile(Array.Empty<double>(), 0.5));
        Assert.Equal("ratio to baseline: median 2.00 p90 2.00 p99 2.00",
            FrameTimer.RatioLine(times.Select(t => t * 2).ToList(), times));
    }
}
