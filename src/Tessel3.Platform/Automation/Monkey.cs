using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// A seeded monkey for soak runs: for a stretch of the engine's unscaled time it sends random but plausible
/// input before each frame (clicks on the UI elements that take clicks, presses over live trigger boxes, keys
/// and chords, holds and drags, resizes, focus loss and return, dropped files, hammered repeats) and watches
/// the run: error lines, frames far too long, a state nothing changes for long, memory and threads. It writes
/// <c>monkey SEED at T s:</c> lines, what it finds as warnings; the same seed on the same game sends the same input.
/// </summary>
public sealed class Monkey
{
    /// <summary>How often a status line is written, in seconds of unscaled time.</summary>
    public const double StatusSeconds = 30;
    /// <summary>A state whose screens, clickable names and boxes stay the same this long, under input, is reported.</summary>
    public const double StuckSeconds = 120;
    /// <summary>Presses on boxes, on the same screens, that move no box: a board that takes no taps is reported.</summary>
    public const int MaxIdlePresses = 100;
    /// <summary>A frame that takes longer than this (wall time, host work included) is reported.</summary>
    public const double SlowFrameMs = 500;
    public const int MinWidth = 360, MinHeight = 480, MaxSide = 1600;
    /// <summary>Growth past the first status that is reported: threads, and live bytes after a full collection.</summary>
    public const int MaxThreadGrowth = 16;
    public const long MaxMemoryGrowth = 150_000_000;

    private static readonly Key[] Arrows = { Key.Left, Key.Right, Key.Up, Key.Down };
    private static readonly Key[] EditorKeys =
        { Key.Q, Key.E, Key.N, Key.X, Key.M, Key.I, Key.J, Key.K, Key.L, Key.U, Key.D, Key.T, Key.Y, Key.P, Key.R, Key.O };

    /// <summary>The keys a player plausibly presses, with their weights.</summary>
    private static readonly (double Weight, Func<Random, Key> Pick)[] KeyTable =
    {
        (8, r => Arrows[r.Next(Arrows.Length)]),
        (3, _ => Key.Tab),
        (4, _ => Key.Enter),
        (1.5, _ => Key.Space),
        (2.5, _ => Key.Escape),
        (1.5, _ => Key.Z), (1, _ => Key.S), (1, _ => Key.H),
        (4, r => EditorKeys[r.Next(EditorKeys.Length)]),
        (1, r => Key.A + r.Next(26)),
        (0.5, r => Key.Digit0 + r.Next(10)),
        (0.7, _ => Key.Backspace),
        (0.2, _ => Key.F11),
        (0.2, r => Key.F1 + r.Next(5)),
    };

    private readonly Random _random;
    private readonly double _seconds;
    private readonly string _label;
    private readonly bool _trace;
    private readonly List<string> _errors = new();
    private readonly IDisposable _sink;
    private readonly Queue<string> _recent = new();
    private readonly List<(int Frame, Action<IScriptTarget> Send)> _pending = new();
    private readonly SortedDictionary<string, int> _screensSeen = new(StringComparer.Ordinal);
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    private Engine? _engine;
    private double _startTime = double.NaN, _nextStatus, _lastChange, _lastWatch;
    private int _frames, _inputs, _errorCount, _stuckCount, _slowCount, _growthCount, _nextAction, _pausedUntil = -1;
    private int _baseThreads = -1;
    private long _baseMemory;
    private string? _dropFolder;
    private int _world;
    private readonly Dictionary<string, int> _boxPresses = new(StringComparer.Ordinal);
    private string _signature = "";
    private bool _stuckReported, _ended;
    private double _lastStepEnd = double.NaN, _slowestMs;
    private string _slowestWhere = "";

    /// <param name="trace">Every input is written too, with the screens it was sent on.</param>
    public Monkey(int seed, double seconds, bool trace = false)
    {
        _trace = trace;
        _random = new Random(seed);
        _seconds = seconds;
        _label = $"monkey {seed.ToString(CultureInfo.InvariantCulture)}";
        _sink = Log.AddSink(Collect);
    }

    /// <summary>What the run should fail on: error lines, stuck states, slow frames, growth of threads or memory.</summary>
    public int Findings => _errorCount + _stuckCount + _slowCount + _growthCount;

