/*
 * Checks the tools that design the levels, from making candidate boards to choosing among them,
 * and the record of choices that is kept with the code. The tests are independent: some read the
 * committed record or the target tables, others generate boards and compare them as text or by
 * averages. The last one runs the whole Designer through a WorkerPool and requires equal results
 * for different worker counts. Repeatability is the rule behind much of this: equal arguments have
 * to give equal boards.
 */
using LevelGen;
using LevelLab;

namespace Tessel3.Tests.Content;

public class LevelDesignTests
{
    [Fact]
    public void The_committed_levels_come_from_a_design_record_that_measured_every_level_near_its_goal()
    {
        var record = DesignRecord.Committed();
        Assert.NotNull(record);
        // One choice per level is required, so raising the level count needs a new record as well.
        Assert.Equal(LevelGenerator.LevelCount, record.Count);
        // the goal lies among the hardest boards of some levels, so not every level gets near it
        var misses = record.Skip(3).Select(c => Math.Abs(c.Rate - Target.Goal(c.Level))).ToList();
        // The first three choices are left out of this and the checks below. The average limits
        // the overall drift, while the share on the next line limits how many levels may lie far
        // off.
        Assert.True(misses.Average() < 0.09, $"designed on average {misses.Average():0.000} from the goal");
        Assert.True(misses.Count(m => m <= 0.15) >= 0.8 * misses.Count, $"only {misses.Count(m => m <= 0.15)} levels designed within 0.15 of the goal");
        // every pick was measured closely at least; the last check can settle on a close candidate it did not validate
        Assert.All(record.Skip(3), c => Assert.True(c.Deals >= 36, $"level {c.Level}: chosen on {c.Deals} deals"));
        Assert.True(record.Skip(3).Count(c => c.Deals >= 132) >= 0.9 * (record.Count - 3), "fewer than nine picks in ten read on a large fresh set");
        // the guard rails were measured on every designed level
        Assert.All(record.Skip(3), c => Assert.False(double.IsNaN(c.Casual) || double.IsNaN(c.CasualTools) || double.IsNaN(c.Skilled), $"level {c.Level}"));
    }

    [Fact]
    public void A_design_record_reads_back_as_written_and_a_record_out_of_level_order_is_refused()
    {
        // The first choice leaves the optional values at their defaults and the second sets them,
        // so both kinds have to survive being written and read.
        var choices = new[] { new DesignChoice(1, 0, 0, 0, 0, 1.0, 1.0, 60), new DesignChoice(2, -2, 1, 7, 12, 0.517, 0.958, 60, 1, 0.25, 0.625, 0.75) };
        Assert.Equal(choices, DesignRecord.Parse(DesignRecord.Format(choices)));
        // A well-formed line, refused because the record begins with level 2.
        Assert.Throws<FormatException>(() => DesignRecord.Parse("2 0 0 0 0 3 1.000 1.000 NaN NaN NaN 60\n"));
        // The level is the right one here, but the line has 8 fields where the one above has 12.
        Assert.Throws<FormatException>(() => DesignRecord.Parse("1 0 0 0 3 1.000 1.000 60\n"));
    }

    [Fact]
    public void An_open_candidate_is_the_same_design_with_fewer_tiles_exactly_under_others()
    {
        // Averages six candidates per setting, so a single board may go against the trend without
        // failing the test.
        double Hidden(int open) => Enumerable.Range(0, 6).Average(k => LevelGenerator.HiddenShare(LevelGenerator.Candidate(1, 300, 1, k, depth: 2, open: open)));
        Assert.True(Hidden(1) < Hidden(0), $"{Hidden(1)} hidden when open, {Hidden(0)} when not");
        // OfType drops the numbers for which TryCandidate gave null; each layout that remains must
        // have no hidden share at all.
        Assert.All(Enumerable.Range(0, 6).Select(k => LevelGenerator.TryCandidate(1, 300, 0, k, open: LevelGenerator.MaxOpen)).OfType<LevelLayout>(),
            l => Assert.Equal(0, LevelGenerator.HiddenShare(l)));
        // For this level 1 candidate, asking for an open board must change nothing.
        Assert.Equal(LevelGenerator.ToText(LevelGenerator.Candidate(1, 1, 0, 0)), LevelGenerator.ToText(LevelGenerator.Candidate(1, 1, 0, 0, open: 1)));
    }

    [Fact]
    public void The_casual_rail_keeps_each_chapter_over_its_floor_and_within_a_step_of_the_one_before()
    {
        for (int c = 1; c <= Target.ChapterLevelCount.Length; c++)
        {
            // Chapters count from 1 and the Floor array from 0, hence the index c - 1. The aim is
            // read at the chapter's first level.
            double aim = Guards.CasualAim(Target.FirstLevel(c));
            Assert.True(aim > PlayerTarget.Casual.Floor![c - 1], $"chapter {c}: aim {aim}");
            // Chapter 1 has none before it to compare with. An aim that rises gives a negative
            // difference and passes.
            if (c > 1) Assert.True(Guards.CasualAim(Target.FirstLevel(c - 1)) - aim < PlayerTarget.Casual.MaxFall, $"chapter {c} steps down too far");
        }
        Assert.True(Guards.CasualAim(25) > Guards.CasualAim(24));
        Assert.True(Guards.SkilledCap(379) < PlayerTarget.Skilled.LastAtMost && Guards.SkilledCap(40) == 1);
    }

