using BenchmarkDotNet.Attributes;
using Tessel3.Desktop;

namespace Tessel3.Bench;

/// <summary>The font check runs on every window start, before the first bake: it must stay a few milliseconds.</summary>
[MemoryDiagnoser]
public class FontCheckBench
{
    private byte[] _font = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup() => _font = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "resources", "Font", "wqy-microhei.ttf"));

    [Benchmark]
    public string? CheckBundledFont() => FontFileCheck.Problem(_font);
}
