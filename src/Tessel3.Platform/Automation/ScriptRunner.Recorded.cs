using System.Globalization;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// The commands of a recorded run (see <see cref="RunRecorder"/>). At the head, what shapes the run before its
/// first frame: <c>seed N</c>, <c>language NAME</c>, <c>size W H</c>, <c>device ID</c>, <c>option --NAME [VALUE]</c>,
/// <c>file NAME BASE64</c> (a file of the data folder as the run found it; which options and files a recording
/// may carry the run's plan decides). Then, frame by frame:
/// <c>dt S...</c> (the frame times of the next frames; <c>S*K</c> repeats one K times), <c>frame N</c> (what
/// follows belongs to frame N: its inputs are sent just before it), <c>input ...</c> (one raw event, with no
/// frame after it), <c>expect KEY VALUE</c> and <c>result LINE</c> (what the game stated in that frame).
/// A script with frames or facts is checked as it runs: the first fact that differs from the recording, or an
/// input that cannot land where it landed, stops the run with a line naming the input.
/// </summary>
public sealed partial class ScriptRunner
{
    /// <summary>What a recording says about the run before its first frame.</summary>
    public sealed class RunHeader
    {
        public int? Seed { get; internal set; }
        public SystemLanguage? Language { get; internal set; }
        public (int Width, int Height)? Size { get; internal set; }
        public string? DeviceId { get; internal set; }
        /// <summary>The options that shape the game, each with its line.</summary>
        public List<HeadOption> Options { get; } = new();
        /// <summary>Files of the data folder as the recorded run found them, each with its line.</summary>
        public List<HeadFile> Files { get; } = new();

        /// <summary>The options as command-line words.</summary>
        public IEnumerable<string> OptionWords() =>
            Options.SelectMany(o => o.Value is null ? new[] { o.Name } : new[] { o.Name, o.Value });
    }

    /// <summary>An <c>option</c> line: the option's name and its value (null for a switch).</summary>
    public sealed record HeadOption(int Line, string Name, string? Value);

    /// <summary>A <c>file</c> line: the file's bare name and its bytes.</summary>
    public sealed record HeadFile(int Line, string Name, byte[] Bytes);

    private sealed record Expectation(int Line, string Key, string Value)
    {
        public bool Met { get; set; }
    }

    private static readonly HashSet<string> HeaderVerbs = new(StringComparer.Ordinal) { "seed", "language", "size", "device", "option", "file" };

    private static readonly Dictionary<string, Verb> RecordedVerbs = new(StringComparer.Ordinal)
    {
        ["seed"] = new("needs a whole number", a => a.Count == 1 && int.TryParse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? Nothing : null),
        ["language"] = new("needs a language name (for example English)", a => a.Count == 1 && Enum.TryParse<SystemLanguage>(a[0], out _) ? Nothing : null),
        ["size"] = new($"needs a width and a height in pixels, each from 1 to {HostOptions.MaxSize}", a => a.Count == 2 && a.Size() is not null ? Nothing : null),
        ["device"] = new($"needs a device identifier (one word of at most {MaxDeviceId} characters)", a => a.Count == 1 && a[0].Length <= MaxDeviceId ? Nothing : null),
        ["option"] = new("needs an option name starting with -- and its value if it takes one",
            a => a.Count >= 1 && a[0].StartsWith("--", StringComparison.Ordinal) ? Nothing : null),
        ["file"] = new("needs a file name and its bytes in base64",
            a => a.Count == 2 && IsPlainName(a[0]) && TryBase64(a[1], out _) ? Nothing : null),
        ["dt"] = new("needs frame times in seconds (S or S*COUNT)",
            a => FrameTimes(a) is { } times ? (r, _) => r.QueueFrameTimes(times) : null),
        ["frame"] = new("needs a frame number above 0",
            a => a.Count == 1 && a.Whole(0) is { } n && n > 0 ? (r, t) => r.WaitForFrame(t.Engine, n) : null),
        ["input"] = new("needs an event: keydown KEY, keyup KEY, pause, resume, resize W H, down|up|move ui U V PATH, down|up|move world X Y [hit NAME|miss]",
            ReadInput),
        ["move"] = new($"needs the window's new left and top in desktop pixels, each within ±{HostOptions.MaxSize}",
            a => a.Count == 2 && a.Number(0) is { } x && a.Number(1) is { } y && Math.Abs(x) <= HostOptions.MaxSize && Math.Abs(y) <= HostOptions.MaxSize
                ? (r, t) => r.Input(() => t.Move((int)x, (int)y)) : null),
        ["hold-quits"] = new("needs on or off",
            a => a.Count == 1 && a[0] is "on" or "off" ? (_, t) => { t.Engine.App.HoldQuits = a[0] == "on"; return true; } : null),
        ["expect"] = new("needs a key and a value", a => a.Count >= 2 ? Nothing : null),
        ["result"] = new("needs a line", a => a.Rest.Length > 0 ? Nothing : null),
    };