    [Fact]
    public void A_candidate_is_the_same_board_whenever_it_is_made_and_its_neighbours_differ()
    {
        // Boards are compared through their text form, so equality covers whatever ToText writes.
        var a = LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 1, 3));
        Assert.Equal(a, LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 1, 3)));
        Assert.NotEqual(a, LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 1, 4)));
        Assert.NotEqual(a, LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 2, 3)));
        // a larger size bucket gives larger boards
        double Mean(int bucket) => Enumerable.Range(0, 6).Average(k => LevelGenerator.Candidate(1, 150, bucket, k).TileCount);
        // Compares means over six boards, since one board of the larger bucket might still have
        // fewer tiles than one of the smaller.
        Assert.True(Mean(1) > Mean(-1), $"{Mean(1)} tiles in bucket 1, {Mean(-1)} in bucket -1");
    }

    [Fact]
    public void Every_deal_order_writes_the_top_layer_first_and_each_step_swaps_two_neighbours()
    {
        for (int layers = 1; layers <= 11; layers++)
        {
            // The highest step, with 0 as the first. With 4 layers the order goes from 3,2,1,0 to
            // 3,0,1,2, which takes at least three swaps of neighbours.
            int last = LevelGenerator.OrderSteps(layers);
            var top = layers - 1;
            // the easiest deals the layers from the top down, the hardest the others from the bottom up
            Assert.Equal(Enumerable.Range(0, layers).Reverse(), LevelGenerator.TextOrder(layers, 0));
            Assert.Equal(new[] { top }.Concat(Enumerable.Range(0, top)), LevelGenerator.TextOrder(layers, last));
            // A step beyond the last gives the last order again instead of failing.
            Assert.Equal(LevelGenerator.TextOrder(layers, last), LevelGenerator.TextOrder(layers, last + 5));
            for (int step = 1; step <= last; step++)
            {
                var a = LevelGenerator.TextOrder(layers, step - 1);
                var b = LevelGenerator.TextOrder(layers, step);
                // Sorted, the order must give each layer exactly once, so none is lost or dealt
                // twice.
                Assert.Equal(Enumerable.Range(0, layers), b.Order());
                var moved = Enumerable.Range(0, layers).Where(i => a[i] != b[i]).ToList();
                // Both orders hold the same layers, so two differing places mean one swap. The
                // places must be adjacent, and the first of them above 0 keeps the top layer in
                // front.
                Assert.True(moved.Count == 2 && moved[1] == moved[0] + 1 && moved[0] > 0, $"{layers} layers, step {step}: {string.Join(",", b)}");
            }
        }
    }

    /// <summary>
    /// Where a rate rises, neighbours are merged into their weighted mean until the sequence no
    /// longer rises. 0.5 with weight 1 and 0.9 with weight 3 give (0.5 + 2.7) / 4 = 0.8; in the
    /// last row merging 0.6 and 0.7 is not enough, and all three become 2.9 / 4 = 0.725.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.9, 0.8, 0.5 }, new[] { 1.0, 1, 1 }, new[] { 0.9, 0.8, 0.5 })]
    [InlineData(new[] { 0.9, 0.95, 0.7, 0.8, 0.5 }, new[] { 1.0, 1, 1, 1, 1 }, new[] { 0.925, 0.925, 0.75, 0.75, 0.5 })]
    [InlineData(new[] { 0.5, 0.9 }, new[] { 1.0, 3 }, new[] { 0.8, 0.8 })]
    [InlineData(new[] { 0.6, 0.7, 0.8 }, new[] { 1.0, 1, 2 }, new[] { 0.725, 0.725, 0.725 })]
    public void Rates_along_the_orders_are_fitted_by_the_nearest_falling_sequence(double[] rates, double[] weights, double[] fitted)
    {
        var fit = Designer.Falling(rates.Zip(weights).ToList());
        Assert.Equal(fitted.Length, fit.Length);
        for (int i = 0; i < fit.Length; i++) Assert.Equal(fitted[i], fit[i], 9);
    }

    [Fact]
    public void A_design_run_chooses_the_same_boards_whatever_the_number_of_workers()
    {
        // The worker program is expected in the tests' own output folder.
        string program = Path.Combine(AppContext.BaseDirectory, "LevelLab.dll");
        List<DesignChoice> Run(int workers)
        {
            // Each run has its own pool, disposed when the run returns, so the second run cannot
            // reuse workers of the first.
            using var pool = new WorkerPool(workers, program: program);
            // These counts set the range asserted at the end, from 3 + 2 = 5 to 3 + 3 + 2 + 3 = 11
            // deals, so changing one of them means adjusting that range.
            var designer = new Designer(pool, TextWriter.Null)
            {
                Candidates = 3, Orders = 3, QuickDeals = 3, Rounds = 2, Shortlist = 2, ConfirmDeals = 3, ToolDeals = 2, ValidateDeals = 2,
                FinalDeals = 3, FinalToolDeals = 2, FinalPasses = 1,
            };
            return designer.Run(LevelGenerator.DefaultSeed, 170, 172);
        }
        var one = Run(1);
        // The choices are compared value by value, so the measured rates and deal counts must
        // agree too, not just the boards.
        Assert.Equal(one, Run(3));
        // Both ends of the level range are included, and the choices come back in level order.
        Assert.Equal(new[] { 170, 171, 172 }, one.Select(c => c.Level));
        // close deals and one validation at least; at most quick, close, validation and final deals
        Assert.All(one, c => Assert.InRange(c.Deals, 3 + 2, 3 + 3 + 2 + 3));
    }
}
