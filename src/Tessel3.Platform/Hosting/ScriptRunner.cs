/*
 * Turns a text script into a checked list of commands and plays it against a running engine
 * between frames. Load and Parse give a runner only when each line parsed, so syntax errors stop a
 * run before it starts. The host then calls BeforeFrame once before each frame. That call first
 * settles whatever the previous command is waiting for, then carries out commands through the
 * IScriptTarget until one needs frames to pass. The runner ends nothing itself: the host has to
 * read Failure, QuitRequested and Finished and leave its loop.
 */
using System.Globalization;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// Timed inputs read from a text file, one command a line, run between frames by either host:
/// <c>wait S</c> (seconds of the engine's unscaled clock), <c>frames N</c>, <c>click X Y</c> (canvas units),
/// <c>click-ui NAME</c>, <c>press-world X Y</c>, <c>key NAME</c>, <c>resize W H</c>, <c>screenshot PATH</c>,
/// <c>wait-for NAME [S]</c> (until an active object has that name), <c>quit</c>; <c># comment</c>.
/// Every input is followed by one frame so that the next command sees its effect.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Line is the 1-based line in the script text, kept so that a failure during the run can point
    /// back to it.
    /// </summary>
    public abstract record Command(int Line);
    public sealed record WaitSeconds(int Line, double Seconds) : Command(Line);
    public sealed record WaitFrames(int Line, int Frames) : Command(Line);
    public sealed record WaitFor(int Line, string Name, double Timeout) : Command(Line);
    public sealed record ClickCanvas(int Line, Vector2 Point) : Command(Line);
    public sealed record ClickUi(int Line, string Name) : Command(Line);
    public sealed record PressWorld(int Line, Vector2 Point) : Command(Line);
    public sealed record PressKey(int Line, Key Key) : Command(Line);
    public sealed record Resize(int Line, int Width, int Height) : Command(Line);
    public sealed record Screenshot(int Line, string Path) : Command(Line);
    public sealed record Quit(int Line) : Command(Line);

    private readonly List<Command> _commands;
    private readonly string _source;
    /// <summary>
    /// Index of the next command to start. It moves on before the command runs, so a command that
    /// is waiting or has failed is already behind it.
    /// </summary>
    private int _next;
    /// <summary>
    /// Frames that must still pass before the next command. Inputs set it to 1, which gives the
    /// engine one frame to handle them.
    /// </summary>
    private int _framesLeft;
    /// <summary>
    /// Engine time at which the current wait ends. NaN means no wait, and has to be tested with
    /// IsNaN because NaN never equals itself.
    /// </summary>
    private double _waitUntil = double.NaN;
    private WaitFor? _waitingFor;

    private ScriptRunner(string source, List<Command> commands)
    {
        _source = source;
        _commands = commands;
    }

    public IReadOnlyList<Command> Commands => _commands;
    /// <summary>
    /// Reaching the end of the list is not enough, because the last command may still be waiting
    /// for frames, time or an object. A wait-for that timed out keeps this false, so a host must
    /// check Failure as well.
    /// </summary>
    public bool Finished => _next >= _commands.Count && _framesLeft == 0 && double.IsNaN(_waitUntil) && _waitingFor is null;
    /// <summary>Set when a command could not be carried out; the host stops the run.</summary>
    public string? Failure { get; private set; }
    public bool QuitRequested { get; private set; }

    public static (ScriptRunner? Runner, string? Error) Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unreadable file becomes an error value like a syntax error, so the caller has one
            // way to report both.
            return (null, $"tessel3: cannot read the script '{path}': {ex.Message}");
        }
        return Parse(text, path);
    }

    public static (ScriptRunner? Runner, string? Error) Parse(string text, string source = "script")
    {
        var list = new List<Command>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            // Skipped lines still count in the numbering. A # starts a comment only at the
            // beginning of a line: "click-ui Play # now" looks for an element named "Play # now".
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var (command, error) = ParseLine(i + 1, line);
            if (error is not null) return (null, $"tessel3: {source}:{i + 1}: {error}");
            list.Add(command!);
        }
        return (new ScriptRunner(source, list), null);
    }

    private static (Command?, string?) ParseLine(int n, string line)
    {
        // Splits at white space into the verb and the untouched remainder, so names and paths
        // taken from rest may contain spaces. The caller passes a trimmed, non-empty line, so
        // parts[0] exists.
        var parts = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
        var verb = parts[0].ToLowerInvariant();
        var rest = parts.Length > 1 ? parts[1].Trim() : "";
        var args = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (verb)
        {
            case "wait":
                return args.Length == 1 && TryFloat(args[0], out var s) && s >= 0
                    ? (new WaitSeconds(n, s), null) : (null, $"'wait' needs seconds (a number of 0 or more), got '{rest}'");
            case "frames":
                // NumberStyles.None allows digits only, so "+3", "-3" and "3.0" are all refused.
                return args.Length == 1 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0
                    ? (new WaitFrames(n, f), null) : (null, $"'frames' needs a whole number above 0, got '{rest}'");
            case "wait-for":
                // Without seconds the limit is 10. The name is a single word here, because a
                // second word is read as the limit: "wait-for Play Button" is an error.
                if (args.Length == 1) return (new WaitFor(n, args[0], 10), null);
                return args.Length == 2 && TryFloat(args[1], out var t) && t > 0
                    ? (new WaitFor(n, args[0], t), null) : (null, $"'wait-for' needs an object name and optional seconds, got '{rest}'");
            case "click":
            case "press-world":
                if (args.Length != 2 || !TryFloat(args[0], out var x) || !TryFloat(args[1], out var y))
                    return (null, $"'{verb}' needs two numbers X Y, got '{rest}'");
                return verb == "click" ? (new ClickCanvas(n, new Vector2((float)x, (float)y)), null) : (new PressWorld(n, new Vector2((float)x, (float)y)), null);
            case "click-ui":
                return rest.Length > 0 ? (new ClickUi(n, rest), null) : (null, "'click-ui' needs the name of a UI element");
            case "key":
                return args.Length == 1 && TryKey(args[0], out var key)
                    ? (new PressKey(n, key), null) : (null, $"'key' needs a key name (for example ESCAPE, SPACE, A, 1, F1), got '{rest}'");
            case "resize":
                return args.Length == 2 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w > 0 && h > 0
                    ? (new Resize(n, w, h), null) : (null, $"'resize' needs a width and a height in pixels, got '{rest}'");
            case "screenshot":
                return rest.Length > 0 ? (new Screenshot(n, rest), null) : (null, "'screenshot' needs a file path");
            case "quit":
                return rest.Length == 0 ? (new Quit(n), null) : (null, "'quit' takes nothing after it");
            default:
                return (null, $"unknown command '{parts[0]}'");
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine. The finite check
    /// refuses "NaN" and "Infinity", which the parser itself accepts.
    /// </summary>
    private static bool TryFloat(string s, out double v) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v);

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        var n = name.ToUpperInvariant() switch { "ESC" => "ESCAPE", "RETURN" => "ENTER", var other => other };
        // Enum.TryParse reads a bare number as a member's numeric value, so "1" is turned into
        // "DIGIT1" to be matched by name.
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) n = "DIGIT" + n;
        // IsDefined turns away numbers that parse but belong to no member of Key.
        return Enum.TryParse(n, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    /// <summary>Runs the commands that are due before the next frame; returns when one needs frames to pass.</summary>
    public void BeforeFrame(IScriptTarget target)
    {
        // A failure or quit is final: later calls start no more commands.
        if (Failure is not null || QuitRequested) return;
        var engine = target.Engine;
        // The frame after the call that set the count is the first one. With "frames 3" the next
        // calls lower it to 2 and 1 and return, and the third reaches 0 and goes on, so exactly
        // three frames have run.
        if (_framesLeft > 0) { _framesLeft--; if (_framesLeft > 0) return; }
        if (!double.IsNaN(_waitUntil))
        {
            // A hair of slack so that 1.5 s at 1/30 s frames is 45 frames, not 46.
            if (engine.Time.UnscaledTime + 1e-6 < _waitUntil) return;
            _waitUntil = double.NaN;
        }
        if (_waitingFor is { } wf)
        {
            // The object is looked up before the deadline is tested, so one that appears just as
            // the time runs out still counts.
            if (engine.Find(wf.Name) is null)
            {
                if (engine.Time.UnscaledTime < _waitForDeadline) return;
                Fail(wf, $"no active object named '{wf.Name}' appeared within {wf.Timeout.ToString(CultureInfo.InvariantCulture)} s");
                return;
            }
            _waitingFor = null;
        }

        while (_next < _commands.Count)
        {
            // Commands that need no time, such as "wait 0" or a wait-for whose object is already
            // there, continue the loop and cost no frame. The others return.
            var c = _commands[_next++];
            switch (c)
            {
                case WaitSeconds w:
                    if (w.Seconds <= 0) continue;
                    _waitUntil = engine.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitFrames wfr:
                    _framesLeft = wfr.Frames;
                    return;
                case WaitFor wf2:
                    if (engine.Find(wf2.Name) is not null) continue;
                    _waitingFor = wf2;
                    _waitForDeadline = engine.Time.UnscaledTime + wf2.Timeout;
                    return;
                case ClickCanvas cc:
                    {
                        UiTree.RefreshLayout(engine);
                        var canvases = UiTree.RootCanvases(engine);
                        if (canvases.Count == 0) { Fail(c, "'click' needs a canvas in the scene"); return; }
                        // The point is in the units of the last root canvas in the list, which
                        // converts it to a screen pixel.
                        target.Click(canvases[^1].CanvasToScreen(cc.Point));
                        _framesLeft = 1;
                        return;
                    }
                case ClickUi cu:
                    {
                        if (!TryUiCentre(engine, cu.Name, out var pixel, out var why)) { Fail(c, why); return; }
                        target.Click(pixel);
                        _framesLeft = 1;
                        return;
                    }
                case PressWorld pw:
                    {
                        var camera = Camera.Main;
                        if (camera is null) { Fail(c, "'press-world' needs a camera in the scene"); return; }
                        // The script gives only X and Y, so the point is taken on the world plane
                        // z = 0.
                        target.Click(camera.WorldToScreen(new Vector3(pw.Point, 0), engine.Screen));
                        _framesLeft = 1;
                        return;
                    }
                case PressKey pk:
                    target.PressKey(pk.Key);
                    _framesLeft = 1;
                    return;
                case Resize r:
                    target.Resize(r.Width, r.Height);
                    _framesLeft = 1;
                    return;
                case Screenshot sh:
                    target.Screenshot(sh.Path);
                    _framesLeft = 1;
                    return;
                case Quit:
                    // Commands after quit are not reached, and no frame is requested: the headless
                    // loop breaks before its next step.
                    QuitRequested = true;
                    return;
            }
        }
    }

    /// <summary>
    /// Has a meaning only while _waitingFor is set. It is on the engine's unscaled clock, like
    /// _waitUntil.
    /// </summary>
    private double _waitForDeadline;

    /// <summary>
    /// Records the reason with the script's name and line, and logs it. The caller must return
    /// straight afterwards, since this does not stop the command loop.
    /// </summary>
    private void Fail(Command c, string why)
    {
        Failure = $"tessel3: {_source}:{c.Line}: {why}";
        Log.Error(Failure);
    }

    /// <summary>The screen pixel at the centre of the active UI element with this name.</summary>
    public static bool TryUiCentre(Engine engine, string name, out Vector2 pixel, out string why)
    {
        pixel = default;
        // Runs before the rectangle is read, so that the centre comes from a refreshed layout.
        UiTree.RefreshLayout(engine);
        var obj = engine.Find(name);
        if (obj is null) { why = $"no active UI element named '{name}'"; return false; }
        var rect = obj.Transform.Rect;
        var canvas = obj.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) { why = $"'{name}' is not a UI element on a canvas"; return false; }
        var r = rect.WorldRect;
        // The midpoint is worked out in the rectangle's coordinates and then converted: edges at
        // 100 and 300 give 200. On failure pixel stays at its default and why holds the reason.
        pixel = canvas.CanvasToScreen(new Vector2((r.MinX + r.MaxX) / 2, (r.MinY + r.MaxY) / 2));
        why = "";
        return true;
    }
}
