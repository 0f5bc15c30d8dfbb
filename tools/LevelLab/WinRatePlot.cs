/*
 * Draws win rates over level numbers into a PNG. Save finds the range of levels across all
 * players, lays down chapter bands, target lines and labels, then adds each player's points and
 * trend, so the data is drawn over the background. ColorOf gives a player's points, trend and
 * target line one shared colour, and Segment draws the dotted target lines.
 */
using ScottPlot;

namespace LevelLab;

/// <summary>
/// Win rate against level for every player measured: the designed curve's band of each chapter shaded, the
/// casual player's chapter floors and the skilled player's ceiling drawn as lines, chapters marked, breathers set
/// apart, and each player's mean over runs of ten levels to read its trend through the noise.
/// </summary>
public static class WinRatePlot
{
    private static Color ColorOf(string player) => player switch
    {
        "casual" => Colors.DarkOrange,
        "typical" => Colors.SteelBlue,
        "skilled" => Colors.ForestGreen,
        _ => Colors.DimGray,
    };

    public static void Save(IReadOnlyList<(string Player, IReadOnlyList<LevelStats> Levels)> players, string path, string title, int width = 1600, int height = 900)
    {
        var plt = new Plot();
        var all = players.SelectMany(p => p.Levels).ToList();
        // Max and Min throw on an empty sequence, so at least one player must have a level.
        int last = all.Max(s => s.Level), first = all.Min(s => s.Level);
        bool casual = players.Any(p => p.Player == "casual"), skilled = players.Any(p => p.Player == "skilled");
        for (int c = 1; c <= Target.ChapterLevelCount.Length; c++)
        {
            // Both ends are inclusive: chapter 2 runs from 21 to 45. Its rectangle spans 20.5 to
            // 45.5, so neighbouring bands meet halfway between two levels.
            int a = Target.FirstLevel(c), b = a + Target.ChapterLevelCount[c - 1] - 1;
            if (b < first || a > last) continue;
            var (lo, hi) = Target.Band[c - 1];
            var band = plt.Add.Rectangle(a - 0.5, b + 0.5, lo, hi);
            band.FillStyle.Color = Colors.SteelBlue.WithAlpha(c % 2 == 0 ? 0.16 : 0.10);
            band.LineStyle.Width = 0;
            // Relies on the casual target having a floor for each chapter; without one this
            // throws.
            if (casual) Segment(plt, a - 0.5, b + 0.5, PlayerTarget.Casual.Floor![c - 1], ColorOf("casual"));
            // The skilled player's ceiling binds the final chapter alone, so it is drawn only
            // there.
            if (skilled && c == Target.ChapterLevelCount.Length) Segment(plt, a - 0.5, b + 0.5, PlayerTarget.Skilled.LastAtMost!.Value, ColorOf("skilled"));
            if (a > first) plt.Add.VerticalLine(a - 0.5, 1, Colors.Gray.WithAlpha(0.6), LinePattern.Dashed);
            var label = plt.Add.Text($"ch {c}", (a + b) / 2.0, 1.035);
            label.LabelFontSize = 13;
            label.LabelAlignment = Alignment.LowerCenter;
            label.LabelFontColor = Colors.DimGray;
        }

        foreach (var (player, levels) in players)
        {
            var color = ColorOf(player);
            // Levels without a rate are dropped, and an empty set returns early, leaving no legend
            // entry.
            void Points(IEnumerable<LevelStats> set, MarkerShape shape, float size, string name)
            {
                var list = set.Where(s => !double.IsNaN(s.Rate)).ToList();
                if (list.Count == 0) return;
                var sc = plt.Add.ScatterPoints(list.Select(s => (double)s.Level).ToArray(), list.Select(s => s.Rate).ToArray());
                sc.Color = color.WithAlpha(0.75);
                sc.MarkerShape = shape;
                sc.MarkerSize = size;
                sc.LegendText = name;
            }
            Points(levels.Where(s => !Target.IsBreather(s.Level)), MarkerShape.FilledCircle, 4, player);
            Points(levels.Where(s => Target.IsBreather(s.Level)), MarkerShape.FilledTriangleUp, 7, $"{player}, breather (every fifth level)");
            // Groups ten measured levels in order, not ten level numbers, and the last group may
            // be shorter: 25 levels make groups of 10, 10 and 5. Levels 1 to 10 give a point at
            // 5.5.
            var trend = levels.OrderBy(s => s.Level).Chunk(10).Select(g => (X: g.Average(s => (double)s.Level), Y: g.Average(s => s.Rate))).ToList();
            var line = plt.Add.ScatterLine(trend.Select(t => t.X).ToArray(), trend.Select(t => t.Y).ToArray());
            line.Color = color;
            line.LineWidth = 2.5f;
            line.LegendText = $"{player}, mean of ten levels";
        }

        plt.Title(title);
        plt.XLabel("level");
        plt.YLabel("win rate without tools");
        // The top of 1.08 leaves room above a rate of 1 for the chapter labels at 1.035.
        plt.Axes.SetLimits(first - 1, last + 1, 0, 1.08);
        plt.Legend.Alignment = Alignment.LowerLeft;
        plt.ShowLegend();
        plt.SavePng(path, width, height);
    }

    private static void Segment(Plot plt, double x0, double x1, double y, Color color)
    {
        var s = plt.Add.Line(x0, y, x1, y);
        s.LineColor = color;
        s.LineWidth = 2;
        s.LinePattern = LinePattern.Dotted;
        s.MarkerSize = 0;
    }
}