    private static readonly Handler Nothing = (_, _) => true;

    /// <summary>A device identifier is a few dozen characters.</summary>
    public const int MaxDeviceId = 256;

    private readonly RunHeader _header = new();
    private readonly Dictionary<int, List<Expectation>> _expected = new();
    /// <summary>The recorded frame times still to run, a run of equal ones as one entry; <see cref="_runLeft"/> of the first are left.</summary>
    private readonly Queue<(float Time, int Count)> _frameTimes = new();
    private int _runLeft;
    private Engine? _attached;
    private Command? _lastInput;
    private int _lastInputFrame = -1;
    private int _checkedBefore;
    private long _recordedFrames;

    /// <summary>The seed, language, size, device, options and files the script's recording began with.</summary>
    public RunHeader Header => _header;

    /// <summary>The script was recorded frame by frame: what the game states is compared with it.</summary>
    public bool Checks { get; private set; }

    /// <summary>
    /// Reads the head and the expected facts once the commands are known, and holds the script to its limits:
    /// a frame must have its frame times before it, and the frames it runs, waits included, stay within
    /// <see cref="MaxFrames"/>.
    /// </summary>
    private void ReadThrough()
    {
        int frame = 0;
        long recorded = 0, planned = 0;
        bool pastHead = false;
        foreach (var (command, _) in _steps)
        {
            var a = new Arguments(command.Arguments);
            string? wrong = null;
            if (HeaderVerbs.Contains(command.Verb))
            {
                if (pastHead) wrong = $"'{command.Verb}' belongs at the head of the script, before its first frame";
                else ReadHeader(command, a);
            }
            else
            {
                pastHead = true;
                switch (command.Verb)
                {
                    case "dt":
                        recorded += FrameTimes(a)!.Sum(run => (long)run.Count);
                        break;
                    case "frame":
                        frame = a.Whole(0)!.Value;
                        Checks = true;
                        if (frame > recorded + 1)
                            wrong = $"frame {frame} lies beyond the recorded frame times ({recorded} frames up to here)";
                        break;
                    case "frames":
                        planned += a.Whole(0)!.Value;
                        break;
                    case "wait":
                        planned += (long)Math.Ceiling(a.Number(0)!.Value * 30);
                        break;
                    case "monkey":
                        planned += (long)Math.Ceiling(a.Number(1)!.Value * 30);
                        break;
                    case "wait-for":
                        planned += (long)Math.Ceiling((a.Count == 2 ? a.Number(1)!.Value : 10) * 30);
                        break;
                    case "expect":
                        Expect(frame, command.Line, a[0], command.Arguments[a[0].Length..].Trim());
                        break;
                    case "result":
                        Expect(frame, command.Line, RunFacts.ResultKey, command.Arguments);
                        break;
                }
                if (wrong is null && recorded + planned > MaxFrames)
                    wrong = $"the script runs more than {MaxFrames} frames (its frame times, frames and waits at 30 a second)";
            }
            if (wrong is null) continue;
            LoadError = $"tessel3: {_source}:{command.Line}: {wrong}";
            return;
        }
        _recordedFrames = recorded;
    }

    /// <summary>Why the script cannot be run (a head line after the first frame, a limit passed); null when it can.</summary>
    private string? LoadError { get; set; }

    private void Expect(int frame, int line, string key, string value)
    {
        Checks = true;
        if (!_expected.TryGetValue(frame, out var list)) _expected[frame] = list = new();
        list.Add(new Expectation(line, key, value));
    }

