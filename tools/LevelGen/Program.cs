/*
 * Writes the level texts into a data folder, after an optional design run that picks among
 * candidates by playing them. The options are read first, inside one try, so a bad one ends with
 * exit code 2 before any measuring starts. With --calibrate only a table of win rates is printed
 * and the program returns. Otherwise a design run fills choices, which go to the record file and
 * then to LevelGenerator.Write, and --stats prints its table last.
 */
using LevelGen;
using LevelLab;

// usage: LevelGen <dataDir> [--design [--workers N] [--record FILE]] [--stats] [--calibrate L1,L2,...]
//   without --design: writes the levels from the recorded design choices (no measuring)
//   --design: measures candidates with the autoplay, records the choices, then writes the levels
//   --calibrate: the median win rate of six candidates of each size bucket, for the levels given

// worker processes at most: each is a whole game, and a machine has far fewer cores
const int MaxWorkers = 256;
const string Usage = "usage: LevelGen <dataDir> [--design [--workers N] [--record FILE]] [--stats] [--calibrate L1,L2,...]";
if (args is ["--help" or "-h", ..])
{
    Console.WriteLine(Usage);
    return 0;
}
string dataDir = "";
int workers = Math.Min(6, Environment.ProcessorCount);
string? record = null;
bool design = false, stats = false;
int[]? calibrate = null;
// a bad option gets one line and exit code 2, as the game's do
try
{
    if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException("the first argument is the data folder to write");
    dataDir = args[0];
    if (File.Exists(dataDir)) throw new ArgumentException($"'{dataDir}' is a file, not a folder");
    for (int i = 1; i < args.Length; i++)
    {
        // Steps the loop's own i onto the value: for 'out --workers 4 --stats' i moves from 1 to 2
        // here, and the next option read is at 3. When the value is missing i has not moved, so
        // the message names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--design": design = true; break;
            case "--stats": stats = true; break;
            case "--workers": workers = Number(Value(), 1, MaxWorkers); break;
            case "--record": record = Value(); break;
            case "--calibrate":
                var levels = Value().Split(',');
                if (levels.Length > LevelGenerator.LevelCount) throw new ArgumentException($"--calibrate takes at most {LevelGenerator.LevelCount} levels");
                calibrate = levels.Select(v => Number(v, 1, LevelGenerator.LevelCount)).ToArray();
                break;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    // FindRoot reports failure as an ArgumentException, so it is called inside this try.
    if (design && record is null) record = Path.Combine(FindRoot(), "tools", "LevelGen", DesignRecord.FileName);
    // found out now, not after a design run of many minutes
    if (record is not null && !Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(record))))
        throw new ArgumentException($"the folder of --record '{record}' does not exist");
    // Comes after the other checks, so a refused option leaves no new folder behind; a calibration
    // writes no files.
    if (calibrate is null) Directory.CreateDirectory(dataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"LevelGen: the data folder '{dataDir}' cannot be made: {e.Message}");
    return 2;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("LevelGen: " + e.Message);
    Console.Error.WriteLine(Usage);
    return 2;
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
            // A candidate that comes back null is dropped, so k in the jobs below is a position in
            // this list, not the candidate's number.
            var texts = Enumerable.Range(0, 6).Select(k => LevelGenerator.TryCandidate(LevelGenerator.DefaultSeed, level, b, k, families))
                .Where(c => c is not null).Select(c => LevelGenerator.ToText(c!)).ToList();
            // The id packs text and deal: text 3, deal 7 gives 37, and Id / 10 finds text 3 again
            // below. The deal number adds b * 1000; as ids stay below 60, no two buckets share
            // one.
            var jobs = texts.SelectMany((t, k) => Enumerable.Range(0, 10).Select(d => new Job(k * 10 + d, level, DealSeeds.For(77, level, b * 1000 + k * 10 + d), true, false, t))).ToList();
            var rates = pool.Run(jobs).GroupBy(r => r.Id / 10).Select(g => g.Average(r => r.Won)).ToList();
            rates = rates.Order().ToList();
            // For an even count this takes the upper of the two middle rates: index 3 of six.
            line.Append(rates.Count == 0 ? $" {b}:-" : $" {b}:{rates[rates.Count / 2]:0.00}");
        }
        Console.WriteLine(line);
    }
    return 0;
}

IReadOnlyList<DesignChoice>? choices = null;
if (design)
{
    var clock = System.Diagnostics.Stopwatch.StartNew();
    using (var pool = new WorkerPool(workers, program: Path.Combine(AppContext.BaseDirectory, "LevelLab.dll")))
        choices = new Designer(pool, Console.Out).Run(LevelGenerator.DefaultSeed);
    // Option parsing has set record whenever design is on. The choices are saved before the levels
    // are written, so a failure there does not lose the run.
    File.WriteAllText(record!, DesignRecord.Format(choices));
    Console.WriteLine($"design run: {clock.Elapsed.TotalMinutes:0.0} min on {workers} workers; wrote {record} (rebuild LevelGen to build it in)");
}
// Fresh choices are handed over directly, because the record built into this running program is
// still the one from its last build.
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
    throw new ArgumentException("--design without --record runs from inside the repository (Tessel3.slnx not found)");
}

// Both ends are included. Text too large for an int fails in TryParse and gets the same message as
// a number out of range.
static int Number(string text, int min, int max) =>
    int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) && v >= min && v <= max
        ? v : throw new ArgumentException($"'{text}' is not a whole number from {min} to {max}");
