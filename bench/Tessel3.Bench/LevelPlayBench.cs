using BenchmarkDotNet.Attributes;
using Tessel3.Platform;

namespace Tessel3.Bench;

/// <summary>
/// The largest committed level: its start (after the previous level's clean-up), and one headless frame while
/// tiles fly, either a tap's worth into the tray or the whole board back from a shuffle. A tiny time scale keeps
/// the tiles in the air for the frames of an iteration; each iteration starts from a fresh state.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(16)]
public class LevelPlayBench : IDisposable
{
    private HeadlessHost _host = null!;
    private BoardManager _board = null!;
    private int _largest;

    [Params("tray", "shuffle")] public string Flying { get; set; } = "tray";

    [GlobalSetup]
    public void Setup()
    {
        Log.Enabled = false;
        var dir = AppContext.BaseDirectory;
        _host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 3,
            ResourceRoots = new[] { Path.Combine(dir, "data"), Path.Combine(dir, "resources") },
            PixelsPerUnit = 128,
            FailOnError = false,
        });
        StandInPanel.BuildUi(_host.Engine);
        _board = LevelPlayScene.Build(_host.Engine);
        _host.StepFrame();
        int most = 0;
        for (int level = 1; level <= LevelManager.Instance.LevelCount; level++)
        {
            int n = Tessel3Util.GetGameLevelItem(level).tiles.Count;
            if (n > most) { most = n; _largest = level; }
        }
        StartAndPutInFlight();
    }

    private void StartAndPutInFlight()
    {
        _host.Engine.Time.TimeScale = 1f;
        _board.RefreshMemory();
        _board.StartNewGame(_largest);
        _host.StepUntil(() => UI.CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel) is null, 5f);
        _host.StepFrames(2);
        if (Flying == "shuffle") _board.Refresh();
        else
        {
            int tapped = 0;
            foreach (var t in _board.gameTiles!)
            {
                if (tapped == 6) break;
                if (t.Layer != 0) continue;
                t.GetComponent<TileInGame>()!.PlayerClick();
                tapped++;
            }
        }
        _host.Engine.Time.TimeScale = 1e-6f;
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Lets the last iteration's entry animations run out, so starts do not pile up.</summary>
    [IterationSetup(Target = nameof(LevelStart))]
    public void Calm()
    {
        _host.Engine.Time.TimeScale = 1f;
        _board.RefreshMemory();
        _host.StepSeconds(1f);
        while (UI.CanvasManager.ShowPanel(UConst.EmptyPanel)) { }
        _host.StepFrame();
    }

    [Benchmark]
    public void LevelStart()
    {
        _board.RefreshMemory();
        _board.StartNewGame(_largest);
    }

    [IterationSetup(Target = nameof(FrameWhileTilesFly))]
    public void KeepFlying() => StartAndPutInFlight();

    [Benchmark]
    public void FrameWhileTilesFly() => _host.StepFrame();
}
