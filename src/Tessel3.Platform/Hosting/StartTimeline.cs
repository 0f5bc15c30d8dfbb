using System.Diagnostics;
using System.Globalization;

namespace Tessel3.Platform;

/// <summary>
/// Where the cold start goes: steps marked with their time since the process began, kept until the first frame
/// is on screen and then written to the log at the debug level (the log file may not be open at the first marks,
/// and writing while starting would slow what is measured).
/// </summary>
public static class StartTimeline
{
    private static readonly List<(double Ms, string Step)> Marks = new();
    private static readonly object Gate = new();
    private static Stopwatch? _clock;
    private static double _startedAt;
    private static bool _written;

    /// <summary>Milliseconds since the process began.</summary>
    public static double Now
    {
        get
        {
            lock (Gate)
            {
                if (_clock is null)
                {
                    using var self = Process.GetCurrentProcess();
                    _startedAt = (DateTime.Now - self.StartTime).TotalMilliseconds;
                    _clock = Stopwatch.StartNew();
                }
                return _startedAt + _clock.Elapsed.TotalMilliseconds;
            }
        }
    }

    /// <summary>Notes that a step of the start has ended; nothing once the timeline is written.</summary>
    public static void Mark(string step)
    {
        double now = Now;
        lock (Gate)
            if (!_written) Marks.Add((now, step));
    }

    /// <summary>
    /// Marks the first frame and writes the timeline once, to the log at the debug level or through
    /// <paramref name="write"/>; the milliseconds to the first frame.
    /// </summary>
    public static double FirstFrame(Action<string>? write = null)
    {
        Mark("first frame on screen");
        List<(double Ms, string Step)> marks;
        lock (Gate)
        {
            if (_written) return Marks[^1].Ms;
            _written = true;
            marks = new(Marks);
        }
        double before = 0;
        foreach (var (ms, step) in marks)
        {
            (write ?? Log.Debug)(string.Create(CultureInfo.InvariantCulture, $"start: {ms,6:F1} ms (+{ms - before,5:F1}) {step}"));
            before = ms;
        }
        return marks[^1].Ms;
    }
}