    private void ReadHeader(Command command, Arguments a)
    {
        switch (command.Verb)
        {
            case "seed": _header.Seed = int.Parse(a[0], NumberStyles.Integer, CultureInfo.InvariantCulture); break;
            case "language": _header.Language = Enum.Parse<SystemLanguage>(a[0]); break;
            case "size": _header.Size = a.Size(); break;
            case "device": _header.DeviceId = a[0]; break;
            case "option":
                // the value is the rest of the line, so that one with spaces comes back whole; "--name=value" is one too
                var value = a.Rest[a[0].Length..].Trim();
                var (name, inline) = a[0].IndexOf('=') is > 2 and var eq ? (a[0][..eq], a[0][(eq + 1)..] + (value.Length > 0 ? " " + value : "")) : (a[0], value);
                _header.Options.Add(new HeadOption(command.Line, name, inline.Length > 0 ? inline : null));
                break;
            case "file":
                TryBase64(a[1], out var bytes);
                _header.Files.RemoveAll(f => f.Name == a[0]);
                _header.Files.Add(new HeadFile(command.Line, a[0], bytes));
                break;
        }
    }

    /// <summary>
    /// Hooks the script to the engine before the game is set up, so that facts stated while it sets up are
    /// checked too.
    /// </summary>
    public void Attach(Engine engine)
    {
        if (!Checks || ReferenceEquals(_attached, engine)) return;
        _attached = engine;
        engine.Facts.Stated += OnStated;
    }

    /// <summary>The recorded frame time of the frame about to run, or null when the script has none left.</summary>
    public float? NextFrameTime()
    {
        if (_frameTimes.Count == 0) return null;
        var (time, count) = _frameTimes.Peek();
        if (_runLeft == 0) _runLeft = count;
        if (--_runLeft == 0) _frameTimes.Dequeue();
        return time;
    }

    /// <summary>Before each frame: every fact expected in an earlier frame must have come.</summary>
    private void CheckEarlierFrames(Engine engine)
    {
        int upTo = engine.Time.FrameCount;
        for (int f = _checkedBefore; f <= upTo && Failure is null; f++)
        {
            if (!_expected.TryGetValue(f, out var list)) continue;
            var missing = list.FirstOrDefault(e => !e.Met);
            if (missing is not null)
                Depart(missing.Line, f, $"the recorded {Describe(missing.Key, missing.Value)} did not come");
        }
        _checkedBefore = upTo + 1;
    }

    private void OnStated(string key, string value)
    {
        if (Failure is not null || _attached is null) return;
        int frame = _attached.Time.FrameCount;
        var list = _expected.GetValueOrDefault(frame);
        var expected = list?.FirstOrDefault(e => !e.Met && e.Key == key);
        if (expected is null)
        {
            Depart(_lastInput?.Line ?? 0, frame, $"the game stated {Describe(key, value)}, which the recording does not have");
            return;
        }
        if (expected.Value != value)
        {
            Depart(expected.Line, frame, $"{Describe(key, expected.Value)} was recorded, now '{value}'");
            return;
        }
        expected.Met = true;
    }

    /// <summary>
    /// After the game quit of itself: a recording that runs on past that frame departs there, as does a fact of
    /// the last frame that did not come. A quit the recording held never gets here, nor does its own closing quit.
    /// </summary>
    public void GameQuit(Engine engine)
    {
        if (!Checks || Failure is not null || QuitRequested) return;
        CheckEarlierFrames(engine);
        int frame = engine.Time.FrameCount;
        if (frame < _recordedFrames)
            Depart(_current?.Line ?? 0, frame, $"the game quit at frame {frame}, while the recording runs to frame {_recordedFrames}");
    }

    private static string Describe(string key, string value) => key == RunFacts.ResultKey ? $"result '{value}'" : $"{key} '{value}'";

    /// <summary>Stops the run where it parts from the recording, naming the line and the input before it.</summary>
    private void Depart(int line, int frame, string why)
    {
        if (Failure is not null) return;
        var after = _lastInput is { } input ? $", after the input on line {input.Line} ({input.Verb} {input.Arguments})" : "";
        Failure = $"tessel3: the replay departs from the recording at {_source}:{line} (frame {frame}){after}: {why}";
        Log.Write(LogLevel.Error, Failure, console: false);
    }

    // ---- the commands --------------------------------------------------------------

    private bool QueueFrameTimes(List<(float, int)> runs)
    {
        foreach (var run in runs) _frameTimes.Enqueue(run);
        return true;
    }

