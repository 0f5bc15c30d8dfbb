/*
 * Checks the level lab from its sums up to its worker processes. The statistics, chapter targets
 * and report are fed made-up numbers: Fake builds one LevelStats per level, a test spoils a few of
 * them, and Report.Problems must name the spoiled ones. The deal runner and the worker pool play
 * real deals, and their DealResult records are compared by value, so a job's Id has to be matched
 * before two results can be equal.
 */
using LevelLab;

namespace Tessel3.Tests.Content;

public class LevelLabTests
{
    /// <summary>
    /// For 0 wins in 50 deals and z = 1.96 the upper end is 3.84 / 53.84 = 0.071, so a level that
    /// was never won still keeps a rate above zero in its interval.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 0.000, 0.071)]
    [InlineData(25, 50, 0.366, 0.634)]
    [InlineData(50, 50, 0.929, 1.000)]
    [InlineData(9, 10, 0.596, 0.982)]
    public void The_interval_of_a_rate_is_the_wilson_score_interval(int won, int deals, double lo, double hi)
    {
        var (a, b) = LevelStats.Wilson(won, deals);
        Assert.Equal(lo, a, 3);
        Assert.Equal(hi, b, 3);
    }

    /// <summary>
    /// The pairs 20/21 and 45/46 sit on both sides of a chapter border; 331 and 380 are the first
    /// and last level of chapter 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(45, 2)]
    [InlineData(46, 3)]
    [InlineData(331, 10)]
    [InlineData(380, 10)]
    public void Levels_fall_into_the_chapters_of_the_chapter_text(int level, int chapter) =>
        Assert.Equal(chapter, Target.ChapterOf(level));

    [Fact]
    public void The_design_goal_of_every_level_meets_the_target_it_is_judged_by()
    {
        // a lab run that measured exactly the goals must find nothing to report
        var stats = Enumerable.Range(1, Target.LevelCount).Select(l => Fake(l, Target.Goal(l))).ToList();
        Assert.Empty(Report.Problems(stats));
        // Rows count from 0, so rows[c] is chapter c + 1. Equal rates fail too.
        var rows = Report.ByChapter(stats);
        for (int c = 1; c < rows.Count; c++) Assert.True(rows[c].Rate < rows[c - 1].Rate, $"chapter {c + 1} is not harder than chapter {c}");
    }

    [Fact]
    public void Spikes_flat_breathers_chapters_out_of_band_and_levels_lost_with_tools_are_reported()
    {
        var stats = Enumerable.Range(1, Target.LevelCount).Select(l => Fake(l, Target.Goal(l))).ToList();
        // chapter 4 (levels 76-110): a hole at 83, a breather no easier than the rest at 95
        stats[82] = Fake(83, 0.45);
        // Level 95 gets the goal of the level before it, which takes away the ease a breather must
        // have.
        stats[94] = Fake(95, Target.Goal(94));
        // chapter 10 made as easy as chapter 9 altogether
        for (int l = 331; l <= 380; l++) stats[l - 1] = Fake(l, Target.Goal(l) + 0.12);
        stats[199] = Fake(200, Target.Goal(200), tools: 0.86);

        var problems = Report.Problems(stats);
        Assert.Contains(problems, p => p.StartsWith("level 83: 0.450 against its neighbours' median", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("level 95: breather", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("chapter 10: mean", StringComparison.Ordinal) && p.Contains("outside"));
        Assert.Contains(problems, p => p.StartsWith("level 200: won with tools 0.860", StringComparison.Ordinal));
        // The hole at 83 must not drag its neighbours into the report, so one outlier may not
        // upset the median they are judged by.
        Assert.DoesNotContain(problems, p => p.StartsWith("level 84:", StringComparison.Ordinal) || p.StartsWith("level 82:", StringComparison.Ordinal));
    }

    /// <summary>
    /// With 1000 deals a rate keeps three decimals: 0.45 becomes 450 wins, which the report prints
    /// as 0.450.
    /// </summary>
    private static LevelStats Fake(int level, double rate, double tools = 1.0)
    {
        const int deals = 1000;
        return new LevelStats(level, Target.ChapterOf(level), deals, 60, 4, 8, (int)Math.Round(rate * deals),
            (int)Math.Round(tools * deals), deals, 60, 0.3, 5, 0.6, 0.1, 0);
    }

    [Fact]
    public void A_deal_depends_on_its_seed_only_and_a_level_text_of_its_own_can_stand_in()
    {
        string small = Levelplay.BoardHarness.Flat(9);
        using var runner = new DealRunner();
        var first = runner.Play(new Job(0, 120, 4242, NoTools: true, Tools: true));
        // A deal of another level and seed comes in between, so that anything the runner carries
        // over would show in the repeat.
        runner.Play(new Job(1, 200, 99, NoTools: true, Tools: false));
        var again = runner.Play(new Job(2, 120, 4242, NoTools: true, Tools: true));
        Assert.Equal(first with { Id = 2 }, again);
        Assert.True(first.Taps > 0 && first.Tiles >= 60 && first.Errors == 0, first.Format());
        Assert.InRange(first.Free, 6, first.Tiles);
        Assert.InRange(first.OpenPictures, 1, first.Pictures);

        var own = runner.Play(new Job(3, 120, 4242, NoTools: true, Tools: false, Text: small));
        Assert.Equal((9, 1, 9, 0, 9), (own.Tiles, own.Layers, own.Free, own.Hidden, own.Taps));
        Assert.Equal(1, own.Won);
        // The job asked for no play with tools, and -1 marks that apart from a loss.
        Assert.Equal(-1, own.WonTools);
        // the committed text is back for the next deal
        Assert.Equal(first with { Id = 4 }, runner.Play(new Job(4, 120, 4242, NoTools: true, Tools: true)));
    }

    [Fact]
    public void Worker_processes_give_the_results_of_a_deal_played_here_in_the_order_of_the_jobs()
    {
        // The levels are out of order and tools alternate, so results returned in the wrong order
        // cannot match by chance.
        var jobs = new[] { 3, 77, 150, 251, 380, 12 }
            .Select((l, i) => new Job(i, l, DealSeeds.For(DealSeeds.LabSalt, l, i), NoTools: true, Tools: i % 2 == 0)).ToList();
        DealResult[] remote;
        using (var pool = new WorkerPool(2, program: Path.Combine(AppContext.BaseDirectory, "LevelLab.dll")))
            remote = pool.Run(jobs);
        using var runner = new DealRunner();
        Assert.Equal(jobs.Select(runner.Play), remote);
    }
}
