/*
 * Writes the level texts and chapters.json into a data folder with LevelGenerator. The options are
 * read first; with --calibrate the program prints win rates per size bucket and returns before
 * anything is written. With --design, a Designer measures candidates on a WorkerPool, and its
 * choices go both into the record file and straight into the write step; without it the choices
 * stay null. --stats then lays the levels out again from the same seed and choices and prints one
 * line per layout. The exit code is 2 for bad arguments and 0 otherwise.
 */
using LevelGen;
using LevelLab;

// usage: LevelGen <dataDir> [--design [--workers N] [--record FILE]] [--stats] [--calibrate L1,L2,...]
//   without --design: writes the levels from the recorded design choices (no measuring)
//   --design: measures candidates with the autoplay, records the choices, then writes the levels
//   --calibrate: the median win rate of six candidates of each size bucket, for the levels given
if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine("usage: LevelGen <dataDir> [--design [--workers N] [--record FILE]] [--stats] [--calibrate L1,L2,...]");
    return 2;
}
string dataDir = args[0];
int workers = Math.Min(6, Environment.ProcessorCount);
string? record = null;
bool design = false, stats = false;
int[]? calibrate = null;
for (int i = 1; i < args.Length; i++)
{
    // The options that take a value advance i past it. When the value is missing, their guard
    // fails and they fall through to the unknown option case.
    switch (args[i])
    {
        case "--design": design = true; break;
        case "--stats": stats = true; break;
        case "--workers" when i + 1 < args.Length: workers = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--record" when i + 1 < args.Length: record = args[++i]; break;
        case "--calibrate" when i + 1 < args.Length: calibrate = args[++i].Split(',').Select(v => int.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray(); break;
        default:
            Console.Error.WriteLine($"LevelGen: unknown option {args[i]}");
            return 2;
    }
}

if (calibrate is not null)
{
    // how the typical candidate of each bucket plays, to set the nominal sizes and the buckets' range
    using var pool = new WorkerPool(workers, program: Path.Combine(AppContext.BaseDirectory, "LevelLab.dll"));
    var families = LevelGenerator.Families(LevelGenerator.DefaultSeed);
    foreach (int level in calibrate)
    {
        var line = new System.Text.StringBuilder($"level {level,3} goal {Target.Goal(level):0.00}:");
        for (int b = LevelGenerator.MinBucket; b <= LevelGenerator.MaxBucket; b++)
        {
            var texts = Enumerable.Range(0, 6).Select(k => LevelGenerator.TryCandidate(LevelGenerator.DefaultSeed, level, b, k, families))
                .Where(c => c is not null).Select(c => LevelGenerator.ToText(c!)).ToList();
            // The id packs candidate and deal: candidate 3, deal 4 is job 34. In bucket 2 its deal
            // number is 2034, which keeps the seeds of different buckets and candidates apart. The
            // jobs play without tools, so Won is 0 or 1.
            var jobs = texts.SelectMany((t, k) => Enumerable.Range(0, 10).Select(d => new Job(k * 10 + d, level, DealSeeds.For(77, level, b * 1000 + k * 10 + d), true, false, t))).ToList();
            // Dividing the id by 10 gives the candidate back (34 / 10 = 3), and the mean of Won
            // over its deals is its win rate.
            var rates = pool.Run(jobs).GroupBy(r => r.Id / 10).Select(g => g.Average(r => r.Won)).ToList();
            rates = rates.Order().ToList();
            // With an even count this takes the upper of the two middle rates: of six, index 3,
            // the fourth smallest.
            line.Append(rates.Count == 0 ? $" {b}:-" : $" {b}:{rates[rates.Count / 2]:0.00}");
        }
        Console.WriteLine(line);
    }
    return 0;
}

IReadOnlyList<DesignChoice>? choices = null;
if (design)
{
    // The root is looked up before the measuring starts, so a run from outside the repository
    // without --record fails at once and not after the long part.
    record ??= Path.Combine(FindRoot(), "tools", "LevelGen", DesignRecord.FileName);
    var clock = System.Diagnostics.Stopwatch.StartNew();
    using (var pool = new WorkerPool(workers, program: Path.Combine(AppContext.BaseDirectory, "LevelLab.dll")))
        choices = new Designer(pool, Console.Out).Run(LevelGenerator.DefaultSeed);
    // Reached after the design run has finished, so a run that throws leaves an earlier record as
    // it was.
    File.WriteAllText(record, DesignRecord.Format(choices));
    Console.WriteLine($"design run: {clock.Elapsed.TotalMinutes:0.0} min on {workers} workers; wrote {record} (rebuild LevelGen to build it in)");
}
LevelGenerator.Write(dataDir, LevelGenerator.DefaultSeed, choices);
Console.WriteLine($"wrote {LevelGenerator.LevelCount} levels and chapters.json to {dataDir}");

if (stats)
{
    var layouts = choices is null ? LevelGenerator.GenerateLayouts(LevelGenerator.DefaultSeed) : LevelGenerator.GenerateLayouts(LevelGenerator.DefaultSeed, choices);
    foreach (var layout in layouts)
        Console.WriteLine($"{layout.Level,4} {layout.TileCount,4} tiles {layout.Layers.Count,3} layers " +
                          $"free {LevelGenerator.FreeAtStart(layout),3} hidden {LevelGenerator.HiddenShare(layout),5:0.00}  {layout.ShapeName,-22} " +
                          string.Join(' ', layout.Layers.Select(l => l.Cells.Count)));
}
return 0;

static string FindRoot()
{
    for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Tessel3.slnx"))) return dir.FullName;
    throw new DirectoryNotFoundException("run from inside the repository (Tessel3.slnx not found)");
}
