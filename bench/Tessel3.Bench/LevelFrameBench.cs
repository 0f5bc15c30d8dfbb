using BenchmarkDotNet.Attributes;
using Tessel3.Platform;

namespace Tessel3.Bench;

/// <summary>
/// One headless frame of a level in play, on the committed levels nearest 40, 108 and 276 tiles: six tiles flying
/// to the tray, or the board coming back from a shuffle. Time runs a thousand times slower than in play, so every
/// frame of an iteration still moves the same tiles a little; each iteration starts from a fresh state.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Frames)]
// the JIT's tiers settle some iterations after the warm-up in the setup; ten warm-up iterations pass that point
[WarmupCount(10)]
public class LevelFrameBench : IDisposable
{
    // a flight of 0.375 s at a thousandth of the time takes some 11,000 frames: longer than an iteration
    private const int Frames = 2048;
    private const float Slow = 1e-3f;

    private LevelScene _scene = null!;
    private int _level;

    [Params(40, 108, 276)] public int Tiles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LevelScene();
        _level = LevelScene.LevelNear(Tiles);
        LevelScene.WarmUp(TakeOff, SixFlying, 500);
        LevelScene.WarmUp(ShuffleStart, Shuffle, 500);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _scene.Dispose();
        GC.SuppressFinalize(this);
    }

    [IterationSetup(Target = nameof(SixFlying))]
    public void TakeOff()
    {
        _scene.Start(_level);
        if (_scene.Tap(6) != 6) throw new InvalidOperationException($"level {_level} has fewer than six free tiles");
        _scene.Host.StepFrame();
        _scene.Host.Engine.Time.TimeScale = Slow;
    }

    [Benchmark]
    public void SixFlying() => _scene.Host.StepFrame();

    /// <summary>A fifth of a second into the shuffle the first layers are on their way back, the rest about to go.</summary>
    [IterationSetup(Target = nameof(Shuffle))]
    public void ShuffleStart()
    {
        _scene.Start(_level);
        _scene.Board.Refresh();
        _scene.Host.StepSeconds(0.2f);
        _scene.Host.Engine.Time.TimeScale = Slow;
    }

    [Benchmark]
    public void Shuffle() => _scene.Host.StepFrame();
}
