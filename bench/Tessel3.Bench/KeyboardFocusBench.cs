using BenchmarkDotNet.Attributes;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Bench;

/// <summary>
/// What the keyboard's focus costs a frame of a level at rest, on the committed levels nearest 40, 108 and 276
/// tiles: without it ("none": the board's focus switched off), with the board's focus alone ("board": it
/// checks each frame that its tile is still free), and with the ring shown over the focused tile ("ring":
/// the navigator also checks that a press would reach the tile, and places the ring).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(Frames)]
[WarmupCount(10)]
public class KeyboardFocusBench : IDisposable
{
    private const int Frames = 2048;

    private LevelScene _scene = null!;
    private KeyboardFocus? _focus;

    [Params(40, 108, 276)] public int Tiles { get; set; }

    [Params("none", "board", "ring")] public string Focus { get; set; } = "ring";

    [GlobalSetup]
    public void Setup()
    {
        _scene = new LevelScene();
        if (Focus == "ring") _focus = KeyboardFocus.Create(_scene.Host.Engine);
        _scene.Start(LevelScene.LevelNear(Tiles));
        var board = _scene.Board.GetComponent<BoardFocus>()!;
        board.Enabled = Focus != "none";
        if (Focus != "none" && board.Current is null) throw new InvalidOperationException("no tile has the focus");
        _scene.Host.StepFrames(3);
        if (_focus is not null && (!_focus.RingShown || _focus.FocusedTile is null)) throw new InvalidOperationException("the ring is not on a tile");
        LevelScene.WarmUp(() => { }, Frame, 500);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _scene.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void Frame() => _scene.Host.StepFrame();
}
