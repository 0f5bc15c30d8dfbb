using BenchmarkDotNet.Attributes;
using Tessel3.Platform;

namespace Tessel3.Bench;

/// <summary>Sort and sweep against testing all pairs on a layered board, static and with a tenth of the boxes moving.</summary>
[MemoryDiagnoser]
public class BroadPhaseBench
{
    [Params(100, 300, 1000)] public int Boxes { get; set; }
    [Params(false, true)] public bool Moving { get; set; }

    private Aabb[] _boxes = Array.Empty<Aabb>();
    private readonly SortAndSweep _sweep = new();
    private readonly GridBroadPhase _grid = new();
    private readonly List<(int, int)> _began = new(), _ended = new();
    private readonly List<(int, int)> _pairs = new();
    private System.Random _random = new(1);
    private int _frame;

    /// <summary>
    /// A board as the levels lay it out, grown to the box count: eight layers of 0.96-unit tiles on a
    /// 1-unit grid, each layer offset by half a tile from the one below, a fifth of the places left empty.
    /// </summary>
    [GlobalSetup]
    public void Setup()
    {
        _random = new System.Random(7);
        _boxes = new Aabb[Boxes];
        const int layers = 8;
        int perLayer = (int)Math.Ceiling(Boxes / (double)layers / 0.8);
        int cols = Math.Max(2, (int)Math.Round(Math.Sqrt(perLayer * 8.0 / 14.0)));
        int rows = (int)Math.Ceiling(perLayer / (double)cols);
        int made = 0;
        for (int layer = 0; made < Boxes; layer++)
        {
            float ox = (layer % 2) * 0.5f, oy = ((layer / 2) % 2) * 0.5f;
            for (int r = 0; r < rows && made < Boxes; r++)
                for (int c = 0; c < cols && made < Boxes; c++)
                {
                    if (_random.NextDouble() < 0.2) continue;
                    float x = c + ox, y = r + oy;
                    _boxes[made++] = new Aabb(x - 0.48f, y - 0.48f, x + 0.48f, y + 0.48f);
                }
        }
        CheckAgreement();
        _sweep.FindPairs(_boxes, _pairs);
        _grid.Update(_boxes, _began, _ended);
    }

    /// <summary>
    /// A timing of a wrong answer is worth nothing: on a copy of the board, over a few rounds of moves, the
    /// sweep and the grid must find exactly the pairs that testing all pairs finds.
    /// </summary>
    private void CheckAgreement()
    {
        var boxes = (Aabb[])_boxes.Clone();
        var random = new System.Random(11);
        var sweep = new SortAndSweep();
        var grid = new GridBroadPhase();
        var live = new HashSet<(int, int)>();
        var began = new List<(int, int)>();
        var ended = new List<(int, int)>();
        for (int round = 0; round < 4; round++)
        {
            var expected = new List<(int, int)>();
            SortAndSweep.AllPairs(boxes, expected);
            var want = expected.Select(Sorted).ToHashSet();
            var swept = new List<(int, int)>();
            sweep.FindPairs(boxes, swept);
            if (!want.SetEquals(swept.Select(Sorted)) || swept.Count != want.Count)
                throw new InvalidOperationException($"sort and sweep found {swept.Count} pairs, all pairs {want.Count} (round {round})");
            began.Clear();
            ended.Clear();
            grid.Update(boxes, began, ended);
            foreach (var p in ended) live.Remove(Sorted(p));
            foreach (var p in began) live.Add(Sorted(p));
            if (!want.SetEquals(live) || grid.PairCount != want.Count)
                throw new InvalidOperationException($"the grid keeps {grid.PairCount} pairs, all pairs {want.Count} (round {round})");
            for (int i = round; i < boxes.Length; i += 5)
            {
                var b = boxes[i];
                float dx = (random.NextSingle() - 0.5f) * 0.8f, dy = (random.NextSingle() - 0.5f) * 0.4f;
                boxes[i] = new Aabb(b.MinX + dx, b.MinY + dy, b.MaxX + dx, b.MaxY + dy);
            }
        }
        static (int, int) Sorted((int, int) p) => p.Item1 < p.Item2 ? p : (p.Item2, p.Item1);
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

    /// <summary>What the trigger world runs: only boxes that moved are tested again.</summary>
    [Benchmark]
    public int Grid()
    {
        MoveSome();
        _began.Clear();
        _ended.Clear();
        _grid.Update(_boxes, _began, _ended);
        return _grid.PairCount;
    }
}
