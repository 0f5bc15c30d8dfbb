using System.Globalization;
using System.Text;

namespace Tessel3.Platform;

/// <summary>
/// The options of the game executable, for players and for automation. Options the host does not know are
/// accepted only when the game registered them; they are passed on in <see cref="Extra"/> and in the
/// engine's settings (name without the dashes, value or "true").
/// </summary>
public sealed class HostOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    /// <summary>Largest width or height of a screen, from --size, a recording or a resize.</summary>
    public const int MaxSize = 16384;
    /// <summary>Frames a benchmark times at most: their times are kept, so a slip of the keyboard must not ask for gigabytes.</summary>
    public const int MaxBenchFrames = 1_000_000;
    /// <summary>Tiles the demo scene makes at most: each is a scene object of its own.</summary>
    public const int MaxDemoTiles = 100_000;

    /// <summary>An option of the game that the host passes on.</summary>
    /// <param name="ShapesGame">
    /// Whether the option changes only the game itself (no file, folder or length of the run), so a recording
    /// keeps it and a recording or script may carry it; a log switch does not shape the game.
    /// </param>
    /// <param name="WritesData">
    /// Whether the option writes into the data folder (a fresh record): unless the command line names a folder,
    /// the run then keeps its files in a temporary one, so the player's own are never replaced.
    /// </param>
    /// <param name="ValueOptional">With a value, the option may stand alone too (its setting is then empty).</param>
    public sealed record ExtraOption(string Name, bool TakesValue, string Help = "", bool ShapesGame = true, bool WritesData = false,
        bool ValueOptional = false);

    /// <summary>The options, or the message to print when the command line is wrong.</summary>
    public sealed record ParseResult(HostOptions? Options, string? Error, bool HelpRequested = false, bool VersionRequested = false)
    {
        public bool Ok => Options is not null && Error is null && !HelpRequested && !VersionRequested;
    }

    public string? DataDir { get; private set; }
    public string? Channel { get; private set; }
    public int? Seed { get; private set; }
    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>Run this many frames, then quit.</summary>
    public int? Frames { get; private set; }
    /// <summary>A PNG of the last frame.</summary>
    public string? Screenshot { get; private set; }
    public string? Script { get; private set; }
    /// <summary>Write the run down as a script that --replay plays back.</summary>
    public string? Record { get; private set; }
    /// <summary>Play a recorded run back, checking it against the recording.</summary>
    public string? Replay { get; private set; }
    /// <summary>True when --size was given (else the window may take its kept size).</summary>
    public bool SizeGiven { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Run the host's own demo scene instead of the game.</summary>
    public bool Demo { get; private set; }
    /// <summary>Tiles on the demo board (the frame-time benchmark uses 300).</summary>
    public int DemoTiles { get; private set; } = 12;
    /// <summary>Time this many frames once the game has settled, print median and spread, then quit.</summary>
    public int? BenchFrames { get; private set; }
    /// <summary>Time this many frames of the host's plain raylib scene (after the game's, when those are timed too).</summary>
    public int? BenchBaseline { get; private set; }
    /// <summary>Registered game options in command-line order, values after their names.</summary>
    public List<string> Extra { get; } = new();
    /// <summary>A game option that writes into the data folder was given.</summary>
    public bool WritesData { get; private set; }

    // the game options that shape the game, in command-line order, for recordings
    private readonly List<(string Name, string? Value)> _shaping = new();

    private readonly Dictionary<string, string> _extraSettings = new();

    /// <summary>The options a recording keeps, each with its value (null for a switch): the channel and the game's own that shape it.</summary>
    public List<(string Name, string? Value)> GameShaping()
    {
        var options = new List<(string, string?)>();
        if (Channel is not null) options.Add(("--channel", Channel));
        options.AddRange(_shaping);
        return options;
    }

    /// <summary>
    /// Whether a recording or a script may carry the option: only those that shape the game (seed, channel, size
    /// and the game's own, such as the level), never one that names a path, writes a file or sets how long the
    /// run lasts.
    /// </summary>
    public static bool MayCarry(string name, IEnumerable<ExtraOption>? extras) =>
        CarriedNames(extras).Contains(Normalize(SplitInline(name).Name));

    /// <summary>The options a recording or a script may carry, for messages.</summary>
    public static IReadOnlyList<string> CarriedNames(IEnumerable<ExtraOption>? extras)
    {
        var hostNames = HostTable.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        return HostTable.Where(t => t.Carried).Select(t => t.Name)
            .Concat((extras ?? Array.Empty<ExtraOption>()).Where(e => e.ShapesGame).Select(e => Normalize(e.Name)).Where(n => !hostNames.Contains(n)))
            .ToList();
    }

    /// <summary>The engine settings made from the options: "channel" when given, and the game's options.</summary>
    public Dictionary<string, string> ToSettings()
    {
        var settings = new Dictionary<string, string>(_extraSettings);
        if (Channel is not null) settings["channel"] = Channel;
        return settings;
    }

    public static HostOptions Defaults() => new();

    /// <summary>
    /// One option: its name, the placeholder of its value (none for a switch), its help line, and how a value
    /// is checked and stored (the message when it is wrong, else null). Parsing and --help both read the table.
    /// </summary>
    /// <param name="Carried">Whether it shapes the game alone, so a recording or script may carry it.</param>
    private sealed record Option(string Name, string? Placeholder, string Help, Func<HostOptions, string, string?> Store, bool Carried = false,
        bool ValueOptional = false)
    {
        public string Synopsis => Placeholder is null ? Name : Name + " " + Placeholder;
    }

    private static readonly Option[] HostTable =
    {
        Text("--data-dir", "DIR", "folder for saves and settings (default: the user's data folder)", (o, v) => o.DataDir = v),
        Text("--channel", "NAME", "distribution channel (default: None)", (o, v) => o.Channel = v) with { Carried = true },
        Whole("--seed", "N", "random seed", (o, n) => o.Seed = n) with { Carried = true },
        new("--size", "WxH", "window size in pixels (default 540x960)", StoreSize, Carried: true),
        Count("--frames", "N", "run N frames, then quit", (o, n) => o.Frames = n),
        Text("--screenshot", "FILE", "write a PNG of the last frame", (o, v) => o.Screenshot = v),
        Text("--script", "FILE", "timed inputs: wait, frames, click, click-ui, press-world, key, resize, move, screenshot, wait-for, quit; or a recording", (o, v) => o.Script = v),
        Text("--record", "FILE", "write the run down as a script for --replay (attach it to a bug report)", (o, v) => o.Record = v),
        Text("--replay", "FILE", "play a recorded run back and check it (in the window, or with --headless)", (o, v) => o.Replay = v),
        Switch("--headless", "run without a window (fixed 1/30 s frames)", o => o.Headless = true),
        Switch("--demo", "run the host's demo scene instead of the game", o => o.Demo = true),
        Count("--demo-tiles", "N", "the demo scene with N tiles on its board", (o, n) => { o.Demo = true; o.DemoTiles = n; }, MaxDemoTiles),
        Count("--bench-frames", "N", "time N frames once the screen has settled, print median, p90, p99, then quit", (o, n) => o.BenchFrames = n, MaxBenchFrames),
        Count("--bench-baseline", "N", "time N frames of plain raylib quads and texts (as many quads as the game drew, or --demo-tiles)", (o, n) => o.BenchBaseline = n, MaxBenchFrames),
    };

    public static ParseResult Parse(string[] args, IEnumerable<ExtraOption>? extras = null)
    {
        var table = Table(extras).ToDictionary(t => t.Name, StringComparer.Ordinal);
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            var (name, inline) = SplitInline(arg);
            if (name is "--help" or "-h") return new ParseResult(o, null, HelpRequested: true);
            if (name is "--version") return new ParseResult(o, null, VersionRequested: true);
            string? error = table.TryGetValue(name, out var option)
                ? Read(option, o, inline, args, ref i)
                : arg.StartsWith('-') ? $"unknown option '{ControlText.Shorten(name)}' (try --help)" : $"unexpected argument '{ControlText.Shorten(arg)}' (try --help)";
            if (error is not null) return new ParseResult(null, "tessel3: " + error);
        }
        return new ParseResult(o, null);
    }

    /// <summary>The text printed for --help.</summary>
    public static string Usage(IEnumerable<ExtraOption>? extras = null)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Tessel3 [options]");
        sb.AppendLine("  --version           print the version and quit");
        foreach (var option in Table(extras)) sb.AppendLine(CultureInfo.InvariantCulture, $"  {option.Synopsis,-19} {option.Help}");
        return sb.ToString();
    }

    /// <summary>The host's options, then the game's; a game option never hides a host one.</summary>
    private static IEnumerable<Option> Table(IEnumerable<ExtraOption>? extras)
    {
        var names = HostTable.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        return HostTable.Concat((extras ?? Array.Empty<ExtraOption>()).Select(Passed).Where(t => names.Add(t.Name)));
    }

    /// <summary>"--name=value" carries its value inline; anything else is a name alone.</summary>
    private static (string Name, string? Inline) SplitInline(string arg)
    {
        int eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>Takes the option's value (inline or the next argument) and stores it; the message when it is wrong.</summary>
    private static string? Read(Option option, HostOptions o, string? inline, string[] args, ref int i)
    {
        if (option.Placeholder is null) return inline is null ? option.Store(o, "") : $"{option.Name} takes no value";
        string value;
        if (inline is not null) value = inline;
        else if (option.ValueOptional && (i + 1 >= args.Length || args[i + 1].StartsWith('-'))) return option.Store(o, "");
        else if (i + 1 < args.Length) value = args[++i];
        else return $"{option.Name} needs a value";
        // a forgotten value would otherwise swallow the next option
        if (value.StartsWith("--", StringComparison.Ordinal)) return $"{option.Name} needs a value, got the option '{ControlText.Shorten(value)}'";
        return option.Store(o, value);
    }

    // ---- value kinds -------------------------------------------------------------------

    private static Option Switch(string name, string help, Action<HostOptions> set) =>
        new(name, null, help, (o, _) => { set(o); return null; });

    private static Option Text(string name, string placeholder, string help, Action<HostOptions, string> set) =>
        new(name, placeholder, help, (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return $"{name} needs a value";
            set(o, v);
            return null;
        });

    private static Option Whole(string name, string placeholder, string help, Action<HostOptions, int> set) =>
        new(name, placeholder, help, (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return $"{name} needs a whole number, got '{ControlText.Shorten(v)}'";
            set(o, n);
            return null;
        });

    private static Option Count(string name, string placeholder, string help, Action<HostOptions, int> set, int max = int.MaxValue) =>
        new(name, placeholder, help, (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                return $"{name} needs a whole number above 0, got '{ControlText.Shorten(v)}'";
            if (n > max) return string.Create(CultureInfo.InvariantCulture, $"{name} needs a whole number from 1 to {max}, got {n}");
            set(o, n);
            return null;
        });

    private static string? StoreSize(HostOptions o, string v)
    {
        if (!TryParseSize(v, out int w, out int h)) return $"--size needs WIDTHxHEIGHT in pixels (for example 540x960), got '{ControlText.Shorten(v)}'";
        (o.Width, o.Height) = (w, h);
        o.SizeGiven = true;
        return null;
    }

    /// <summary>A game option: kept in <see cref="Extra"/> and in the settings under its name without the dashes.</summary>
    private static Option Passed(ExtraOption extra)
    {
        var name = Normalize(extra.Name);
        var key = name[2..];
        return new(name, extra.TakesValue ? extra.ValueOptional ? "[VALUE]" : "VALUE" : null, extra.Help, (o, v) =>
        {
            // an optional value left out leaves no empty word behind
            bool valued = extra.TakesValue && !(extra.ValueOptional && v.Length == 0);
            o.Extra.Add(name);
            if (valued) o.Extra.Add(v);
            if (extra.ShapesGame) o._shaping.Add((name, valued ? v : null));
            if (extra.WritesData) o.WritesData = true;
            o._extraSettings[key] = extra.TakesValue ? v : "true";
            return null;
        }, ValueOptional: extra.ValueOptional);
    }

    private static string Normalize(string name) => name.StartsWith("--", StringComparison.Ordinal) ? name : "--" + name;

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= MaxSize && height is >= 1 and <= MaxSize;
    }
}
