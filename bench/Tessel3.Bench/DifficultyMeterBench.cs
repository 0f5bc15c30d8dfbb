using BenchmarkDotNet.Attributes;

namespace Tessel3.Bench;

/// <summary>
/// The editor's measurement of a committed level, from the change to the last deal: the three player models,
/// 200 deals each, on the editor's three background threads.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DifficultyMeterBench
{
    private string _text = "";

    [Params(57, 200, 371)] public int Level { get; set; }

    [GlobalSetup]
    public void Setup() => _text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "levels", Level + ".json"));

    [Benchmark]
    public int MeasureLevel()
    {
        using var meter = new DifficultyMeter(EditorPlayers.All, threads: 3);
        meter.Changed(_text, Level, PlayerGame.PicturesFor(Level), 0, now: 0);
        meter.Update(now: 1);
        while (meter.Measuring) Thread.Sleep(1);
        return meter.Estimate!.Done;
    }
}
