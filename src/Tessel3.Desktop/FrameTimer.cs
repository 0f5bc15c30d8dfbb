using System.Globalization;

namespace Tessel3.Desktop;

/// <summary>
/// Times frames once the game says its screen has settled (a level after its entry animation, a menu after it
/// opened), so that neither the logo nor loading is counted. With a baseline, blocks of the plain raylib scene
/// and of its careful kind are timed between blocks of the game's frames, so that a change in the machine's load
/// touches all three alike.
/// </summary>
public sealed class FrameTimer : IDisposable
{
    /// <summary>Frames to wait for the game to settle before the timing is given up.</summary>
    public const int MaxWaitFrames = 3000;
    /// <summary>Frames of one side before the other side's turn.</summary>
    public const int Block = 25;

    private readonly int _frames;
    private readonly int _baselineFrames;
    private readonly List<double> _times;
    private readonly List<double> _baseline = new();
    private readonly List<double> _careful = new();
    private BaselineScene? _plain, _carefulScene;
    private IReadOnlyList<BaselineText> _texts = Array.Empty<BaselineText>();
    private bool _counting;
    private int _waited;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public FrameTimer(int frames, int? baselineFrames)
    {
        _frames = frames;
        _baselineFrames = baselineFrames ?? 0;
        _times = new List<double>(frames);
    }

    public IReadOnlyList<double> Times => _times;
    public IReadOnlyList<double> BaselineTimes => _baseline;
    /// <summary>True when the game never settled: nothing was timed.</summary>
    public bool GaveUp { get; private set; }
    /// <summary>The frames before the game settled, the one that reported it included; 0 until then.</summary>
    public int SettledAfter { get; private set; }
    /// <summary>The quads the plain scene draws: as many sprites as the game drew when its timing started.</summary>
    public int Quads { get; private set; }

    /// <summary>
    /// Adds one frame's time, whether the game was settled after it, how many sprites and which texts it drew; true
    /// when the timing is over.
    /// </summary>
    public bool Add(double milliseconds, bool settled, int sprites, IReadOnlyList<BaselineText>? texts = null)
    {
        if (_counting) _times.Add(milliseconds);
        else if (settled)
        {
            // from the next frame on
            _counting = true;
            Quads = sprites;
            _texts = texts?.ToList() ?? new List<BaselineText>();
            SettledAfter = _waited + 1;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"frames: settled after {SettledAfter} frames ({_clock.Elapsed.TotalSeconds:F2} s); timing the next {_frames}"));
        }
        else if (++_waited >= MaxWaitFrames) GaveUp = true;
        bool done = GaveUp || _times.Count >= _frames;
        if (_counting && _baselineFrames > 0 && (done || (_times.Count > 0 && _times.Count % Block == 0)))
            TimeBaseline(done ? _baselineFrames : Math.Min(_baselineFrames, _baseline.Count + Block));
        return done;
    }

    private void TimeBaseline(int until)
    {
        if (_plain is null)
        {
            // both loaded before either is timed, so that neither's loading falls among the other's frames
            _plain = new BaselineScene(Quads);
            _carefulScene = new BaselineScene(Quads, careful: true, _texts);
        }
        while (_baseline.Count < until) _baseline.Add(_plain.DrawFrame());
        while (_careful.Count < until) _careful.Add(_carefulScene!.DrawFrame());
    }

    /// <summary>Prints what was timed; false when the game never settled.</summary>
    public bool Report(int uiGraphics)
    {
        if (GaveUp)
        {
            Log.Error($"frames: the game did not settle within {MaxWaitFrames} frames; nothing was timed");
            return false;
        }
        if (_times.Count == 0) return true;
        FrameStats.Print(string.Create(CultureInfo.InvariantCulture, $"game: {Quads} sprites, {uiGraphics} UI graphics, {_times.Count} frames"));
        FrameStats.Print(FrameStats.Line(_times));
        if (_baseline.Count == 0) return true;
        ReportBaseline(Quads, _baseline);
        FrameStats.Print(string.Create(CultureInfo.InvariantCulture,
            $"careful baseline: {Quads} quads from one page, {_carefulScene?.TextCount ?? 0} texts at their drawn sizes, {_careful.Count} frames"));
        FrameStats.Print(FrameStats.Line(_careful));
        FrameStats.Print(RatioLine(_times, _baseline));
        FrameStats.Print(RatioLine(_times, _careful, "careful baseline"));
        return true;
    }

    public static void ReportBaseline(int quads, IReadOnlyList<double> times)
    {
        if (times.Count == 0) return;
        FrameStats.Print(string.Create(CultureInfo.InvariantCulture, $"baseline: {quads} quads, {times.Count} frames"));
        FrameStats.Print(FrameStats.Line(times));
    }

    public void Dispose()
    {
        _plain?.Dispose();
        _plain = null;
        _carefulScene?.Dispose();
        _carefulScene = null;
    }

    /// <summary>The game's times over a baseline's, at the median, p90 and p99.</summary>
    public static string RatioLine(IReadOnlyList<double> game, IReadOnlyList<double> baseline, string name = "baseline") =>
        string.Format(CultureInfo.InvariantCulture, "ratio to {3}: median {0:F2} p90 {1:F2} p99 {2:F2}",
            FrameStats.Percentile(game, 0.5) / FrameStats.Percentile(baseline, 0.5),
            FrameStats.Percentile(game, 0.9) / FrameStats.Percentile(baseline, 0.9),
            FrameStats.Percentile(game, 0.99) / FrameStats.Percentile(baseline, 0.99), name);
}
