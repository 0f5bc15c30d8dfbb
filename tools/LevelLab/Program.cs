/*
 * Plays levels over many deals and reports the win rates against each player's target. Main has
 * two roles: started with --worker it serves jobs from standard input through WorkerPool.Serve and
 * returns; otherwise it reads the options, lists one job per player, level and deal, and has a
 * pool run them. The results are tied back to their players by job id, grouped per level, and go
 * to the csv, the plot and the printed tables. The exit code is 2 for bad options, 1 for errors
 * during deals or, with --check, a missed target, and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using Tessel3;

namespace LevelLab;

/// <summary>
/// Plays a range of levels over many deals and reports how often each player wins them, with and without tools,
/// against its target: the fair player models on the game's rules, or the game's autoplay through its real board.
/// </summary>
internal static class Lab
{
    private const string Usage =
        "usage: LevelLab [--levels FIRST-LAST] [--deals N] [--player NAME] [--workers N] [--plain] [--data DIR] [--out DIR] [--title TEXT] [--check]\n" +
        "  --levels  the levels to play (default 1-380)\n" +
        "  --deals   deals per level (default 20; judge a single level on 50 or more)\n" +
        "  --player  casual, typical, skilled, autoplay, several with commas, or all (the three models; the default)\n" +
        "  --workers worker processes (default: the number of cores)\n" +
        "  --plain   play without tools only (the with-tools columns stay empty)\n" +
        "  --data    a folder of level texts 1.json … to play instead of the committed ones\n" +
        "  --out     folder for levels.csv and winrate.png (default lab-out)\n" +
        "  --check   exit with 1 when the levels miss a player's target";

    /// <summary>Each worker is a whole game; far more than a machine's cores only fills its memory.</summary>
    private const int MaxWorkers = 256;
    /// <summary>Every deal of every level is a job held in memory; 200 deals already judge a single level well.</summary>
    private const int MaxDeals = 10_000;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--worker")
        {
            string? levels = args.Length == 3 && args[1] == "--data" ? args[2] : null;
            // standard output carries the results; anything else the game prints must not mix in
            var channel = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = false };
            Console.SetOut(TextWriter.Null);
            return WorkerPool.Serve(Console.In, channel, levels);
        }

        int first = 1, last = Target.LevelCount, deals = 20, workers = Environment.ProcessorCount;
        bool tools = true, check = false;
        string? data = null, title = null;
        var players = PlayerModel.All.Select(m => m.Name).ToList();
        string outDir = "lab-out";
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                // Overflow fails like any other bad text: with no upper limit given, '3000000000'
                // is reported as not a whole number of at least min.
                int Int(string s, int min, int max = int.MaxValue) =>
                    int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max ? v
                        : throw new ArgumentException(max == int.MaxValue ? $"'{s}' is not a whole number of at least {min}" : $"'{s}' is not a whole number from {min} to {max}");
                switch (args[i])
                {
                    case "--levels":
                        var range = Value().Split('-');
                        first = Int(range[0], 1);
                        // '5-10' gives both ends and '7' plays level 7 alone. first is the lower
                        // limit for last, so '10-5' is refused, and testing last against the level
                        // count covers first too.
                        last = range.Length == 2 ? Int(range[1], first) : range.Length == 1 ? first : throw new ArgumentException("--levels takes FIRST-LAST");
                        if (last > Target.LevelCount) throw new ArgumentException($"there are {Target.LevelCount} levels");
                        break;
                    case "--deals": deals = Int(Value(), 1, MaxDeals); break;
                    case "--player":
                        string names = Value();
                        players = names == "all" ? PlayerModel.All.Select(m => m.Name).ToList() : names.Split(',').ToList();
                        foreach (var name in players)
                            if (name != Job.Autoplay && PlayerModel.Find(name) is null) throw new ArgumentException($"no player '{name}' (casual, typical, skilled, autoplay or all)");
                        // The loop above lets only model names and autoplay through, so a null
                        // from Find here means autoplay. Distinct keeps a name given twice from
                        // being played and reported twice.
                        players = players.Select(n => PlayerModel.Find(n)?.Name ?? Job.Autoplay).Distinct().ToList();
                        break;
                    case "--workers": workers = Int(Value(), 1, MaxWorkers); break;
                    case "--plain": tools = false; break;
                    // Made absolute because the path is passed on to the worker processes and must
                    // not depend on their current directory.
                    case "--data": data = Path.GetFullPath(Value()); break;
                    case "--out": outDir = Value(); break;
                    case "--title": title = Value(); break;
                    case "--check": check = true; break;
                    case "--help" or "-h": Console.WriteLine(Usage); return 0;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            // found out now, not after the run
            if (data is not null && !Directory.Exists(data)) throw new ArgumentException($"--data '{data}' is not a folder");
            if (File.Exists(outDir)) throw new ArgumentException($"--out '{outDir}' is a file, not a folder");
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("LevelLab: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        // The id is the job's index in this list, which the lookup jobs[r.Id] below relies on.
        // With two players, levels 1-3 and 20 deals, the second player's level 2 with d = 5 gets
        // 60 + 20 + 5 = 85.
        var jobs = new List<Job>();
        // The seed is made from level and deal but not the player, so all players meet the same
        // boards and their rates compare directly.
        foreach (var player in players)
            for (int level = first; level <= last; level++)
                for (int d = 0; d < deals; d++)
                    jobs.Add(new Job(jobs.Count, level, DealSeeds.For(DealSeeds.LabSalt, level, d), NoTools: true, Tools: tools, Player: player));

        var clock = Stopwatch.StartNew();
        DealResult[] results;
        // No more workers than jobs: one player on one level with 2 deals starts at most 2,
        // whatever the core count.
        using (var pool = new WorkerPool(Math.Min(workers, jobs.Count), data is null ? null : ["--data", data]))
        {
            var bar = new ProgressBar(jobs.Count);
            results = pool.Run(jobs, bar.Report);
        }
        double seconds = clock.Elapsed.TotalSeconds;

        var byPlayer = players.Select(player => (Player: player, Levels: (IReadOnlyList<LevelStats>)results.Where(r => jobs[r.Id].Player == player)
            .GroupBy(r => r.Level).OrderBy(g => g.Key).Select(g => LevelStats.From(g.Key, Target.ChapterOf(g.Key), g.ToList())).ToList())).ToList();
        Directory.CreateDirectory(outDir);
        string csv = Path.Combine(outDir, "levels.csv"), png = Path.Combine(outDir, "winrate.png");
        File.WriteAllText(csv, Report.Csv(byPlayer));
        WinRatePlot.Save(byPlayer, png, title ?? $"Levels {first}-{last}, {deals} deals each");

        int missed = 0;
        foreach (var (player, levels) in byPlayer)
        {
            // casual and skilled have targets of their own; every other name, autoplay included,
            // is judged by the design curve.
            var target = PlayerTarget.For(player);
            Console.WriteLine(Report.ChapterTable(levels, target));
            Console.Write(Report.Summary(levels, target));
            Console.WriteLine();
            missed += Report.Problems(levels, target).Count;
        }
        // The player models run outside the game's engine and report 0 errors, so a count above
        // zero comes from autoplay deals.
        int errors = results.Sum(r => r.Errors);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{jobs.Count} deals of {last - first + 1} levels by {string.Join(", ", players)}{(tools ? ", each with and without tools," : "")} in {seconds:0.0} s on {Math.Min(workers, jobs.Count)} workers; {errors} errors; wrote {csv} and {png}"));
        // Errors fail the run even without --check, while missed targets are only printed unless
        // it is given.
        if (errors > 0) return 1;
        return check && missed > 0 ? 1 : 0;
    }
}
