using System.Diagnostics;
using System.Globalization;
using Tessel3.Platform;

namespace Tessel3.Bench;

/// <summary>
/// Throughput of the soak test in one process: the autoplay over a range of levels once per seed, one seed after
/// the other, so the JIT's work is paid once. Several of these side by side give the many-core figure.
/// Usage: --deals FIRST-LAST SEED COUNT
/// </summary>
public static class AutoplayDeals
{
    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length != 4 || !TryRange(args[1], out int first, out int last)
            || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)
            || !int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int count) || count < 1)
        {
            Console.Error.WriteLine("usage: --deals FIRST-LAST SEED COUNT");
            return 2;
        }
        Log.Enabled = false;
        var clock = Stopwatch.StartNew();
        int levels = 0, failed = 0;
        for (int k = 0; k < count; k++)
        {
            var lap = Stopwatch.StartNew();
            var lines = new StringWriter();
            if (Autoplay.Run(first, last, seed + k, tools: false, lines) != 0) failed++;
            levels += last - first + 1;
            var summary = lines.ToString().TrimEnd().Split('\n')[^1];
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"seed {seed + k}: {lap.Elapsed.TotalSeconds:0.000} s, {summary}"));
        }
        double s = clock.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"deals: {levels} levels in {s:0.00} s, {levels / s:0.0} levels/s"));
        return failed > 0 ? 1 : 0;
    }

    private static bool TryRange(string text, out int first, out int last)
    {
        first = last = 0;
        var parts = text.Split('-');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out last)
            && first >= 1 && last >= first;
    }
}
