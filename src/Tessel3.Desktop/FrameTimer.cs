using System.Globalization;

namespace Tessel3.Desktop;

/// <summary>Times frames after a warm-up and logs the median and the spread.</summary>
internal sealed class FrameTimer(int frames)
{
    private const int WarmUp = 30;
    private readonly List<double> _times = new();
    private int _seen;

    /// <summary>Adds one frame's work time; true when enough frames were timed.</summary>
    public bool Add(double milliseconds, int sprites, int graphics)
    {
        if (++_seen <= WarmUp) return false;
        _times.Add(milliseconds);
        if (_times.Count < frames) return false;
        Log.Info(Report(_times, sprites, graphics));
        return true;
    }

    public static string Report(List<double> times, int sprites, int graphics)
    {
        var s = times.OrderBy(t => t).ToArray();
        double P(double q) => s[Math.Clamp((int)Math.Round(q * (s.Length - 1)), 0, s.Length - 1)];
        var ci = CultureInfo.InvariantCulture;
        return string.Format(ci,
            "frame time over {0} frames ({1} sprites, {2} UI graphics): median {3:F2} ms, p10 {4:F2}, p90 {5:F2}, p99 {6:F2}, min {7:F2}, max {8:F2}",
            s.Length, sprites, graphics, P(0.5), P(0.1), P(0.9), P(0.99), s[0], s[^1]);
    }
}