    private bool WaitForFrame(Engine engine, int frame)
    {
        int next = engine.Time.FrameCount + 1;
        if (frame == next) return true;
        if (frame < next) return Fail($"frame {frame} is already past (the next frame is {next})");
        _waiting = e => e.Time.FrameCount + 1 < frame;
        return false;
    }

    private static Handler? ReadInput(Arguments a)
    {
        if (a.Count == 0) return null;
        switch (a[0])
        {
            case "keydown" or "keyup" when a.Count == 2 && TryKey(a[1], out var key):
                var kind = a[0] == "keydown" ? InputKind.KeyDown : InputKind.KeyUp;
                return (r, t) => r.Send(t, new InputEvent(kind, default, key));
            case "pause" or "resume" when a.Count == 1:
                var app = a[0] == "pause" ? InputKind.AppPaused : InputKind.AppResumed;
                return (r, t) => r.Send(t, new InputEvent(app, default));
            case "resize" when a.Count == 3 && a.Size(1) is var (w, h):
                return (r, t) =>
                {
                    r.NoteInput(t.Engine);
                    t.Resize(w, h);
                    return true;
                };
        }
        if (a.Count < 4 || PointerKind(a[0]) is not { } pointer) return null;
        if (a[1] == "ui")
        {
            if (a.Count < 5 || a.Number(2) is not { } u || a.Number(3) is not { } v) return null;
            var path = a.From(4);
            var at = new Vector2((float)u, (float)v);
            return (r, t) => r.Send(t, new InputEvent(pointer, default, Key.None, new UiInputTarget(path, at) { Departed = r.InputDeparted() }));
        }
        if (a[1] != "world" || a.Number(2) is not { } x || a.Number(3) is not { } y) return null;
        var point = new Vector2((float)x, (float)y);
        string? hit = null;
        bool check = false;
        if (a.Count == 5 && a[4] == "miss") check = true;
        else if (a.Count >= 6 && a[4] == "hit") { hit = a.From(5); check = true; }
        else if (a.Count != 4) return null;
        return (r, t) => r.Send(t, new InputEvent(pointer, default, Key.None, new WorldInputTarget(point, hit, check) { Departed = r.InputDeparted() }));
    }

    private static InputKind? PointerKind(string word) => word switch
    {
        "down" => InputKind.PointerDown,
        "up" => InputKind.PointerUp,
        "move" => InputKind.PointerMove,
        _ => null,
    };

    /// <summary>An input event goes straight into the queue, with no frame after it: the next line may send another.</summary>
    private bool Send(IScriptTarget target, InputEvent e)
    {
        NoteInput(target.Engine);
        target.Engine.Input.Enqueue(e);
        return true;
    }

    /// <summary>A departure names the first input of the last frame that had any: the one that set it off.</summary>
    private void NoteInput(Engine engine)
    {
        int frame = engine.Time.FrameCount;
        if (frame == _lastInputFrame) return;
        _lastInputFrame = frame;
        _lastInput = _current;
    }

    /// <summary>What a recorded input says when it cannot land: the run stops at its line.</summary>
    private Action<string> InputDeparted()
    {
        var input = _current;
        return why =>
        {
            if (Failure is not null) return;
            var frame = _attached?.Time.FrameCount ?? 0;
            Failure = $"tessel3: the replay departs from the recording at {_source}:{input?.Line} (frame {frame}), at the input '{input?.Verb} {input?.Arguments}': {why}";
            Log.Write(LogLevel.Error, Failure, console: false);
        };
    }

    // ---- reading ----------------------------------------------------------------------

    /// <summary>The frame times of a <c>dt</c> line as runs of equal times; null when a word is wrong.</summary>
    private static List<(float Time, int Count)>? FrameTimes(Arguments a)
    {
        if (a.Count == 0) return null;
        var runs = new List<(float, int)>(a.Count);
        for (int i = 0; i < a.Count; i++)
        {
            var word = a[i];
            int count = 1;
            int star = word.IndexOf('*');
            if (star > 0)
            {
                if (!int.TryParse(word.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out count) || count <= 0 || count > MaxFrames) return null;
                word = word[..star];
            }
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > 10) return null;
            runs.Add((s, count));
        }
        return runs;
    }

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name is not "." and not "..";

    private static bool TryBase64(string text, out byte[] bytes)
    {
        try
        {
            bytes = Convert.FromBase64String(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = Array.Empty<byte>();
            return false;
        }
    }
}
