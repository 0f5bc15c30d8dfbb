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
        Assert.Equal(LevelGenerator.LevelCount, record.Count);
        // the goal lies among the hardest boards of some levels, so not every level gets near it
        var misses = record.Skip(3).Select(c => Math.Abs(c.Rate - Target.Goal(c.Level))).ToList();
        Assert.True(misses.Average() < 0.09, $"designed on average {misses.Average():0.000} from the goal");
        Assert.True(misses.Count(m => m <= 0.15) >= 0.8 * misses.Count, $"only {misses.Count(m => m <= 0.15)} levels designed within 0.15 of the goal");
        Assert.All(record.Skip(3), c => Assert.True(c.Deals >= 48, $"level {c.Level}: chosen on {c.Deals} deals"));
    }

    [Fact]
    public void A_design_record_reads_back_as_written_and_a_record_out_of_level_order_is_refused()
    {
        var choices = new[] { new DesignChoice(1, 0, 0, 1.0, 1.0, 60), new DesignChoice(2, -2, 7, 0.517, 0.958, 60) };
        Assert.Equal(choices, DesignRecord.Parse(DesignRecord.Format(choices)));
        Assert.Throws<FormatException>(() => DesignRecord.Parse("2 0 0 1.000 1.000 60\n"));
    }

    [Fact]
    public void A_candidate_is_the_same_board_whenever_it_is_made_and_its_neighbours_differ()
    {
        var a = LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 1, 3));
        Assert.Equal(a, LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 1, 3)));
        Assert.NotEqual(a, LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 1, 4)));
        Assert.NotEqual(a, LevelGenerator.ToText(LevelGenerator.Candidate(1, 150, 2, 3)));
        // a larger size bucket gives larger boards
        double Mean(int bucket) => Enumerable.Range(0, 6).Average(k => LevelGenerator.Candidate(1, 150, bucket, k).TileCount);
        Assert.True(Mean(1) > Mean(-1), $"{Mean(1)} tiles in bucket 1, {Mean(-1)} in bucket -1");
    }

    [Fact]
    public void A_design_run_chooses_the_same_boards_whatever_the_number_of_workers()
    {
        string program = Path.Combine(AppContext.BaseDirectory, "LevelLab.dll");
        List<DesignChoice> Run(int workers)
        {
            using var pool = new WorkerPool(workers, program: program);
            var designer = new Designer(pool, TextWriter.Null)
            {
                Candidates = 3, QuickDeals = 3, Rounds = 2, Shortlist = 2, ConfirmDeals = 3, ToolDeals = 2, ValidateDeals = 2,
            };
            return designer.Run(LevelGenerator.DefaultSeed, 170, 172);
        }
        var one = Run(1);
        Assert.Equal(one, Run(3));
        Assert.Equal(new[] { 170, 171, 172 }, one.Select(c => c.Level));
        // quick and close deals at least, and the fresh ones of the check
        Assert.All(one, c => Assert.InRange(c.Deals, 6, 8));
    }
}
