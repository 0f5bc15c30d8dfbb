using Tessel3.Platform;

namespace Tessel3.Bench;

/// <summary>A headless game scene with the board and the committed levels, as the autoplay builds it.</summary>
internal sealed class LevelScene : IDisposable
{
    public LevelScene()
    {
        Log.Enabled = false;
        var dir = AppContext.BaseDirectory;
        Host = new HeadlessHost(new HeadlessOptions
        {
            Seed = 3,
            ResourceRoots = new[] { Path.Combine(dir, "data"), Path.Combine(dir, "resources") },
            PixelsPerUnit = 128,
            FailOnError = false,
        });
        StandInPanel.BuildUi(Host.Engine);
        Board = LevelPlayScene.Build(Host.Engine);
        Host.StepFrame();
    }

    public HeadlessHost Host { get; }
    public BoardManager Board { get; }

    /// <summary>The level whose tile count lies nearest <paramref name="tiles"/> (the first of equals).</summary>
    public static int LevelNear(int tiles)
    {
        int best = 1, gap = int.MaxValue;
        for (int level = 1; level <= LevelManager.Instance.levelDatas.Count; level++)
        {
            int d = Math.Abs(Tessel3Util.GetGameLevelItem(level).tiles.Count - tiles);
            if (d < gap) { gap = d; best = level; }
        }
        return best;
    }

    /// <summary>
    /// Lets the last level's routines run out (a shuffle's return would otherwise go on moving the next level's
    /// tiles), leaves it, starts this one and steps until its entry animation has let go.
    /// </summary>
    public void Start(int level)
    {
        Host.Engine.Time.TimeScale = 1f;
        Host.StepUntil(() => Host.Engine.Routines.Count == 0, 10f);
        Board.RefreshMemory();
        Host.StepFrame();
        while (UI.CanvasManager.ShowPanel(UConst.EmptyPanel)) { }
        Board.StartNewGame(level);
        Host.StepUntil(() => UI.CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel) is null, 5f);
        Host.StepFrames(2);
    }

    /// <summary>Taps up to <paramref name="count"/> uncovered tiles; returns how many took off.</summary>
    public int Tap(int count)
    {
        int tapped = 0;
        foreach (var t in Board.gameTiles!)
        {
            if (tapped == count) break;
            if (t.Layer != 0) continue;
            t.GetComponent<TileInGame>()!.PlayerClick();
            tapped++;
        }
        return tapped;
    }

    /// <summary>
    /// Repeats a setup and a run of steps for three seconds of wall time, so the measured code is the JIT's final tier
    /// and not its first (a short job's three warm-up iterations are too few for that).
    /// </summary>
    public static void WarmUp(Action setup, Action step, int steps)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 3000)
        {
            setup();
            for (int i = 0; i < steps; i++) step();
        }
    }

    public void Dispose() => Host.Dispose();
}
