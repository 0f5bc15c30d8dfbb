using BenchmarkDotNet.Attributes;

namespace Tessel3.Bench;

/// <summary>The soak test's throughput: every committed level played once, headless, in one process.</summary>
[MemoryDiagnoser]
public class AutoplayBench
{
    [Params(1)] public int Seed { get; set; }
    [Params(380)] public int LastLevel { get; set; }

    [Benchmark]
    public int AllLevels() => Autoplay.Run(1, LastLevel, Seed, tools: false, TextWriter.Null);
}
