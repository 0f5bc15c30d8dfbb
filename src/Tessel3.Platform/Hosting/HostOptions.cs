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

    /// <summary>An option of the game that the host passes on.</summary>
    public sealed record ExtraOption(string Name, bool TakesValue, string Help = "");

    /// <summary>The options, or the message to print when the command line is wrong.</summary>
    public sealed record ParseResult(HostOptions? Options, string? Error, bool HelpRequested = false)
    {
        public bool Ok => Options is not null && Error is null && !HelpRequested;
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
    public bool Headless { get; private set; }
    /// <summary>Run the host's own demo scene instead of the game.</summary>
    public bool Demo { get; private set; }
    /// <summary>Tiles on the demo board (the frame-time benchmark uses 300).</summary>
    public int DemoTiles { get; private set; } = 12;
    /// <summary>Time this many frames after a warm-up, log median and spread, then quit.</summary>
    public int? BenchFrames { get; private set; }
    /// <summary>Registered game options in command-line order, values after their names.</summary>
    public List<string> Extra { get; } = new();

    private readonly Dictionary<string, string> _extraSettings = new();

    /// <summary>The engine settings made from the options: "channel" when given, and the game's options.</summary>
    public Dictionary<string, string> ToSettings()
    {
        var settings = new Dictionary<string, string>(_extraSettings);
        if (Channel is not null) settings["channel"] = Channel;
        return settings;
    }

    public static HostOptions Defaults() => new();

    public static ParseResult Parse(string[] args, IEnumerable<ExtraOption>? extras = null)
    {
        var known = (extras ?? Array.Empty<ExtraOption>()).ToDictionary(e => Normalize(e.Name), StringComparer.Ordinal);
        var o = new HostOptions();
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? error = null;
            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Length) { error = $"{name} needs a value"; return ""; }
                return args[++i];
            }

            switch (name)
            {
                case "--help":
                case "-h":
                    return new ParseResult(o, null, HelpRequested: true);
                case "--data-dir":
                    o.DataDir = NonEmpty(name, Value(), ref error);
                    break;
                case "--channel":
                    o.Channel = NonEmpty(name, Value(), ref error);
                    break;
                case "--seed":
                    {
                        var v = Value();
                        if (error is not null) break;
                        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) o.Seed = seed;
                        else error = $"--seed needs a whole number, got '{v}'";
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        if (error is null)
                        {
                            if (TryParseSize(v, out int w, out int h)) { o.Width = w; o.Height = h; }
                            else error = $"--size needs WIDTHxHEIGHT in pixels (for example 540x960), got '{v}'";
                        }
                        break;
                    }
                case "--frames":
                    o.Frames = Positive(name, Value(), ref error);
                    break;
                case "--bench-frames":
                    o.BenchFrames = Positive(name, Value(), ref error);
                    break;
                case "--demo-tiles":
                    o.Demo = true;
                    o.DemoTiles = Positive(name, Value(), ref error) ?? 0;
                    break;
                case "--screenshot":
                    o.Screenshot = NonEmpty(name, Value(), ref error);
                    break;
                case "--script":
                    o.Script = NonEmpty(name, Value(), ref error);
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                default:
                    if (known.TryGetValue(name, out var extra))
                    {
                        o.Extra.Add(name);
                        var key = name[2..];
                        if (extra.TakesValue)
                        {
                            var v = Value();
                            if (error is null && v.StartsWith("--", StringComparison.Ordinal)) error = $"{name} needs a value, got the option '{v}'";
                            o.Extra.Add(v);
                            o._extraSettings[key] = v;
                        }
                        else if (inline is not null) error = $"{name} takes no value";
                        else o._extraSettings[key] = "true";
                        break;
                    }
                    error = arg.StartsWith('-') ? $"unknown option '{name}' (try --help)" : $"unexpected argument '{arg}' (try --help)";
                    break;
            }
            if (error is not null) return new ParseResult(null, "tessel3: " + error);
        }
        return new ParseResult(o, null);
    }

    /// <summary>The text printed for --help.</summary>
    public static string Usage(IEnumerable<ExtraOption>? extras = null)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Usage: Tessel3 [options]");
        sb.AppendLine("  --data-dir DIR      folder for saves and settings (default: the user's data folder)");
        sb.AppendLine("  --channel NAME      distribution channel (default: None)");
        sb.AppendLine("  --seed N            random seed");
        sb.AppendLine("  --size WxH          window size in pixels (default 540x960)");
        sb.AppendLine("  --frames N          run N frames, then quit");
        sb.AppendLine("  --screenshot FILE   write a PNG of the last frame");
        sb.AppendLine("  --script FILE       timed inputs: wait, frames, click, click-ui, press-world, key, resize, screenshot, quit");
        sb.AppendLine("  --headless          run without a window (fixed 1/30 s frames)");
        sb.AppendLine("  --demo              run the host's demo scene instead of the game");
        sb.AppendLine("  --demo-tiles N      the demo scene with N tiles on its board");
        sb.AppendLine("  --bench-frames N    time N frames, log median and spread, then quit");
        foreach (var e in extras ?? Array.Empty<ExtraOption>())
            sb.AppendLine($"  {(Normalize(e.Name) + (e.TakesValue ? " VALUE" : "")),-19} {e.Help}");
        return sb.ToString();
    }

    private static string Normalize(string name) => name.StartsWith("--", StringComparison.Ordinal) ? name : "--" + name;

    private static string? NonEmpty(string name, string value, ref string? error)
    {
        if (error is not null) return null;
        if (string.IsNullOrWhiteSpace(value)) { error = $"{name} needs a value"; return null; }
        return value;
    }

    private static int? Positive(string name, string value, ref string? error)
    {
        if (error is not null) return null;
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
        error = $"{name} needs a whole number above 0, got '{value}'";
        return null;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 1 and <= 16384 && height is >= 1 and <= 16384;
    }
}
