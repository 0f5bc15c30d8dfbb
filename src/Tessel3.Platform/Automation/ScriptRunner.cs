using System.Globalization;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// Timed inputs read from a text file, one command a line, run between frames by either host:
/// <c>wait S</c> (seconds of the engine's unscaled clock), <c>frames N</c>, <c>click X Y</c> (canvas units),
/// <c>click-ui NAME</c>, <c>press-world X Y</c>, <c>key NAME</c>, <c>resize W H</c>, <c>screenshot PATH</c>,
/// <c>wait-for NAME [S]</c> (until an active object has that name), <c>monkey SEED S [trace]</c> (random input for S
/// seconds, see <see cref="Monkey"/>), <c>quit</c>; <c># comment</c>.
/// Every input is followed by one frame so that the next command sees its effect. A script may come from
/// anyone: its sizes, waits and frames have limits, and its screenshots go only under its own folder.
/// </summary>
public sealed partial class ScriptRunner
{
    /// <summary>A line of the script: its number, its command and what followed the command.</summary>
    public sealed record Command(int Line, string Verb, string Arguments);

    /// <summary>Carries a command out; true when the next command may follow before the same frame.</summary>
    private delegate bool Handler(ScriptRunner script, IScriptTarget target);

    /// <summary>
    /// A command's entry in the table: what its arguments must be (for the message when they are not), and
    /// how its line is read into a handler (null when the arguments are wrong).
    /// </summary>
    private sealed record Verb(string Needs, Func<Arguments, Handler?> Read);

