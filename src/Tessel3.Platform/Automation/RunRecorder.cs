using System.Globalization;
using System.Text;

namespace Tessel3.Platform;

/// <summary>
/// Writes a run down as a script that --script and --replay play back: the head (seed, language, screen size,
/// device, the options that shape the game, the data folder's files as the run found them), then every frame
/// time, every input as it was handled (keys as keys; a pointer as the UI element it met and the point inside
/// it, or the world point and what the press reached), and every fact the game stated, each under its frame.
/// Inputs are kept in canvas and world terms, so a recording made in the window replays headless. A file that
/// stops taking what is written (a full disk) is given up with one line, and the run goes on without it.
/// </summary>
public sealed class RunRecorder : IDisposable
{
    /// <summary>Frame times are written in blocks of this many frames, each before the lines of its frames.</summary>
    public const int Block = 30;

    private readonly TextWriter _out;
    private readonly TextWriter _errors;
    private readonly List<float> _times = new();
    private readonly List<string> _lines = new();
    private Engine? _engine;
    private int _marked;
    private (int Width, int Height) _screen;
    private bool _holdQuits;
    private bool _done;
    private bool _broken;

    private RunRecorder(TextWriter output, TextWriter? errors)
    {
        _out = output;
        _errors = errors ?? Console.Error;
    }

    public string? Path { get; private init; }

    /// <summary>False once the file stopped taking what is written: the recording was given up.</summary>
    public bool Writing => !_broken;

    /// <summary>
    /// Creates the file (a new one readable by the player alone, 0600: it holds the saved game); null and the
    /// message when it cannot be made. Later write failures go to <paramref name="errors"/>, standard error by default.
    /// </summary>
    public static (RunRecorder? Recorder, string? Error) Create(string path, TextWriter? errors = null)
    {
        try
        {
            var full = System.IO.Path.GetFullPath(path);
            var dir = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var writer = new StreamWriter(new FileStream(full, PrivateFile.Options(FileMode.Create, FileAccess.Write, FileShare.Read)), new UTF8Encoding(false)) { NewLine = "\n" };
            return (new RunRecorder(writer, errors) { Path = full }, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"tessel3: cannot write the recording '{path}': {ex.Message}");
        }
    }

    /// <summary>A recorder writing to any text writer (tests).</summary>
    public static RunRecorder To(TextWriter output, TextWriter? errors = null) => new(output, errors);

    /// <summary>The head of the script, before the engine runs a frame.</summary>
    public void WriteHead(int seed, SystemLanguage language, int width, int height, string deviceId,
        IReadOnlyList<(string Name, string? Value)> options, IReadOnlyDictionary<string, byte[]> files) => Guard(() =>
    {
        _out.WriteLine("# Tessel 3 recording: play it back with --replay FILE (add --headless for no window)");
        _out.WriteLine("seed " + seed.ToString(CultureInfo.InvariantCulture));
        _out.WriteLine("language " + language);
        _out.WriteLine($"size {width.ToString(CultureInfo.InvariantCulture)} {height.ToString(CultureInfo.InvariantCulture)}");
        if (deviceId.Length > 0 && !deviceId.Any(c => char.IsWhiteSpace(c) || char.IsControl(c))) _out.WriteLine("device " + deviceId);
        // a value is the rest of its line, spaces and all
        foreach (var (name, value) in options) _out.WriteLine(value is null ? $"option {name}" : $"option {name} {value}");
        foreach (var (name, bytes) in files) _out.WriteLine($"file {name} {Convert.ToBase64String(bytes)}");
        _out.Flush();
    });

    /// <summary>Listens to the engine's inputs and facts from now on (before the game is set up).</summary>
    public void Attach(Engine engine)
    {
        _engine = engine;
        _screen = (engine.Screen.Width, engine.Screen.Height);
        engine.Input.Handled += OnInput;
        engine.Facts.Stated += OnFact;
    }

    /// <summary>Just before the engine runs a frame, with that frame's time.</summary>
    public void BeforeFrame(float dt)
    {
        if (_engine is null || _done) return;
        int frame = _engine.Time.FrameCount + 1;
        if (_times.Count == Block) Flush();
        var screen = (_engine.Screen.Width, _engine.Screen.Height);
        if (screen != _screen)
        {
            _screen = screen;
            Add(frame, $"input resize {screen.Width.ToString(CultureInfo.InvariantCulture)} {screen.Height.ToString(CultureInfo.InvariantCulture)}");
        }
        // a monkey holds the game's quits: the replay must too, or it would end where the recorded run went on
        if (_engine.App.HoldQuits != _holdQuits)
        {
            _holdQuits = _engine.App.HoldQuits;
            Add(frame, _holdQuits ? "hold-quits on" : "hold-quits off");
        }
        _times.Add(dt);
    }

