using BenchmarkDotNet.Attributes;

namespace Tessel3.Bench;

/// <summary>The soak test's throughput: every committed level played once, headless, in one process.</summary>
[MemoryDiagnoser]
public class AutoplayBench
{
    [Params(1)] public int Seed;

    [Benchmark]
    public int AllLevels() => Autoplay.Run(1, LevelCount(), Seed, tools: false, TextWriter.Null);

    private static int LevelCount() => 380;
}
