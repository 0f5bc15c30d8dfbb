using System.Diagnostics;
using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The game's soak test: plays levels headless through the real board, tapping tiles through the pointer routing,
/// at the fixed frame time and without drawing. Prints one line per level and a summary; non-zero when an error
/// line was logged.
/// </summary>
public static class Autoplay
{
    public const float FrameTime = 1f / 30f;
    /// <summary>Uses of each tool per level when tools are on.</summary>
    public const int ToolUses = 3;
    /// <summary>Game seconds after which a level that has neither been won nor lost counts as stuck.</summary>
    public const float LevelTimeLimit = 600f;

    public static int Run(int first, int last, int seed, bool tools, TextWriter output) =>
        Run(first, last, seed, tools, output, new[] { Path.Combine(AppContext.BaseDirectory, "data"), Path.Combine(AppContext.BaseDirectory, "resources") });

    internal static int Run(int first, int last, int seed, bool tools, TextWriter output, string[] roots)
    {
        var clock = Stopwatch.StartNew();
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        int won = 0, lost = 0, errors;
        try
        {
            using var host = new HeadlessHost(new HeadlessOptions
            {
                Seed = seed,
                FrameTime = FrameTime,
                ResourceRoots = roots,
                FailOnError = false,
                PixelsPerUnit = 128,
            });
            var engine = host.Engine;
            StandInPanel.BuildUi(engine);
            var board = LevelPlayScene.Build(engine);
            host.StepFrame();

            var player = new Player(host, board, tools);
            for (int level = first; level <= last; level++)
            {
                var result = player.Play(level);
                if (result is null) continue;
                var (win, taps, left) = result.Value;
                if (win) won++; else lost++;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"level {level}: {(win ? "won" : "lost")} taps={taps} left={left}"));
            }
            errors = host.Errors.Count;
            foreach (var line in host.Errors) Console.Error.WriteLine(line);
        }
        finally
        {
            Log.WriteToConsole = console;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {won} won, {lost} lost, {errors} errors in {clock.Elapsed.TotalSeconds:0.0} s"));
        return errors > 0 ? 1 : 0;
    }

    /// <summary>Complete a triple when the tray allows, else build pairs, else the picture with most free copies.</summary>
    private sealed class Player(HeadlessHost host, BoardManager board, bool tools)
    {
        private readonly Dictionary<Sprite, int> _tray = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Sprite, int> _free = new(ReferenceEqualityComparer.Instance);
        private readonly List<TileInGame> _freeTiles = new();
        private int _hints, _shuffles, _undos;

        public (bool Won, int Taps, int Left)? Play(int level)
        {
            var engine = host.Engine;
            try { board.StartNewGame(level); }
            catch (Exception ex)
            {
                Log.Error($"autoplay: level {level} could not start: {ex.Message}");
                return null;
            }
            if (!board.IsPlaying())
            {
                Log.Error($"autoplay: level {level} did not start");
                return null;
            }
            _hints = _shuffles = _undos = tools ? ToolUses : 0;
            int taps = 0;
            double deadline = engine.Time.Time + LevelTimeLimit;
            bool win;
            while (true)
            {
                if (board.AlreadyWon) { win = true; break; }
                if (board.AlreadyLost)
                {
                    host.StepUntil(() => CanvasManager.IsSpecificPanelShown(UConst.LosePanel) is not null, 3f);
                    win = false;
                    break;
                }
                if (engine.Time.Time > deadline)
                {
                    Log.Error($"autoplay: level {level} neither won nor lost after {LevelTimeLimit} s");
                    win = false;
                    break;
                }
                if (CanvasManager.IsSpecificPanelShown(UConst.EmptyPanel) is not null || !Act(ref taps))
                {
                    host.StepFrame();
                    continue;
                }
                // a short pause between taps, as a quick player would make
                host.StepFrames(3);
            }

            int left = board.count;
            // let the level's end run its course (the interstitial request comes half a second later)
            host.StepSeconds(0.6f);
            CanvasManager.ShowPanel(UConst.WinPanel);
            CanvasManager.ShowPanel(UConst.LosePanel);
            board.RefreshMemory();
            host.StepFrame();
            return (win, taps, left);
        }

        /// <summary>One tap or one tool; false when there is nothing to do this frame.</summary>
        private bool Act(ref int taps)
        {
            Survey();
            int room = board.bar.Available();
            if (room == 0) return false;

            // a pair is worth building only when its third is free too
            TileInGame? pick = Best(2, 1) ?? (room >= 2 ? Best(1, 2) ?? Best(1, 1) : null) ?? (room >= 3 ? MostFree() : null);
            if (pick is null && tools)
            {
                if (_hints > 0 && HintWouldPlay(room)) { _hints--; board.Hint(); return true; }
                if (_shuffles > 0 && _freeTiles.Count > 0) { _shuffles--; board.Refresh(); return true; }
                if (_undos > 0 && board.UndoRecord()) { _undos--; return true; }
            }
            pick ??= MostFree();
            if (pick is null) return false;
            var p = pick.Transform.Position;
            host.PressWorld(p.X, p.Y);
            taps++;
            return true;
        }

        private void Survey()
        {
            _tray.Clear();
            _free.Clear();
            _freeTiles.Clear();
            foreach (var t in board.bar.chosenTile)
                if (StackInBoard.PictureOf(t) is { } s) _tray[s] = _tray.GetValueOrDefault(s) + 1;
            if (board.gameTiles is null) return;
            foreach (var o in board.gameTiles)
            {
                if (!SceneObject.IsAlive(o)) continue;
                var tile = o.GetComponent<TileInGame>()!;
                if (tile.selected || tile.isMoving || o.Layer == 2 || tile.collisionCount > 0) continue;
                if (StackInBoard.PictureOf(o) is not { } s) continue;
                _freeTiles.Add(tile);
                _free[s] = _free.GetValueOrDefault(s) + 1;
            }
        }

        /// <summary>A free tile whose picture has exactly <paramref name="inTray"/> in the tray and enough free copies.</summary>
        private TileInGame? Best(int inTray, int freeNeeded)
        {
            TileInGame? best = null;
            int bestFree = 0;
            foreach (var t in _freeTiles)
            {
                var s = t.Renderer.Sprite!;
                if (_tray.GetValueOrDefault(s) != inTray) continue;
                int f = _free[s];
                if (f >= freeNeeded && f > bestFree) { best = t; bestFree = f; }
            }
            return best;
        }

        private TileInGame? MostFree()
        {
            TileInGame? best = null;
            int bestScore = -1;
            foreach (var t in _freeTiles)
            {
                var s = t.Renderer.Sprite!;
                int score = _free[s] + _tray.GetValueOrDefault(s);
                if (score > bestScore) { best = t; bestScore = score; }
            }
            return best;
        }

        /// <summary>Whether some picture could be completed by the hint: enough tiles left off the tray, and room.</summary>
        private bool HintWouldPlay(int room)
        {
            if (board.gameTiles is null) return false;
            var rest = new Dictionary<Sprite, int>(ReferenceEqualityComparer.Instance);
            foreach (var o in board.gameTiles)
            {
                if (!SceneObject.IsAlive(o) || o.GetComponent<TileInGame>()!.selected) continue;
                if (StackInBoard.PictureOf(o) is { } s) rest[s] = rest.GetValueOrDefault(s) + 1;
            }
            foreach (var (s, n) in rest)
            {
                int need = 3 - _tray.GetValueOrDefault(s) % 3;
                if (need <= room && n >= need) return true;
            }
            return false;
        }
    }
}