    /// <summary>One turn before a frame: watches, then maybe sends an input. False once the time is up.</summary>
    public bool Step(IScriptTarget target)
    {
        var engine = target.Engine;
        _engine = engine;
        double stepStart = _wall.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(_lastStepEnd)) WatchFrame(engine, stepStart - _lastStepEnd);
        double now = engine.Time.UnscaledTime;
        if (double.IsNaN(_startTime))
        {
            _startTime = _lastChange = _lastWatch = now;
            _nextStatus = now + StatusSeconds;
            engine.App.HoldQuits = true;
            Report(engine, $"starts for {_seconds.ToString("0.#", CultureInfo.InvariantCulture)} s");
        }
        if (now - _startTime >= _seconds)
        {
            End(engine);
            return false;
        }
        _frames++;
        ReportErrors(engine);
        if (_frames % 10 == 0) Watch(engine, now);
        if (now >= _nextStatus)
        {
            _nextStatus += StatusSeconds;
            Report(engine, Status(engine));
            WatchGrowth(engine);
        }
        SendPending(target);
        if (_frames >= _nextAction && _frames > _pausedUntil)
        {
            Act(target);
            _nextAction = _frames + 1 + _random.Next(10);
        }
        _lastStepEnd = _wall.Elapsed.TotalMilliseconds;
        return true;
    }

    /// <summary>
    /// The summary, once, and the monkey stops listening to the log: the host calls it when the run ends,
    /// whether the time was up or not.
    /// </summary>
    public void End(Engine engine)
    {
        if (_ended) return;
        _ended = true;
        engine.App.HoldQuits = false;
        ReportErrors(engine);
        var screens = string.Join(", ", _screensSeen.Select(s => $"{s.Key} {s.Value.ToString(CultureInfo.InvariantCulture)}"));
        Report(engine, $"done: {Status(engine)}, stuck {_stuckCount}, slow frames {_slowCount}, growth {_growthCount}, quits held {engine.App.QuitsHeld}; screens (frames): {screens}");
        _sink.Dispose();
        RemoveDropFolder();
    }

    // ---- input ---------------------------------------------------------------------

    private void Act(IScriptTarget target)
    {
        var engine = target.Engine;
        double roll = _random.NextDouble() * 100;
        if (roll < 38) ClickUi(target, hammer: _random.NextDouble() < 0.05);
        else if (roll < 60) PressBox(target);
        else if (roll < 88) PressKey(target);
        else if (roll < 91) HoldAndDrag(target);
        else if (roll < 95) ClickAnywhere(target);
        else if (roll < 97) Resize(target);
        else if (roll < 98.5) LoseFocus(engine);
        else DropFile(engine);
    }

    private void ClickUi(IScriptTarget target, bool hammer)
    {
        var engine = target.Engine;
        UiTree.RefreshLayout(engine);
        var choices = UiTree.Graphics(engine).Where(g => g.Graphic.RaycastTarget).ToList();
        if (choices.Count == 0)
        {
            ClickAnywhere(target);
            return;
        }
        // buttons are what a player goes for; the rest (blockers, backdrops) now and then
        var weights = choices.Select(g => g.Graphic.SceneObject.GetComponent<Button>() is null ? 1.0 : 4.0).ToArray();
        var (canvas, graphic) = choices[Pick(weights)];
        var r = graphic.WorldRect;
        var inside = new Vector2(Between(r.MinX, r.MaxX), Between(r.MinY, r.MaxY));
        var pixel = canvas.CanvasToScreen(inside);
        int times = hammer ? 2 + _random.Next(6) : 1;
        Note($"click {graphic.SceneObject.Name}" + (times > 1 ? $" x{times}" : ""));
        target.Click(pixel);
        for (int i = 1; i < times; i++) Later(i, t => t.Click(pixel));
    }

    private void PressBox(IScriptTarget target)
    {
        var engine = target.Engine;
        if (Camera.Main is not { } camera) { PressKey(target); return; }
        var boxes = engine.FindObjectsOfType<TriggerBox>().Where(b => b.Live && b.Enabled && b.SceneObject.Layer != 2).ToList();
        Vector3 world;
        string what;
        if (boxes.Count > 0 && _random.NextDouble() < 0.9)
        {
            var box = boxes[_random.Next(boxes.Count)];
            var b = box.WorldBounds;
            world = new Vector3(Between(b.MinX, b.MaxX), Between(b.MinY, b.MaxY), 0);
            what = $"press {box.SceneObject.Name}";
            var screens = Screens(engine);
            _boxPresses[screens] = _boxPresses.GetValueOrDefault(screens) + 1;
        }
        else
        {
            var corner = camera.ScreenToWorld(new Vector2(_random.Next(engine.Screen.Width), _random.Next(engine.Screen.Height)), engine.Screen);
            world = corner;
            what = "press the world";
        }
        Note(string.Create(CultureInfo.InvariantCulture, $"{what} at {world.X:0.##} {world.Y:0.##}"));
        target.Click(camera.WorldToScreen(world, engine.Screen));
    }

