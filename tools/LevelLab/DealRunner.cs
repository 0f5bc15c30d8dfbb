/*
 * Plays jobs on the game's board in a headless engine and measures the board as dealt. The
 * constructor builds the scene, loads the level texts, makes one player with tools and one
 * without, and hooks the board's refresh event. Play puts the job's text into the game's shared
 * level list and calls PlayOne per requested mode, which reseeds the engine and arms the capture
 * flag. The first refresh after that runs ReadStart, whose figures wait in _start until Play
 * builds the result. Dispose unhooks the event and restores the console setting.
 */
using Tessel3;
using Tessel3.Platform;

namespace LevelLab;

/// <summary>
/// Plays deals through the game's real board with the game's autoplay, headless, in this process. The engine and
/// the game's singletons are process-wide, so one runner per process. A deal depends only on the level text, the
/// level number and the seed: the random source is seeded afresh right before each level starts.
/// </summary>
public sealed class DealRunner : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly BoardManager _board;
    private readonly Autoplay.Player _plain, _withTools;
    /// <summary>
    /// The texts Play falls back to, copied after the levelsDir files have been put in, so with
    /// such a folder they are that folder's texts.
    /// </summary>
    private readonly List<string> _committed;
    private readonly bool _console;
    /// <summary>
    /// Held in a field because Dispose must remove the same delegate instance that was added.
    /// </summary>
    private readonly Func<int, int, int> _onRefresh;
    /// <summary>
    /// A one-shot flag: PlayOne sets it and the first refresh clears it, so later refreshes in the
    /// same deal don't overwrite _start.
    /// </summary>
    private bool _capture;
    private (int Tiles, int Layers, int Pictures, int Free, int OpenPictures, int Hidden) _start;

    /// <param name="levelsDir">a folder of level texts (1.json …) to play instead of the committed ones</param>
    public DealRunner(string? levelsDir = null)
    {
        _console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        string root = AppContext.BaseDirectory;
        _host = new HeadlessHost(new HeadlessOptions
        {
            FrameTime = Autoplay.FrameTime,
            ResourceRoots = [Path.Combine(root, "data"), Path.Combine(root, "resources")],
            FailOnError = false,
            PixelsPerUnit = 128,
        });
        StandInPanel.BuildUi(_host.Engine);
        _board = LevelPlayScene.Build(_host.Engine);
        _host.StepFrame();
        var texts = LevelManager.Instance.levelDatas;
        if (levelsDir is not null && !File.Exists(Path.Combine(levelsDir, "1.json")))
            throw new FileNotFoundException($"no level texts in {levelsDir}");
        if (levelsDir is not null)
            for (int i = 0; i < texts.Count; i++)
            {
                // The list counts from 0 and the files from 1. A level without a file keeps the
                // text already loaded; of the files, 1.json alone is required.
                string path = Path.Combine(levelsDir, $"{i + 1}.json");
                if (File.Exists(path)) texts[i] = File.ReadAllText(path);
            }
        _committed = texts.ToList();
        _plain = new Autoplay.Player(_host, _board, tools: false);
        _withTools = new Autoplay.Player(_host, _board, tools: true);
        // the entry animation's first throw comes right after the deal, before any tile has moved
        _onRefresh = (_, _) => { if (_capture) { _capture = false; _start = ReadStart(); } return 0; };
        GameEventSystem.current.onRefresh.Add(_onRefresh);
    }

    public DealResult Play(Job job)
    {
        var texts = LevelManager.Instance.levelDatas;
        while (texts.Count < job.Level) texts.Add("");
        // The job's own text comes first, then the committed one, then an empty text for a level
        // beyond the committed list.
        texts[job.Level - 1] = job.Text ?? (job.Level <= _committed.Count ? _committed[job.Level - 1] : "");
        // The host's error list grows over the runner's life, so a deal reports the difference
        // from this count.
        int errors = _host.Errors.Count;
        // Cleared so that a deal that never refreshes reports zeros and not the figures of the
        // deal before.
        _start = default;
        // Both modes start from the same seed. If both are played, the start figures come from the
        // second one.
        var plain = job.NoTools ? PlayOne(_plain, job) : null;
        var tools = job.Tools ? PlayOne(_withTools, job) : null;
        // Put back because the list is shared game state that outlives the job.
        if (job.Level <= _committed.Count) texts[job.Level - 1] = _committed[job.Level - 1];
        return new DealResult(job.Id, job.Level,
            plain is null ? -1 : plain.Value.Won ? 1 : 0, plain?.Taps ?? -1,
            tools is null ? -1 : tools.Value.Won ? 1 : 0, tools?.Taps ?? -1,
            _start.Tiles, _start.Layers, _start.Pictures, _start.Free, _start.OpenPictures, _start.Hidden,
            _host.Errors.Count - errors);
    }

    private (bool Won, int Taps, int Left)? PlayOne(Autoplay.Player player, Job job)
    {
        // Must stay directly before the play: random numbers drawn in between would change the
        // deal for a given seed.
        _host.Engine.Random.Reseed(job.Seed);
        _capture = true;
        var result = player.Play(job.Level);
        _capture = false;
        return result;
    }

    /// <summary>The board as dealt: which tiles are free, which pictures they show, which lie exactly under another.</summary>
    private (int, int, int, int, int, int) ReadStart()
    {
        var objects = _board.gameTiles;
        if (objects is null) return default;
        int n = objects.Length;
        var x = new float[n];
        var y = new float[n];
        var order = new int[n];
        var picture = new Sprite?[n];
        for (int i = 0; i < n; i++)
        {
            var tile = objects[i].GetComponent<TileInGame>()!;
            x[i] = tile.originX;
            y[i] = tile.originY;
            order[i] = tile.Renderer.SortingOrder;
            picture[i] = tile.Renderer.Sprite;
        }
        var bases = _board.currentLevel!.pos.l.Select(l => Tessel3Util.GetBaseLayer((int)_board.currentLevel.pos.p[2], (int)l.p[2])).ToArray();
        // A layer owns the hundred sorting orders from its base: with base 200, orders 200 to 299
        // belong to it. An order outside the ranges gives -1.
        int LayerOf(int o) { for (int k = 0; k < bases.Length; k++) if (o >= bases[k] && o <= bases[k] + 99) return k; return -1; }
        var layer = order.Select(LayerOf).ToArray();
        float w = LevelPlayTemplates.TileBoxSize.X, h = LevelPlayTemplates.TileBoxSize.Y;
        // Pictures are compared by reference, so two tiles count as the same picture when they
        // share one Sprite object.
        var all = new HashSet<Sprite?>(ReferenceEqualityComparer.Instance);
        var open = new HashSet<Sprite?>(ReferenceEqualityComparer.Instance);
        int free = 0, hidden = 0;
        for (int i = 0; i < n; i++)
        {
            all.Add(picture[i]);
            bool covered = false, under = false;
            // Compares tiles pairwise and stops early once a tile lies exactly under another,
            // since covered is set by then too.
            for (int j = 0; j < n && !under; j++)
            {
                // A tile can be covered just by one that is drawn later and belongs to another
                // layer.
                if (order[j] <= order[i] || layer[j] == layer[i]) continue;
                float dx = MathF.Abs(x[j] - x[i]), dy = MathF.Abs(y[j] - y[i]);
                // Boxes overlap when both offsets are smaller than the box. A tile exactly one
                // width to the side touches but doesn't cover.
                if (dx >= w || dy >= h) continue;
                covered = true;
                // The small tolerance absorbs float rounding. A tile under a half-shifted one is
                // covered but not hidden.
                under = dx < 0.01f && dy < 0.01f;
            }
            if (!covered) { free++; open.Add(picture[i]); }
            if (under) hidden++;
        }
        return (n, bases.Length, all.Count, free, open.Count, hidden);
    }

    public void Dispose()
    {
        GameEventSystem.current.onRefresh.Remove(_onRefresh);
        _host.Dispose();
        Log.WriteToConsole = _console;
    }
}
