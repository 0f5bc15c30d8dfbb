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

            if (LastLevel() is not { } lastLevel)
            {
                Console.Error.WriteLine("tessel3: --autoplay: the chapter table could not be read, so the levels are unknown");
                return 2;
            }
            if (first < 1 || last < first || last > lastLevel)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"tessel3: --autoplay needs levels from 1 to {lastLevel}, got {first}-{last}"));
                return 2;
            }
            var player = new Player(host, board, tools);
            // a long counter: a last level of int.MaxValue must end the loop, not wrap round
            for (long level = first; level <= last; level++)
            {
                var result = player.Play((int)level);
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

    /// <summary>The last level: the sum of the chapter table's level counts; null when the table is unusable.</summary>
    internal static int? LastLevel()
    {
        ChapterData? table;
        try { table = Tessel3Util.InitChapterData(); }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or ArgumentException or NotSupportedException) { return null; }
        if (table?.ChapterLevelCount is not { Count: > 0 } counts) return null;
        long sum = 0;
        foreach (var n in counts) sum += Math.Max(0, n);
        return sum is > 0 and <= int.MaxValue ? (int)sum : null;
    }

    /// <summary>
    /// Complete a triple when the tray allows, else build a pair, else start the picture with most free copies;
    /// every tap is weighed by what it uncovers (tiles freed, more so of pictures in the tray) and by whether the
    /// tray can still finish a triple afterwards. With tools: the hint when no safe tap completes a triple, undo
    /// when the last tap left no way out, shuffle when neither helps.
    /// </summary>
    internal sealed class Player(HeadlessHost host, BoardManager board, bool tools)
    {
        // how safe the tray is after a tap
        private const int Dead = 0, Tight = 1, Safe = 2, Completes = 3;

        private readonly Dictionary<Sprite, int> _tray = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Sprite, int> _free = new(ReferenceEqualityComparer.Instance);
        private readonly List<int> _freeTiles = new();
        private readonly Dictionary<Sprite, int> _freed = new(ReferenceEqualityComparer.Instance);
        private readonly HashSet<int> _taboo = new();
        private TileInGame[] _tiles = [];
        private int[][] _coveredBy = [], _covers = [];
        private bool[] _onBoard = [];
        private int[] _blockers = [];
        private int _trayTiles;
        private bool _mapped;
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
            Begin();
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

        /// <summary>Forgets the last level; call once the new level has started.</summary>
        internal void Begin()
        {
            _hints = _shuffles = _undos = tools ? ToolUses : 0;
            _mapped = false;
            _taboo.Clear();
        }

        internal int UndosLeft => _undos;

        /// <summary>The tile the strategy would tap now, or -1 (nothing free, or the board still settling).</summary>
        internal int Choose()
        {
            if (board.gameTiles is null) return -1;
            if (!_mapped) MapCovering();
            return Survey() ? BestTap().Tile : -1;
        }

        /// <summary>One tap or one tool; false when there is nothing to do this frame.</summary>
        internal bool Act(ref int taps)
        {
            if (board.gameTiles is null) return false;
            if (!_mapped) MapCovering();
            // a full tray waits for its match: no tap to weigh
            if (board.bar.Available() == 0) return false;
            if (!Survey()) return false;

            var (pick, safety) = BestTap();
            if (tools && safety < Completes)
            {
                // the hint always finishes a triple, covered tiles included: worth it once no safe tap does
                if (_hints > 0 && safety <= Tight && HintPicture() is not null) { _hints--; board.Hint(); return true; }
                if (safety == Dead)
                {
                    // the last tap left no way out: take it back and try another
                    if (_undos > 0 && board.histoire.Count > 0 && board.histoire[^1].tile.GetComponent<TileInGame>() is { } back)
                    {
                        _undos--;
                        _taboo.Add(Array.IndexOf(_tiles, back));
                        board.UndoRecord();
                        return true;
                    }
                    if (_shuffles > 0 && _freeTiles.Count > 0) { _shuffles--; board.Refresh(); return true; }
                }
            }
            if (pick < 0) return false;
            if (safety == Completes) _taboo.Clear();
            var p = _tiles[pick].Transform.Position;
            host.PressWorld(p.X, p.Y);
            taps++;
            return true;
        }

        /// <summary>Which tile covers which, from the board positions and sorting orders (both fixed for the level).</summary>
        private void MapCovering()
        {
            var objects = board.gameTiles!;
            int n = objects.Length;
            _tiles = new TileInGame[n];
            for (int i = 0; i < n; i++) _tiles[i] = objects[i].GetComponent<TileInGame>()!;
            var above = new List<int>[n];
            var below = new List<int>[n];
            for (int i = 0; i < n; i++) { above[i] = new(); below[i] = new(); }
            float w = LevelPlayTemplates.TileBoxSize.X, h = LevelPlayTemplates.TileBoxSize.Y;
            for (int i = 0; i < n; i++)
                for (int j = i + 1; j < n; j++)
                {
                    TileInGame a = _tiles[i], b = _tiles[j];
                    if (a.layer == b.layer || MathF.Abs(a.originX - b.originX) >= w || MathF.Abs(a.originY - b.originY) >= h) continue;
                    var (top, under) = a.layer > b.layer ? (i, j) : (j, i);
                    above[under].Add(top);
                    below[top].Add(under);
                }
            _coveredBy = above.Select(l => l.ToArray()).ToArray();
            _covers = below.Select(l => l.ToArray()).ToArray();
            _onBoard = new bool[n];
            _blockers = new int[n];
            _mapped = true;
        }

        /// <summary>Reads the tray and the board; false while a tile is still on its way back to the board.</summary>
        private bool Survey()
        {
            _tray.Clear();
            _free.Clear();
            _freeTiles.Clear();
            _trayTiles = 0;
            foreach (var t in board.bar.chosenTile)
                if (StackInBoard.PictureOf(t) is { } s) _tray[s] = _tray.GetValueOrDefault(s) + 1;
            // a triple waiting for its match leaves the tray at the next landing
            foreach (var s in _tray.Keys.ToList())
            {
                _tray[s] %= 3;
                _trayTiles += _tray[s];
            }
            for (int i = 0; i < _tiles.Length; i++)
            {
                var t = _tiles[i];
                _onBoard[i] = !t.IsDestroyed && !t.selected;
                if (_onBoard[i] && t.isMoving) return false;
            }
            for (int i = 0; i < _tiles.Length; i++)
            {
                // only the blockers of tiles on the board are ever read
                if (!_onBoard[i]) continue;
                int b = 0;
                foreach (var j in _coveredBy[i]) if (_onBoard[j]) b++;
                _blockers[i] = b;
                var t = _tiles[i];
                // the game's own cover state lags a frame behind a tile landing back on the board: both must agree
                if (b > 0 || t.SceneObject.Layer == 2 || t.collisionCount > 0) continue;
                if (t.Renderer.Sprite is not { } s) continue;
                _freeTiles.Add(i);
                _free[s] = _free.GetValueOrDefault(s) + 1;
            }
            return true;
        }

        /// <summary>The free tile to tap and how safe the tray is after it; -1 when no tile is free.</summary>
        private (int Tile, int Safety) BestTap()
        {
            int best = -1, bestSafety = -1;
            double bestScore = double.MinValue;
            var freed = _freed;
            foreach (int i in _freeTiles)
            {
                if (_taboo.Contains(i)) continue;
                var p = _tiles[i].Renderer.Sprite!;
                int c = _tray.GetValueOrDefault(p);

                // what the tap uncovers: tiles whose last cover this is
                freed.Clear();
                int freedCount = 0, underneath = 0;
                foreach (int j in _covers[i])
                {
                    if (!_onBoard[j]) continue;
                    underneath++;
                    if (_blockers[j] != 1 || StackInBoard.PictureOf(_tiles[j].SceneObject) is not { } s) continue;
                    freed[s] = freed.GetValueOrDefault(s) + 1;
                    freedCount++;
                }
                int Reach(Sprite s) => _free.GetValueOrDefault(s) - (s == p ? 1 : 0) + freed.GetValueOrDefault(s);

                int safety;
                double score;
                int reachP = Reach(p);
                if (c == 2)
                {
                    safety = Completes;
                    score = 100;
                }
                else
                {
                    int after = _trayTiles + 1;
                    int room = StackInBoard.Capacity - after;
                    bool possible = false, reachable = false;
                    foreach (var (s, n) in _tray)
                    {
                        if (n == 0) continue;
                        int need = 3 - (s == p ? n + 1 : n);
                        if (need > room) continue;
                        possible = true;
                        if (Reach(s) >= need) reachable = true;
                    }
                    if (c == 0)
                    {
                        possible |= 2 <= room;
                        reachable |= 2 <= room && reachP >= 2;
                    }
                    safety = room == 0 || !possible ? Dead : reachable || after <= 3 ? Safe : Tight;
                    score = c == 1 ? (reachP >= 1 ? 40 : 15) : reachP >= 2 ? 30 : reachP == 1 ? 10 : 0;
                }
                // prefer taps that open the board, most of all onto pictures the tray is waiting for
                int helpful = 0;
                foreach (var (s, n) in freed)
                    if ((_tray.GetValueOrDefault(s) > 0 && !(s == p && c == 2)) || (s == p && c < 2)) helpful += n;
                score += 4 * freedCount + 6 * helpful + underneath;

                if (safety > bestSafety || (safety == bestSafety && score > bestScore))
                {
                    best = i;
                    bestSafety = safety;
                    bestScore = score;
                }
            }
            if (best < 0 && _taboo.Count > 0)
            {
                _taboo.Clear();
                return BestTap();
            }
            return (best, bestSafety);
        }

        /// <summary>The picture the board's hint would play now (first in the level's order that fits), if any.</summary>
        private Sprite? HintPicture()
        {
            var chars = board.characters;
            var inTray = new int[chars.Count];
            var onBoard = new int[chars.Count];
            foreach (var o in board.gameTiles!)
            {
                if (!SceneObject.IsAlive(o)) continue;
                int j = chars.IndexOf(StackInBoard.PictureOf(o));
                if (j < 0) continue;
                if (o.Transform.Position.Y == board.yBar || o.Tag == TileInGame.MovingTag) inTray[j]++;
                else onBoard[j]++;
            }
            int room = board.bar.Available();
            for (int i = 0; i < chars.Count; i++)
            {
                int need = 3 - inTray[i] % 3;
                if (need <= room && onBoard[i] > 0 && onBoard[i] >= need) return chars[i];
            }
            return null;
        }
    }
}