    private void PressKey(IScriptTarget target)
    {
        var key = KeyTable[Pick(KeyTable.Select(k => k.Weight).ToArray())].Pick(_random);
        double chord = _random.NextDouble();
        // Shift with Tab goes back, with the editor's keys it moves layers; Alt with Enter is full screen
        Key? modifier = chord < 0.12 ? Key.LeftShift : chord < 0.13 && key == Key.Enter ? Key.LeftAlt : null;
        if (modifier is { } held)
        {
            Note($"key {held}+{key}");
            target.Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, held));
            Later(1, t => t.PressKey(key));
            Later(3, t => t.Engine.Input.Enqueue(new InputEvent(InputKind.KeyUp, default, held)));
            _pausedUntil = _frames + 3;
            return;
        }
        bool hammer = _random.NextDouble() < 0.04;
        int times = hammer ? 2 + _random.Next(5) : 1;
        Note($"key {key}" + (times > 1 ? $" x{times}" : ""));
        target.PressKey(key);
        for (int i = 1; i < times; i++) Later(i, t => t.PressKey(key));
    }

    /// <summary>A press that stays down a few frames, moves, and is let go where it ended up.</summary>
    private void HoldAndDrag(IScriptTarget target)
    {
        var screen = target.Engine.Screen;
        var from = RandomPixel(screen);
        var to = _random.NextDouble() < 0.5 ? from + new Vector2(_random.Next(-40, 41), _random.Next(-40, 41)) : RandomPixel(screen);
        int hold = 1 + _random.Next(20);
        Note(string.Create(CultureInfo.InvariantCulture, $"hold {from.X:0} {from.Y:0} for {hold} frames, let go at {to.X:0} {to.Y:0}"));
        target.Engine.Input.Enqueue(new InputEvent(InputKind.PointerDown, from));
        Later(hold / 2 + 1, t => t.Engine.Input.Enqueue(new InputEvent(InputKind.PointerMove, to)));
        Later(hold + 1, t => t.Engine.Input.Enqueue(new InputEvent(InputKind.PointerUp, to)));
        _pausedUntil = _frames + hold + 1;
    }

    private void ClickAnywhere(IScriptTarget target)
    {
        var pixel = RandomPixel(target.Engine.Screen);
        Note(string.Create(CultureInfo.InvariantCulture, $"click at {pixel.X:0} {pixel.Y:0}"));
        target.Click(pixel);
    }

    private void Resize(IScriptTarget target)
    {
        var (w, h) = _random.NextDouble() < 0.3 ? (540, 960) : (MinWidth + _random.Next(MaxSide - MinWidth), MinHeight + _random.Next(MaxSide - MinHeight));
        Note($"resize {w}x{h}");
        target.Resize(w, h);
    }

    /// <summary>The window loses the focus and gets it back a while later; the player does nothing meanwhile.</summary>
    private void LoseFocus(Engine engine)
    {
        int away = 3 + _random.Next(120);
        Note($"focus lost for {away} frames");
        engine.Input.Enqueue(new InputEvent(InputKind.AppPaused, default));
        Later(away, t => t.Engine.Input.Enqueue(new InputEvent(InputKind.AppResumed, default)));
        _pausedUntil = _frames + away;
    }

    /// <summary>
    /// A file dropped on the window: a copy of one of the data folder's files (a made level, the save, the log),
    /// a cut-off or empty copy, the folder, or a name that is not there. Every path dropped lies in a folder the
    /// monkey made inside the data folder, so that nothing the game does with a drop reaches anything else; the
    /// folder goes when the monkey ends. Left out of recorded runs, whose recordings keep no drops.
    /// </summary>
    private void DropFile(Engine engine)
    {
        if (engine.Services.Deterministic) return;
        var folder = _dropFolder ??= MakeDropFolder(engine.Services.DataFolder);
        if (folder is null) return;
        var paths = new List<string> { Path.Combine(folder, "not-there.json"), folder };
        try
        {
            paths.AddRange(Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        var path = paths[_random.Next(paths.Count)];
        Note("drop " + Path.GetRelativePath(folder, path));
        engine.App.DropFiles(new[] { path });
    }

    private const string DropFolderPrefix = "monkey-drops-";
    private const int MaxDropCopies = 20;
    private const long MaxDropBytes = 1 << 20;

    /// <summary>Copies of the data folder's small files, whole and cut in half, and an empty one; null when it cannot be made.</summary>
    private static string? MakeDropFolder(string dataFolder)
    {
        // a name of its own: what the monkey writes and deletes is only ever what it made
        var folder = Path.Combine(dataFolder, DropFolderPrefix + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "empty.json"), Array.Empty<byte>());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("monkey: no files to drop: " + ex.Message);
            return null;
        }
        var found = new List<string>();
        try
        {
            found.AddRange(Directory.EnumerateFiles(dataFolder, "*", new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 2 })
                .Where(f => !Path.GetRelativePath(dataFolder, f).StartsWith(DropFolderPrefix, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal).Take(MaxDropCopies));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        for (int n = 0; n < found.Count; n++)
        {
            try
            {
                var info = new FileInfo(found[n]);
                if (info.LinkTarget is not null || info.Length > MaxDropBytes) continue;
                var bytes = File.ReadAllBytes(found[n]);
                var name = Path.Combine(folder, $"{n:00}-{Path.GetFileNameWithoutExtension(found[n])}");
                string ext = Path.GetExtension(found[n]);
                File.WriteAllBytes(name + ext, bytes);
                File.WriteAllBytes(name + "-cut" + ext, bytes[..(bytes.Length / 2)]);
            }
            // the instance lock and a file being replaced cannot be read: there are others
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return folder;
    }

    private void RemoveDropFolder()
    {
        if (_dropFolder is null) return;
        try
        {
            Directory.Delete(_dropFolder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        _dropFolder = null;
    }

    private void Later(int frames, Action<IScriptTarget> send) => _pending.Add((_frames + frames, send));

    private void SendPending(IScriptTarget target)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Frame > _frames) continue;
            var send = _pending[i].Send;
            _pending.RemoveAt(i--);
            send(target);
        }
    }

    private void Note(string input)
    {
        _inputs++;
        if (_trace && _engine is { } engine) Report(engine, $"{input} on {Screens(engine)}");
        _recent.Enqueue(input);
        while (_recent.Count > 6) _recent.Dequeue();
    }

    private int Pick(double[] weights)
    {
        double roll = _random.NextDouble() * weights.Sum();
        for (int i = 0; i < weights.Length; i++)
        {
            roll -= weights[i];
            if (roll < 0) return i;
        }
        return weights.Length - 1;
    }

    /// <summary>A point inside the span, away from its edges, where a press surely lands.</summary>
    private float Between(float min, float max) => min + (max - min) * (0.15f + 0.7f * (float)_random.NextDouble());

    private Vector2 RandomPixel(Screen screen) => new(_random.Next(Math.Max(1, screen.Width)), _random.Next(Math.Max(1, screen.Height)));

    // ---- watching ------------------------------------------------------------------

    private void Collect(LogLevel level, string line)
    {
        if (level != LogLevel.Error || line.StartsWith("monkey", StringComparison.Ordinal)) return;
        lock (_errors) _errors.Add(line);
    }

    private void ReportErrors(Engine engine)
    {
        List<string> fresh;
        lock (_errors)
        {
            if (_errors.Count == 0) return;
            fresh = new List<string>(_errors);
            _errors.Clear();
        }
        foreach (var line in fresh)
        {
            _errorCount++;
            Found(engine, $"error line after {string.Join(" / ", _recent)}: {FirstLine(line)}");
        }
    }

    private void WatchFrame(Engine engine, double ms)
    {
        if (ms > _slowestMs)
        {
            _slowestMs = ms;
            _slowestWhere = Screens(engine);
        }
        if (ms <= SlowFrameMs) return;
        _slowCount++;
        Found(engine, string.Create(CultureInfo.InvariantCulture, $"slow frame of {ms:0} ms after {string.Join(" / ", _recent)}"));
    }

    /// <summary>Notes the screens and looks for a state that nothing the monkey does changes.</summary>
    private void Watch(Engine engine, double now)
    {
        WatchWorld(engine);
        var screens = engine.App.OpenScreens?.Invoke() ?? new[] { engine.SceneName };
        foreach (var name in screens) _screensSeen[name] = _screensSeen.GetValueOrDefault(name) + 10;
        var clickable = UiTree.Graphics(engine).Where(g => g.Graphic.RaycastTarget).Select(g => g.Graphic.SceneObject.Name).Distinct().Order(StringComparer.Ordinal);
        int boxes = engine.FindObjectsOfType<TriggerBox>().Count(b => b.Live && b.Enabled);
        var signature = $"{string.Join(" > ", screens)} | {string.Join(",", clickable)} | {boxes}";
        double since = now - _lastWatch;
        _lastWatch = now;
        if (signature != _signature)
        {
            _signature = signature;
            _lastChange = now;
            _stuckReported = false;
            return;
        }
        // time away from the window is not time under input: it neither counts nor starts the count afresh
        if (engine.App.IsPaused) _lastChange += since;
        if (_stuckReported || now - _lastChange < StuckSeconds) return;
        _stuckReported = true;
        _stuckCount++;
        Found(engine, string.Create(CultureInfo.InvariantCulture, $"stuck: nothing changed for {now - _lastChange:0} s under input: {signature}"));
    }

    /// <summary>
    /// Presses on the world's boxes that move none of them, over and over on the same screens, are a board that
    /// takes no taps although its screens come and go (a pause opened and closed changes the screens, not that).
    /// </summary>
    private void WatchWorld(Engine engine)
    {
        var hash = new HashCode();
        foreach (var box in engine.FindObjectsOfType<TriggerBox>())
        {
            if (!box.Live || !box.Enabled) continue;
            var b = box.WorldBounds;
            hash.Add(MathF.Round(b.MinX * 100));
            hash.Add(MathF.Round(b.MinY * 100));
        }
        int world = hash.ToHashCode();
        if (world != _world)
        {
            _world = world;
            _boxPresses.Clear();
            return;
        }
        foreach (var (screens, presses) in _boxPresses)
        {
            if (presses < MaxIdlePresses) continue;
            _stuckCount++;
            Found(engine, $"stuck: {presses} presses on the world's boxes on {screens} moved none of them");
            _boxPresses.Clear();
            return;
        }
    }

    /// <summary>
    /// Threads or live memory that keep growing over the run are a leak: the first status is the base, and a
    /// rise far past it is reported once each.
    /// </summary>
    private void WatchGrowth(Engine engine)
    {
        int threads = ThreadCount();
        long memory = GC.GetTotalMemory(forceFullCollection: true);
        if (_baseThreads < 0)
        {
            (_baseThreads, _baseMemory) = (threads, memory);
            return;
        }
        if (threads > _baseThreads + MaxThreadGrowth)
        {
            _growthCount++;
            Found(engine, $"threads grew from {_baseThreads} to {threads}");
            _baseThreads = threads;
        }
        if (memory > _baseMemory + MaxMemoryGrowth)
        {
            _growthCount++;
            Found(engine, string.Create(CultureInfo.InvariantCulture, $"live memory grew from {_baseMemory / 1e6:0.0} MB to {memory / 1e6:0.0} MB"));
            _baseMemory = memory;
        }
    }

    private static int ThreadCount()
    {
        using var self = Process.GetCurrentProcess();
        return self.Threads.Count;
    }

    private string Status(Engine engine)
    {
        double now = engine.Time.UnscaledTime - (double.IsNaN(_startTime) ? 0 : _startTime);
        int threads = ThreadCount();
        return string.Create(CultureInfo.InvariantCulture,
            $"{now:0} s, {_frames} frames, {_inputs} inputs, errors {_errorCount}, managed {GC.GetTotalMemory(false) / 1e6:0.0} MB, "
            + $"working set {Environment.WorkingSet / 1e6:0} MB, threads {threads}, slowest frame {_slowestMs:0} ms on {_slowestWhere}, now on {Screens(engine)}");
    }

    private static string Screens(Engine engine) =>
        engine.App.OpenScreens?.Invoke() is { Count: 0 } ? "no screen" : string.Join(" > ", engine.App.OpenScreens?.Invoke() ?? new[] { engine.SceneName });

    private void Report(Engine engine, string what, LogLevel level = LogLevel.Normal) =>
        Log.Write(level, string.Create(CultureInfo.InvariantCulture, $"{_label} at {engine.Time.UnscaledTime - (double.IsNaN(_startTime) ? 0 : _startTime):0.0} s: {what}"));

    /// <summary>A finding is a warning, so that it reaches the terminal in either host without counting as the game's own error.</summary>
    private void Found(Engine engine, string what) => Report(engine, what, LogLevel.Warning);

    private static string FirstLine(string line)
    {
        int cut = line.IndexOf('\n');
        return cut < 0 ? line : line[..cut];
    }
}