    private static readonly Dictionary<string, Verb> Verbs = new(StringComparer.Ordinal)
    {
        ["wait"] = new($"needs seconds (a number from 0 to {MaxWaitSeconds})",
            a => a.Count == 1 && a.Number(0) is { } s && s is >= 0 and <= MaxWaitSeconds ? (r, t) => r.WaitSeconds(t.Engine, s) : null),
        ["frames"] = new($"needs a whole number from 1 to {MaxFrames}",
            a => a.Count == 1 && a.Whole(0) is { } n && n is > 0 and <= MaxFrames ? (r, _) => r.WaitFrames(n) : null),
        ["wait-for"] = new($"needs an object name and optional seconds (at most {MaxWaitSeconds})",
            a => a.Count == 1 || (a.Count == 2 && a.Number(1) is > 0 and <= MaxWaitSeconds)
                ? (r, t) => r.WaitFor(t.Engine, a[0], a.Count == 2 ? a.Number(1)!.Value : 10) : null),
        ["click"] = new("needs two numbers X Y",
            a => a.Point() is { } p ? (r, t) => r.ClickCanvas(t, p) : null),
        ["press-world"] = new("needs two numbers X Y",
            a => a.Point() is { } p ? (r, t) => r.PressWorld(t, p) : null),
        ["click-ui"] = new("needs the name of a UI element",
            a => a.Rest is { Length: > 0 } name ? (r, t) => r.ClickUi(t, name) : null),
        ["key"] = new("needs a key name (for example ESCAPE, SPACE, A, 1, F1)",
            a => a.Count == 1 && TryKey(a[0], out var key) ? (r, t) => r.Input(() => t.PressKey(key)) : null),
        ["resize"] = new($"needs a width and a height in pixels, each from 1 to {HostOptions.MaxSize}",
            a => a.Count == 2 && a.Size() is var (w, h) ? (r, t) => r.Input(() => t.Resize(w, h)) : null),
        ["screenshot"] = new("needs a relative file path inside the script's folder, without '..'",
            a => IsInside(a.Rest) ? (r, t) => r.Screenshot(t, a.Rest) : null),
        ["monkey"] = new($"needs a seed (a whole number), seconds (more than 0, at most {MaxWaitSeconds}) and optionally 'trace'",
            a => (a.Count == 2 || (a.Count == 3 && a[2] == "trace"))
                && int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) && a.Number(1) is { } s && s is > 0 and <= MaxWaitSeconds
                ? (r, t) => r.RunMonkey(t, seed, s, trace: a.Count == 3) : null),
        ["quit"] = new("takes nothing after it",
            a => a.Rest.Length == 0 ? (r, _) => r.Quit() : null),
    };

    private readonly List<(Command Command, Handler Run)> _steps;
    private readonly string _source;
    private int _next;
    private Command? _current;
    /// <summary>The wait of the last command, asked once before each frame: true while it still holds.</summary>
    private Func<Engine, bool>? _waiting;

    private ScriptRunner(string source, List<(Command, Handler)> steps, string? folder)
    {
        _source = source;
        _steps = steps;
        ScreenshotFolder = folder;
        ReadThrough();
    }

    /// <summary>The script's name in messages: its path as given.</summary>
    public string Source => _source;
    /// <summary>Where the script's screenshots go (their paths are relative to it); null: none are written (a replay).</summary>
    public string? ScreenshotFolder { get; set; }
    public IReadOnlyList<Command> Commands => _steps.Select(s => s.Command).ToList();
    public bool Finished => _next >= _steps.Count && _waiting is null;
    /// <summary>Set when a command could not be carried out; the host stops the run.</summary>
    public string? Failure { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>A script is a few hundred lines; anything far larger is not one.</summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>The frames a script may run: its recorded frame times, its frames and its waits (at 30 a second) together.</summary>
    public const int MaxFrames = 10_000_000;
    /// <summary>Longest wait of one command.</summary>
    public const int MaxWaitSeconds = 24 * 3600;

    public static (ScriptRunner? Runner, string? Error) Load(string path)
    {
        // a device or a pipe named as the script would otherwise be read without end
        var outcome = RegularFile.Read(path, out var bytes, out var problem, MaxBytes, followLinks: true);
        if (outcome == FileReadOutcome.Missing) return (null, $"tessel3: cannot read the script '{path}': there is no such file");
        if (outcome == FileReadOutcome.Refused) return (null, $"tessel3: cannot read the script '{path}': {problem}");
        return Parse(new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF'), path, Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <param name="folder">The folder the script's screenshots go under: "" for the working folder, null for none.</param>
    public static (ScriptRunner? Runner, string? Error) Parse(string text, string source = "script", string? folder = "")
    {
        var steps = new List<(Command, Handler)>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
            var verb = parts[0].ToLowerInvariant();
            var args = new Arguments(parts.Length > 1 ? parts[1].Trim() : "");
            string? error;
            if (!Verbs.TryGetValue(verb, out var entry) && !RecordedVerbs.TryGetValue(verb, out entry)) error = $"unknown command '{ControlText.Shorten(parts[0])}'";
            else if (entry.Read(args) is { } handler)
            {
                steps.Add((new Command(i + 1, verb, args.Rest), handler));
                continue;
            }
            else error = $"'{verb}' {entry.Needs}" + (args.Rest.Length > 0 ? $", got '{ControlText.Shorten(args.Rest)}'" : "");
            return (null, $"tessel3: {source}:{i + 1}: {error}");
        }
        var runner = new ScriptRunner(source, steps, folder);
        return runner.LoadError is { } refused ? (null, refused) : (runner, null);
    }

    /// <summary>Runs the commands that are due before the next frame; returns when one needs frames to pass.</summary>
    public void BeforeFrame(IScriptTarget target)
    {
        if (Checks && _attached is not null) CheckEarlierFrames(_attached);
        if (Failure is not null || QuitRequested || StillWaiting(target.Engine)) return;
        while (_next < _steps.Count && Failure is null)
        {
            var (command, run) = _steps[_next++];
            _current = command;
            if (!run(this, target)) return;
        }
        // a recording from anyone may hold the game's quits, but only while it plays: the player's Quit works after
        if (Finished) target.Engine.App.HoldQuits = false;
    }

    private bool StillWaiting(Engine engine)
    {
        if (_waiting is null) return false;
        if (_waiting(engine)) return true;
        _waiting = null;
        return false;
    }

    // ---- the commands --------------------------------------------------------------

    private bool WaitSeconds(Engine engine, double seconds)
    {
        if (seconds <= 0) return true;
        double until = engine.Time.UnscaledTime + seconds;
        // A hair of slack so that 1.5 s at 1/30 s frames is 45 frames, not 46.
        _waiting = e => e.Time.UnscaledTime + 1e-6 < until;
        return false;
    }

    private bool WaitFrames(int frames)
    {
        int left = frames;
        _waiting = _ => --left > 0;
        return false;
    }

    private bool WaitFor(Engine engine, string name, double timeout)
    {
        if (engine.Find(name) is not null) return true;
        double deadline = engine.Time.UnscaledTime + timeout;
        _waiting = e =>
        {
            if (e.Find(name) is not null) return false;
            if (e.Time.UnscaledTime >= deadline)
                Fail($"no active object named '{name}' appeared within {timeout.ToString(CultureInfo.InvariantCulture)} s");
            return true;
        };
        return false;
    }

    private bool ClickCanvas(IScriptTarget target, Vector2 point)
    {
        UiTree.RefreshLayout(target.Engine);
        var canvases = UiTree.RootCanvases(target.Engine);
        if (canvases.Count == 0) return Fail("'click' needs a canvas in the scene");
        return Input(() => target.Click(canvases[^1].CanvasToScreen(point)));
    }

    private bool ClickUi(IScriptTarget target, string name)
    {
        if (!TryUiCentre(target.Engine, name, out var pixel, out var why)) return Fail(why);
        return Input(() => target.Click(pixel));
    }

    private bool PressWorld(IScriptTarget target, Vector2 point)
    {
        if (Camera.Main is not { } camera) return Fail("'press-world' needs a camera in the scene");
        return Input(() => target.Click(camera.WorldToScreen(new Vector3(point, 0), target.Engine.Screen)));
    }

    private bool Screenshot(IScriptTarget target, string path)
    {
        if (ScreenshotFolder is null)
        {
            Log.Info($"screenshot {path} skipped: a replay writes no files");
            return WaitFrames(1);
        }
        return Input(() => target.Screenshot(Path.Combine(ScreenshotFolder, path)));
    }

    /// <summary>Sends an input, then lets one frame pass so that the next command sees its effect.</summary>
    private bool Input(Action send)
    {
        _lastInput = _current;
        _lastInputFrame = -1;
        send();
        return WaitFrames(1);
    }

    private Monkey? _monkey;
    private int _earlierFindings;

    /// <summary>The script sends random input: the host opens no browser, whose pages the monkey could never leave.</summary>
    public bool RunsMonkey => _steps.Any(s => s.Command.Verb == "monkey");

    private bool RunMonkey(IScriptTarget target, int seed, double seconds, bool trace)
    {
        if (_monkey is { } earlier)
        {
            earlier.End(target.Engine);
            _earlierFindings += earlier.Findings;
        }
        var monkey = _monkey = new Monkey(seed, seconds, trace);
        _waiting = _ => monkey.Step(target);
        return false;
    }

    /// <summary>
    /// The host's run is over (the time was up, the game quit, a signal came): a monkey writes its summary.
    /// True when a monkey found something, and the run should fail.
    /// </summary>
    public bool RunEnded(Engine engine)
    {
        _monkey?.End(engine);
        return _earlierFindings + (_monkey?.Findings ?? 0) > 0;
    }

    private bool Quit()
    {
        QuitRequested = true;
        return false;
    }

    private bool Fail(string why)
    {
        Failure = $"tessel3: {_source}:{_current?.Line}: {why}";
        // the host prints it once, also when the log is off
        Log.Write(LogLevel.Error, Failure, console: false);
        return false;
    }

    /// <summary>The screen pixel at the centre of the active UI element with this name.</summary>
    public static bool TryUiCentre(Engine engine, string name, out Vector2 pixel, out string why)
    {
        pixel = default;
        UiTree.RefreshLayout(engine);
        var obj = engine.Find(name);
        if (obj is null) { why = $"no active UI element named '{name}'; {ClickableNames(engine)}"; return false; }
        var rect = obj.Transform.Rect;
        var canvas = obj.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) { why = $"'{name}' is not a UI element on a canvas"; return false; }
        var r = rect.WorldRect;
        pixel = canvas.CanvasToScreen(new Vector2((r.MinX + r.MaxX) / 2, (r.MinY + r.MaxY) / 2));
        why = "";
        return true;
    }

    /// <summary>The names a click could go to (active raycast targets, in draw order), for the message of a name that is not there.</summary>
    private static string ClickableNames(Engine engine, int max = 40)
    {
        var names = UiTree.Graphics(engine).Where(g => g.Graphic.RaycastTarget).Select(g => g.Graphic.SceneObject.Name).Distinct().ToList();
        if (names.Count == 0) return "no UI element takes clicks now";
        var shown = string.Join(", ", names.Take(max));
        return names.Count > max ? $"the ones that take clicks now: {shown} and {names.Count - max} more" : $"the ones that take clicks now: {shown}";
    }

    // ---- reading a line ------------------------------------------------------------

    /// <summary>A relative path that stays under the folder it is resolved in: not rooted, no "..", no empty or odd parts.</summary>
    private static bool IsInside(string path)
    {
        if (path.Length == 0 || Path.IsPathRooted(path) || path.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || path.Any(char.IsControl)) return false;
        var parts = path.Split('/', '\\');
        return parts.All(p => p.Length > 0 && p != ".." && p != ".");
    }

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        var n = name.ToUpperInvariant() switch { "ESC" => "ESCAPE", "RETURN" => "ENTER", var other => other };
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) n = "DIGIT" + n;
        return Enum.TryParse(n, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>What follows the command on its line, whole and split at white space.</summary>
    private readonly struct Arguments(string rest)
    {
        private readonly string[] _parts = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);

        public string Rest { get; } = rest;
        public int Count => _parts.Length;
        public string this[int i] => _parts[i];

        /// <summary>A finite number, or null.</summary>
        public double? Number(int i) =>
            double.TryParse(_parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;

        /// <summary>Digits only, or null.</summary>
        public int? Whole(int i) =>
            int.TryParse(_parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

        /// <summary>The words from the i-th on, joined by single spaces.</summary>
        public string From(int i) => string.Join(' ', _parts[i..]);

        public Vector2? Point() =>
            Count == 2 && Number(0) is { } x && Number(1) is { } y ? new Vector2((float)x, (float)y) : null;

        /// <summary>A width and a height from the i-th word on, each from 1 to the largest screen; null otherwise.</summary>
        public (int Width, int Height)? Size(int i = 0) =>
            Count >= i + 2 && Whole(i) is { } w && Whole(i + 1) is { } h && w is >= 1 and <= HostOptions.MaxSize && h is >= 1 and <= HostOptions.MaxSize
                ? (w, h) : null;
    }
}
