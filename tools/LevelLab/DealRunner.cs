using Tessel3;
using Tessel3.Platform;

namespace LevelLab;

/// <summary>
/// Plays deals, headless, in this process: a player model on the game's rules as plain data, or the game's
/// autoplay through the game's real board. The engine and the game's singletons are process-wide, so one runner
/// per process. A deal depends only on the level text, the level number and the seed (the autoplay's random
/// source is seeded afresh right before each level starts), and a seed deals the same board to every player.
/// </summary>
public sealed class DealRunner : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly BoardManager _board;
    private readonly Autoplay.Player _plain, _withTools;
    private readonly List<string> _committed;
    private readonly bool _console;
    private readonly Func<int, int, int> _onRefresh;
    private bool _capture;
    private BoardFigures _start;
    // the design run plays many deals of one text in a row
    private (string Text, PlayerBoard Board)? _lastBoard;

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
        string text = job.Text ?? (job.Level <= _committed.Count ? _committed[job.Level - 1] : "");
        if (job.Player != Job.Autoplay)
            return PlayModel(job, text, PlayerModel.Find(job.Player) ?? throw new ArgumentException($"no player model '{job.Player}'", nameof(job)));

        var texts = LevelManager.Instance.levelDatas;
        while (texts.Count < job.Level) texts.Add("");
        texts[job.Level - 1] = text;
        int errors = _host.Errors.Count;
        _start = default;
        var plain = job.NoTools ? PlayOne(_plain, job) : null;
        var tools = job.Tools ? PlayOne(_withTools, job) : null;
        if (job.Level <= _committed.Count) texts[job.Level - 1] = _committed[job.Level - 1];
        return Result(job, plain is null ? -1 : plain.Value.Won ? 1 : 0, plain?.Taps ?? -1,
            tools is null ? -1 : tools.Value.Won ? 1 : 0, tools?.Taps ?? -1, _start with { Layers = Layers(text) }, _host.Errors.Count - errors);
    }

    private DealResult PlayModel(Job job, string text, PlayerModel model)
    {
        if (_lastBoard?.Text != text) _lastBoard = (text, PlayerBoard.FromText(text));
        var board = _lastBoard.Value.Board;
        int pictures = PlayerGame.PicturesFor(job.Level);
        var game = new PlayerGame(board, pictures, job.Seed);
        var start = BoardFigures.Of(board, Enumerable.Range(0, board.Count).Select(game.PictureOf).ToArray()) with { Layers = Layers(text) };
        var plain = job.NoTools ? model.Play(game, tools: false) : null;
        var tools = job.Tools ? model.Play(board, pictures, job.Seed, tools: true) : null;
        return Result(job, plain is null ? -1 : plain.Won ? 1 : 0, plain?.Taps ?? -1, tools is null ? -1 : tools.Won ? 1 : 0, tools?.Taps ?? -1, start, 0);
    }

    private static DealResult Result(Job job, int won, int taps, int wonTools, int tapsTools, BoardFigures f, int errors) =>
        new(job.Id, job.Level, won, taps, wonTools, tapsTools, f.Tiles, f.Layers, f.Pictures, f.Free, f.OpenPictures, f.Hidden, errors);

    // "t" stands only as the key of a layer's tiles
    private static int Layers(string text) => text.Count(c => c == 't');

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

    /// <summary>The real board as dealt, read as the player models read theirs.</summary>
    private BoardFigures ReadStart()
    {
        var objects = _board.gameTiles;
        if (objects is null || _board.currentLevel is null) return default;
        var pictures = objects.Select(o => _board.characters.IndexOf(StackInBoard.PictureOf(o))).ToArray();
        return BoardFigures.Of(PlayerBoard.From(_board.currentLevel.tiles), pictures);
    }

    public void Dispose()
    {
        GameEventSystem.current.onRefresh.Remove(_onRefresh);
        _host.Dispose();
        Log.WriteToConsole = _console;
    }
}
