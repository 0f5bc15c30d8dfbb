/*
 * Checks the level lab from its arithmetic up to its command line. The first tests feed made-up
 * statistics from Fake into Report, so a verdict depends on chosen rates and not on played games.
 * The later ones play real deals through DealRunner, through WorkerPool and through LevelLab.dll
 * as a child process, and require equal jobs to give equal results. One test rebuilds statistics
 * from the committed CSV and judges them by each player's target, so changed levels or changed
 * targets can make it fail until the lab run is renewed. Levels count from 1 and lists from 0,
 * hence the many l - 1 indexes.
 */
using LevelLab;

namespace Tessel3.Tests.Content;

public class LevelLabTests
{
    /// <summary>
    /// The cases cover both ends and a small sample. 25 of 50 gives bounds symmetric about 0.5
    /// (0.366 + 0.634 = 1), while 9 of 10 gives 0.596 to 0.982, whose middle of 0.789 lies below
    /// the raw rate of 0.9. Bounds are compared to three decimals.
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
    /// The cases sit on both sides of a border, where an off-by-one would show: 20 is the last
    /// level of chapter 1 and 21 the first of chapter 2, 45 and 46 do the same for chapters 2 and
    /// 3, and 331 to 380 are the ends of chapter 10.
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
        var rows = Report.ByChapter(stats);
        // Row c holds chapter c + 1, so the loop starts at the second chapter and demands a
        // strictly lower rate than the one before; equal rates fail too.
        for (int c = 1; c < rows.Count; c++) Assert.True(rows[c].Rate < rows[c - 1].Rate, $"chapter {c + 1} is not harder than chapter {c}");
    }

    [Fact]
    public void Spikes_flat_breathers_chapters_out_of_band_and_levels_lost_with_tools_are_reported()
    {
        var stats = Enumerable.Range(1, Target.LevelCount).Select(l => Fake(l, Target.Goal(l))).ToList();
        // chapter 4 (levels 76-110): a hole at 83, a breather no easier than the rest at 95
        stats[82] = Fake(83, 0.45);
        // The breather at 95 is given the goal of the ordinary level before it, which takes away
        // the relief it is expected to bring.
        stats[94] = Fake(95, Target.Goal(94));
        // chapter 10 made as easy as chapter 9 altogether
        for (int l = 331; l <= 380; l++) stats[l - 1] = Fake(l, Target.Goal(l) + 0.12);
        stats[199] = Fake(200, Target.Goal(200), tools: 0.86);

        var problems = Report.Problems(stats);
        Assert.Contains(problems, p => p.StartsWith("level 83: 0.450 against its neighbours' median", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("level 95: breather", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("chapter 10: mean", StringComparison.Ordinal) && p.Contains("outside"));
        Assert.Contains(problems, p => p.StartsWith("level 200: won with tools 0.860", StringComparison.Ordinal));
        // Levels 82 and 84 have the spike at 83 among their neighbours. They must stay unreported:
        // a median, unlike a mean, is hardly moved by one outlier.
        Assert.DoesNotContain(problems, p => p.StartsWith("level 84:", StringComparison.Ordinal) || p.StartsWith("level 82:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_casual_and_the_skilled_player_are_held_to_their_own_rails()
    {
        // the casual player over its floors and never a steep step, the skilled one well under its ceiling: nothing to report
        double[] steps = [0.92, 0.75, 0.62, 0.50, 0.42, 0.35, 0.30, 0.25, 0.21, 0.17];
        // Builds a casual result from the chapter's entry in steps, with 0.05 more on a breather.
        // The largest fall between chapters is 0.92 to 0.75, which is 0.17 and so inside the 0.20
        // limit tested further down.
        LevelStats Casual(int l) => Fake(l, steps[Target.ChapterOf(l) - 1] + (Target.IsBreather(l) ? 0.05 : 0), tools: 0.6);
        var casual = Enumerable.Range(1, Target.LevelCount).Select(Casual).ToList();
        // The cap at 1 keeps a high goal plus 0.15 from producing more wins than deals.
        var skilled = Enumerable.Range(1, Target.LevelCount).Select(l => Fake(l, Math.Min(1, Target.Goal(l) + 0.15))).ToList();
        Assert.Empty(Report.Problems(casual, PlayerTarget.Casual));
        Assert.Empty(Report.Problems(skilled, PlayerTarget.Skilled));

        // chapter 7 under its floor, a steep step down into chapter 2, a few spikes allowed but not many, tools at 0.4
        for (int l = 191; l <= 235; l++) casual[l - 1] = Fake(l, 0.2, tools: 0.6);
        // Chapter 1 still averages at least 0.92, so 0.66 throughout chapter 2 is a fall of at
        // least 0.26 and breaks the 0.20 limit.
        for (int l = 21; l <= 45; l++) casual[l - 1] = Fake(l, 0.66, tools: 0.6);
        casual[301] = Fake(302, 0.19, tools: 0.4);
        var problems = Report.Problems(casual, PlayerTarget.Casual);
        Assert.Contains("chapter 7: mean 0.200 under its floor 0.27", problems);
        Assert.Contains(problems, p => p.StartsWith("chapter 2: mean", StringComparison.Ordinal) && p.Contains("falls more than 0.20"));
        Assert.Contains("level 302: won with tools 0.400, under 0.50", problems);
        // Starts from a fresh list because casual now carries the faults planted above, which
        // would be reported here as well.
        var few = Enumerable.Range(1, Target.LevelCount).Select(Casual).ToList();
        foreach (int l in new[] { 122, 162, 202 }) few[l - 1] = Fake(l, 0.9, tools: 0.9);
        Assert.Empty(Report.Problems(few, PlayerTarget.Casual));
        // Adds nine spikes at levels 243, 248 and so on up to 283. With the three from before that
        // makes twelve, and now the single spikes are reported where three alone were tolerated.
        foreach (int l in Enumerable.Range(0, 9).Select(k => 242 + 5 * k + 1)) few[l - 1] = Fake(l, 0.9, tools: 0.9);
        Assert.Contains(Report.Problems(few, PlayerTarget.Casual), p => p.StartsWith("level 243: 0.900 against its neighbours' median", StringComparison.Ordinal));

        // the skilled player finding the last chapter easy, and hardly harder than chapter 2
        for (int l = 331; l <= 380; l++) skilled[l - 1] = Fake(l, 0.9);
        // Reuses the skilled list that passed above, so the only new cause of problems is chapter
        // 10 at 0.9. That one change must break three separate rules: the ceiling, the distance to
        // chapter 2 and the order after chapter 9.
        problems = Report.Problems(skilled, PlayerTarget.Skilled);
        Assert.Contains("chapter 10: mean 0.900 above 0.80", problems);
        Assert.Contains(problems, p => p.StartsWith("chapter 10: mean 0.900 less than 0.15 under chapter 2", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("chapter 10: mean 0.900 easier than chapter 9", StringComparison.Ordinal));
    }

    [Fact]
    public void The_csv_gives_every_player_its_columns_beside_the_board_figures()
    {
        var typical = new[] { Fake(1, 0.9), Fake(2, 0.8) };
        var casual = new[] { Fake(1, 0.5, tools: 0.7), Fake(2, 0.25, tools: 0.5) };
        var lines = Report.Csv([("typical", typical), ("casual", casual)]).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var head = lines[0].Split(',');
        Assert.Equal(3, lines.Length);
        Assert.Equal(head.Length, lines[1].Split(',').Length);
        var row = lines[2].Split(',');
        // Finds a cell by its column name, so the test does not depend on the order of the
        // columns. A missing column gives index -1 and throws, which fails the test.
        string Cell(string column) => row[Array.IndexOf(head, column)];
        Assert.Equal(("0.800", "0.250", "0.500", "2"), (Cell("typical_rate"), Cell("casual_rate"), Cell("casual_tools_rate"), Cell("level")));
        Assert.Equal("0", Cell("errors"));
    }

    [Fact]
    public void The_committed_lab_run_is_of_the_committed_levels_and_meets_every_players_target()
    {
        var lines = File.ReadAllLines(Path.Combine(TestPaths.RepoRoot, "docs", "level-lab.csv"));
        var head = lines[0].Split(',');
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        Assert.Equal(Target.LevelCount, rows.Count);
        string Cell(string[] row, string column) => row[Array.IndexOf(head, column)];
        double D(string[] row, string column) => double.Parse(Cell(row, column), System.Globalization.CultureInfo.InvariantCulture);
        foreach (var row in rows)
        {
            int level = (int)D(row, "level");
            var placed = LevelCorpus.Place(LevelCorpus.ReadJson(LevelCorpus.Texts[level - 1]));
            // The lab plays whole triples only, so the remainder is taken off before comparing: 62
            // placed tiles would count as 60. A mismatch means the CSV was measured on a different
            // level text.
            Assert.True(placed.Count - placed.Count % 3 == (int)D(row, "tiles"), $"level {level}: the lab played {Cell(row, "tiles")} tiles, the level has {placed.Count}");
        }
        foreach (var player in new[] { "casual", "typical", "skilled" })
        {
            var stats = rows.Select(row =>
            {
                int level = (int)D(row, "level"), deals = (int)D(row, player + "_deals"), toolDeals = (int)D(row, player + "_tools_deals");
                // The CSV holds rates, while LevelStats takes numbers of wins, so each rate is
                // multiplied by its deals and rounded. A plain cast would lose a win: 0.333 of 300
                // deals is 99.9, which has to become 100.
                return new LevelStats(level, Target.ChapterOf(level), deals, (int)D(row, "tiles"), (int)D(row, "layers"), D(row, "pictures"),
                    (int)Math.Round(D(row, player + "_rate") * deals), (int)Math.Round(D(row, player + "_tools_rate") * toolDeals), toolDeals,
                    D(row, player + "_taps"), D(row, "free_share"), D(row, "open_pictures"), D(row, "open_share"), D(row, "hidden_share"), 0);
            }).ToList();
            // Demands at least 100 deals per level both with and without tools, so that a quick
            // trial run cannot pass as the committed measurement.
            Assert.All(stats, s => Assert.True(s.Deals >= 100 && s.DealsTools >= 100, $"{player}, level {s.Level}: {s.Deals} deals"));
            var problems = Report.Problems(stats, PlayerTarget.For(player));
            Assert.True(problems.Count == 0, $"{player}: " + string.Join("; ", problems));
        }
    }

    /// <summary>
    /// Makes statistics with a chosen win rate and fixed board figures. With 1000 deals a rate of
    /// three decimals becomes a whole number of wins, 0.45 being 450, so messages can be compared
    /// with exact figures. Tools win every deal unless a test says otherwise.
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
        // Plays another level on the same runner in between, so that state left over from one deal
        // would show up as a difference in the repeat below.
        runner.Play(new Job(1, 200, 99, NoTools: true, Tools: false));
        var again = runner.Play(new Job(2, 120, 4242, NoTools: true, Tools: true));
        // The comparison covers the whole result, so the id, which is copied from the job, has to
        // be levelled first.
        Assert.Equal(first with { Id = 2 }, again);
        Assert.True(first.Taps > 0 && first.Tiles >= 60 && first.Errors == 0, first.Format());
        Assert.InRange(first.Free, 6, first.Tiles);
        Assert.InRange(first.OpenPictures, 1, first.Pictures);

        // a player model is dealt the same board from the same seed, and plays it the same way every time
        var model = runner.Play(new Job(5, 120, 4242, NoTools: true, Tools: true, Player: "typical"));
        // Only the figures of the dealt board are compared with the first deal, since a player
        // model may tap differently and win or lose where the other did not.
        Assert.Equal((first.Tiles, first.Layers, first.Pictures, first.Free, first.OpenPictures, first.Hidden),
            (model.Tiles, model.Layers, model.Pictures, model.Free, model.OpenPictures, model.Hidden));
        Assert.Equal(model, runner.Play(new Job(5, 120, 4242, NoTools: true, Tools: true, Player: "typical")));
        Assert.True(model.Taps > 0 && model.WonTools >= 0 && model.Errors == 0, model.Format());

        var own = runner.Play(new Job(3, 120, 4242, NoTools: true, Tools: false, Text: small));
        // The nine tiles lie in one layer, so all nine are free, none is hidden, and clearing the
        // board takes nine taps.
        Assert.Equal((9, 1, 9, 0, 9), (own.Tiles, own.Layers, own.Free, own.Hidden, own.Taps));
        Assert.Equal(1, own.Won);
        // -1 marks a deal that was not played with tools, as distinct from 0 for one that was
        // played and lost.
        Assert.Equal(-1, own.WonTools);
        // the committed text is back for the next deal
        Assert.Equal(first with { Id = 4 }, runner.Play(new Job(4, 120, 4242, NoTools: true, Tools: true)));
    }

    [Fact]
    public void A_lab_run_plays_the_players_asked_for_and_refuses_one_it_does_not_know()
    {
        string lab = Path.Combine(AppContext.BaseDirectory, "LevelLab.dll");
        var bad = ChildProcesses.Run(ChildProcesses.Dotnet(lab, "--player", "typical,nobody"), TimeSpan.FromSeconds(60));
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("LevelLab: no player 'nobody'", bad.ErrorLines.First(), StringComparison.Ordinal);

        string outDir = Path.Combine(Path.GetTempPath(), "lab-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Levels 44 to 46 cross the border between chapters 2 and 3. Three levels give the
            // four lines of levels.csv expected below, one of them the header.
            var run = ChildProcesses.Run(ChildProcesses.Dotnet(lab, "--levels", "44-46", "--deals", "3", "--workers", "2", "--player", "casual,skilled", "--out", outDir), TimeSpan.FromSeconds(120));
            Assert.True(run.ExitCode == 0, run.Output);
            Assert.Contains("casual chapter", run.Stdout, StringComparison.Ordinal);
            Assert.Contains("skilled chapter", run.Stdout, StringComparison.Ordinal);
            var head = File.ReadLines(Path.Combine(outDir, "levels.csv")).First().Split(',');
            Assert.Contains("casual_tools_rate", head);
            Assert.Contains("skilled_rate", head);
            Assert.DoesNotContain("typical_rate", head);
            Assert.Equal(4, File.ReadLines(Path.Combine(outDir, "levels.csv")).Count());
            Assert.True(new FileInfo(Path.Combine(outDir, "winrate.png")).Length > 10_000);
        }
        finally
        {
            if (Directory.Exists(outDir)) Directory.Delete(outDir, true);
        }
    }

    [Fact]
    public void Worker_processes_give_the_results_of_a_deal_played_here_in_the_order_of_the_jobs()
    {
        // The six jobs mix levels, tools on and off, and two kinds of player, and there are more
        // of them than the two workers, so results can finish out of order. Ids follow the
        // position in the list.
        var jobs = new[] { 3, 77, 150, 251, 380, 12 }
            .Select((l, i) => new Job(i, l, DealSeeds.For(DealSeeds.LabSalt, l, i), NoTools: true, Tools: i % 2 == 0, Player: i % 3 == 0 ? Job.Autoplay : "skilled")).ToList();
        DealResult[] remote;
        using (var pool = new WorkerPool(2, program: Path.Combine(AppContext.BaseDirectory, "LevelLab.dll")))
            remote = pool.Run(jobs);
        using var runner = new DealRunner();
        // The local deals are played lazily while the two sequences are compared, so the runner
        // must stay alive until this line is done.
        Assert.Equal(jobs.Select(runner.Play), remote);
    }
}
