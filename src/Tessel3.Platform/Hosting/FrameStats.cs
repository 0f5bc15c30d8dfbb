using System.Globalization;

namespace Tessel3.Platform;

/// <summary>The summary of timed frames that both hosts print and the tools read.</summary>
public static class FrameStats
{
    /// <summary>"frames: median X ms p90 Y ms p99 Z ms".</summary>
    public static string Line(IReadOnlyList<double> times) =>
        string.Format(CultureInfo.InvariantCulture, "frames: median {0:F3} ms p90 {1:F3} ms p99 {2:F3} ms",
            Percentile(times, 0.5), Percentile(times, 0.9), Percentile(times, 0.99));

    /// <summary>The nearest-rank value at a fraction of the sorted times; 0 for none.</summary>
    public static double Percentile(IReadOnlyList<double> times, double q)
    {
        if (times.Count == 0) return 0;
        var s = times.Order().ToArray();
        return s[Math.Clamp((int)Math.Ceiling(q * s.Length) - 1, 0, s.Length - 1)];
    }

    /// <summary>To standard output once, whether or not the log is on, and to the log's sinks.</summary>
    public static void Print(string line)
    {
        Log.Info(line);
        if (!Log.Enabled || !Log.WriteToConsole) Console.Out.WriteLine(line);
    }
}