    /// <summary>Ends the script: the run stops before the frame it would have run next.</summary>
    public void Finish()
    {
        if (_done) return;
        Flush();
        if (_engine is not null)
        {
            int next = _engine.Time.FrameCount + 1;
            Guard(() => _out.WriteLine("frame " + next.ToString(CultureInfo.InvariantCulture)));
            _engine.Input.Handled -= OnInput;
            _engine.Facts.Stated -= OnFact;
        }
        Guard(() =>
        {
            _out.WriteLine("quit");
            _out.Flush();
        });
        _done = true;
    }

    public void Dispose()
    {
        Finish();
        // what the writer still holds cannot reach a file that failed
        try { _out.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes unless the recording was given up; the first failure gives it up, with one line.</summary>
    private void Guard(Action write)
    {
        if (_broken) return;
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _broken = true;
            var line = $"tessel3: the recording '{Path}' cannot be written ({ex.Message}); the game goes on without it";
            Log.Write(LogLevel.Error, line, console: false);
            _errors.WriteLine(ControlText.Escape(line));
        }
    }

    private void OnInput(InputLanding landing)
    {
        var e = landing.Event;
        string? line = e.Kind switch
        {
            InputKind.KeyDown => "input keydown " + KeyName(e.Key),
            InputKind.KeyUp => "input keyup " + KeyName(e.Key),
            InputKind.AppPaused => "input pause",
            InputKind.AppResumed => "input resume",
            _ => Pointer(landing),
        };
        if (line is not null) Add(_engine!.Time.FrameCount, line);
    }

    private static string? Pointer(InputLanding landing)
    {
        var kind = landing.Event.Kind switch { InputKind.PointerDown => "down", InputKind.PointerUp => "up", _ => "move" };
        // a move matters only while a UI press is under way: it can leave the pressed button
        if (kind == "move" && !landing.Held) return null;
        if (landing.Ui is { } ui) return $"input {kind} ui {R(landing.UiAt.X)} {R(landing.UiAt.Y)} {UiPath.Of(ui)}";
        if (landing.World is not { } w) return null;
        var at = $"input {kind} world {R(w.X)} {R(w.Y)}";
        if (kind != "down") return at;
        return landing.WorldHit is { } hit ? at + " hit " + hit.Name : at + " miss";
    }

    private void OnFact(string key, string value)
    {
        var line = key == RunFacts.ResultKey ? "result " + value : $"expect {key} {value}";
        Add(_engine!.Time.FrameCount, line);
    }

    private void Add(int frame, string line)
    {
        if (_done) return;
        if (frame > 0 && frame != _marked)
        {
            _lines.Add("frame " + frame.ToString(CultureInfo.InvariantCulture));
            _marked = frame;
        }
        // one line each: a control character in a fact's value would break the line or the terminal
        _lines.Add(string.Create(line.Length, line, (span, text) =>
        {
            for (int i = 0; i < text.Length; i++) span[i] = char.IsControl(text[i]) ? ' ' : text[i];
        }));
    }

    private void Flush()
    {
        Guard(() =>
        {
            if (_times.Count > 0) _out.WriteLine("dt " + FrameTimes(_times));
            foreach (var l in _lines) _out.WriteLine(l);
            _out.Flush();
        });
        _times.Clear();
        _lines.Clear();
    }

    /// <summary>The times in round-trip form, a run of equal ones as "S*K".</summary>
    public static string FrameTimes(IReadOnlyList<float> times)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < times.Count;)
        {
            int j = i;
            while (j < times.Count && times[j].Equals(times[i])) j++;
            if (sb.Length > 0) sb.Append(' ');
            sb.Append(R(times[i]));
            if (j - i > 1) sb.Append('*').Append((j - i).ToString(CultureInfo.InvariantCulture));
            i = j;
        }
        return sb.ToString();
    }

    private static string KeyName(Key key) => key.ToString().ToUpperInvariant();

    private static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
