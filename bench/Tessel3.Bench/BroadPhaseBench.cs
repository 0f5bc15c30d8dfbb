using BenchmarkDotNet.Attributes;
using Tessel3.Platform;

namespace Tessel3.Bench;

/// <summary>Sort and sweep against testing all pairs, on a tile-like layout, static and with a tenth moving.</summary>
[MemoryDiagnoser]
public class BroadPhaseBench
{
    [Params(100, 300, 1000)] public int Boxes;
    [Params(false, true)] public bool Moving;

    private Aabb[] _boxes = Array.Empty<Aabb>();
    private readonly SortAndSweep _sweep = new();
    private readonly List<(int, int)> _pairs = new();
    private System.Random _random = new(1);
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _random = new System.Random(7);
        _boxes = new Aabb[Boxes];
        // layers of 0.96-unit tiles on a half-unit grid, like a deep board
        for (int i = 0; i < Boxes; i++)
        {
            float x = _random.Next(-7, 8) * 0.5f, y = _random.Next(-6, 11) * 0.5f;
            _boxes[i] = new Aabb(x - 0.48f, y - 0.48f, x + 0.48f, y + 0.48f);
        }
        _sweep.FindPairs(_boxes, _pairs);
    }

    private void MoveSome()
    {
        if (!Moving) return;
        _frame++;
        for (int i = _frame % 10; i < _boxes.Length; i += 10)
        {
            var b = _boxes[i];
            float dx = (_random.NextSingle() - 0.5f) * 0.1f;
            _boxes[i] = new Aabb(b.MinX + dx, b.MinY, b.MaxX + dx, b.MaxY);
        }
    }

    [Benchmark(Baseline = true)]
    public int AllPairs()
    {
        MoveSome();
        _pairs.Clear();
        SortAndSweep.AllPairs(_boxes, _pairs);
        return _pairs.Count;
    }

    [Benchmark]
    public int SweepAndPrune()
    {
        MoveSome();
        _pairs.Clear();
        _sweep.FindPairs(_boxes, _pairs);
        return _pairs.Count;
    }
}
