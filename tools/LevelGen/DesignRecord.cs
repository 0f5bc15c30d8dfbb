using System.Globalization;
using System.Reflection;
using System.Text;

namespace LevelGen;

/// <summary>
/// The candidate board a design run chose for a level (size bucket, depth, openness, number) and the step of the
/// deal order it is written in, with what it measured there (for the reader only): the typical player without
/// and with tools, the casual player without and with tools, the skilled player, and the typical player's deals.
/// An order of -1 is the hardest.
/// </summary>
public sealed record DesignChoice(int Level, int Bucket, int Depth, int Index, int Order = -1, double Rate = double.NaN, double RateTools = double.NaN, int Deals = 0,
    int Open = 0, double Casual = double.NaN, double CasualTools = double.NaN, double Skilled = double.NaN);

/// <summary>
/// The design run's choices, one line per level: level, size bucket, depth, openness, candidate number, deal
/// order, then the measured rates and deals.
/// The committed record is built into this program, so the committed levels can be made again without measuring.
/// </summary>
public static class DesignRecord
{
    public const string FileName = "designs.txt";

    public static string Format(IEnumerable<DesignChoice> choices)
    {
        var sb = new StringBuilder("# level bucket depth open candidate order typical typical_tools casual casual_tools skilled deals (measured by the design run)\n");
        foreach (var c in choices)
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{c.Level} {c.Bucket} {c.Depth} {c.Open} {c.Index} {c.Order} {c.Rate:F3} {c.RateTools:F3} {c.Casual:F3} {c.CasualTools:F3} {c.Skilled:F3} {c.Deals}\n"));
        return sb.ToString();
    }

    public static List<DesignChoice> Parse(string text)
    {
        var list = new List<DesignChoice>();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
            static double D(string s) => double.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
            if (f.Length is not (6 or 12)) throw new FormatException($"design record: '{line}' is not level, bucket, depth, openness, candidate, order and the measures");
            list.Add(f.Length == 6
                ? new DesignChoice(I(f[0]), I(f[1]), I(f[2]), I(f[4]), I(f[5]), Open: I(f[3]))
                : new DesignChoice(I(f[0]), I(f[1]), I(f[2]), I(f[4]), I(f[5]), D(f[6]), D(f[7]), I(f[11]), I(f[3]), D(f[8]), D(f[9]), D(f[10])));
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i].Level != i + 1) throw new FormatException($"design record: line {i + 1} is for level {list[i].Level}");
        return list;
    }

    /// <summary>The record the committed levels were made from; none before the first design run.</summary>
    public static IReadOnlyList<DesignChoice>? Committed()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("LevelGen." + FileName);
        if (stream is null) return null;
        var list = Parse(new StreamReader(stream).ReadToEnd());
        return list.Count == LevelGenerator.LevelCount ? list : null;
    }
}
