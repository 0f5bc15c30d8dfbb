using BenchmarkDotNet.Attributes;

namespace Tessel3.Bench;

/// <summary>A level's start after the previous level's clean-up: the board laid out, the tiles made and dealt.</summary>
[MemoryDiagnoser]
[InvocationCount(16)]
public class LevelStartBench : IDisposable
{
    private LevelScene _scene = null!;
    private int _level;

    [Params(40, 108, 276)] public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LevelScene();
        _level = LevelScene.LevelNear(Tiles);
        LevelScene.WarmUp(Calm, LevelStart, 4);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _scene.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Lets the last iteration's entry animations run out, so starts do not pile up.</summary>
    [IterationSetup]
    public void Calm() => _scene.Start(_level);

    [Benchmark]
    public void LevelStart()
    {
        _scene.Board.RefreshMemory();
        _scene.Board.StartNewGame(_level);
    }
}
