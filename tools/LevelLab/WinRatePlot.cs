/*
 * Draws one PNG chart with level on the x axis and win rate on the y axis. Save adds the chapter
 * bands and their labels first, then the interval bars, the points and last the trend line, so
 * that the later layers lie over the earlier ones. The chapter bounds, bands and breathers come
 * from Target, the measured values from the levels passed in.
 */
using ScottPlot;

namespace LevelLab;

/// <summary>Win rate against level: each chapter's target band shaded, chapters marked, breathers set apart.</summary>
public static class WinRatePlot
{
    public static void Save(IReadOnlyList<LevelStats> levels, string path, string title, int width = 1600, int height = 800)
    {
        var plt = new Plot();
        // Max and Min throw on an empty list, so at least one level is required.
        int last = levels.Max(s => s.Level), first = levels.Min(s => s.Level);
        for (int c = 1; c <= Target.ChapterLevelCount.Length; c++)
        {
            // First and last level of the chapter, both included: chapter 2 gives 21 and 45. The
            // half level added on each side below makes neighbouring bands meet at 20.5 and 45.5
            // without a gap.
            int a = Target.FirstLevel(c), b = a + Target.ChapterLevelCount[c - 1] - 1;
            // Chapters wholly outside the plotted levels are left out; one that is partly covered
            // is still added whole, and the axis limits cut it off.
            if (b < first || a > last) continue;
            var (lo, hi) = Target.Band[c - 1];
            var band = plt.Add.Rectangle(a - 0.5, b + 0.5, lo, hi);
            band.FillStyle.Color = Colors.SeaGreen.WithAlpha(c % 2 == 0 ? 0.22 : 0.15);
            band.LineStyle.Width = 0;
            // No divider is needed where the plot itself begins.
            if (a > first)
            {
                var line = plt.Add.VerticalLine(a - 0.5, 1, Colors.Gray.WithAlpha(0.8), LinePattern.Dashed);
                line.LegendText = "";
            }
            var label = plt.Add.Text($"ch {c}", (a + b) / 2.0, 1.035);
            label.LabelFontSize = 13;
            label.LabelAlignment = Alignment.LowerCenter;
            label.LabelFontColor = Colors.DimGray;
        }

        void Points(IEnumerable<LevelStats> set, Func<LevelStats, double> rate, Color color, MarkerShape shape, float size, string name)
        {
            // Levels without a value for this rate get no point, and a set left empty adds no
            // series, so the legend doesn't name something that isn't drawn.
            var list = set.Where(s => !double.IsNaN(rate(s))).ToList();
            if (list.Count == 0) return;
            var sc = plt.Add.ScatterPoints(list.Select(s => (double)s.Level).ToArray(), list.Select(rate).ToArray());
            sc.Color = color;
            sc.MarkerShape = shape;
            sc.MarkerSize = size;
            sc.LegendText = name;
        }

        // each level's 95% interval as a faint bar behind its point
        foreach (var s in levels)
        {
            var (lo, hi) = s.Interval;
            if (double.IsNaN(lo)) continue;
            var bar = plt.Add.Line(s.Level, lo, s.Level, hi);
            bar.LineColor = Colors.SteelBlue.WithAlpha(0.25);
            bar.LineWidth = 1;
            bar.MarkerSize = 0;
        }
        Points(levels, s => s.RateTools, Colors.Orange, MarkerShape.FilledDiamond, 4, "with tools");
        Points(levels.Where(s => !Target.IsBreather(s.Level)), s => s.Rate, Colors.SteelBlue, MarkerShape.FilledCircle, 5, "no tools");
        Points(levels.Where(s => Target.IsBreather(s.Level)), s => s.Rate, Colors.Crimson, MarkerShape.FilledTriangleUp, 7, "no tools, breather (every fifth level)");

        // the mean over each run of ten levels, to read the trend through the noise
        var trend = levels.OrderBy(s => s.Level).Chunk(10).Select(g => (X: g.Average(s => (double)s.Level), Y: g.Average(s => s.Rate))).ToList();
        var line10 = plt.Add.ScatterLine(trend.Select(t => t.X).ToArray(), trend.Select(t => t.Y).ToArray());
        line10.Color = Colors.Navy;
        line10.LineWidth = 2;
        line10.LegendText = "mean of ten levels";

        plt.Title(title);
        plt.XLabel("level");
        plt.YLabel("win rate of the autoplay");
        // The y axis goes past 1 to leave room for the chapter labels at 1.035.
        plt.Axes.SetLimits(first - 1, last + 1, 0, 1.08);
        plt.Legend.Alignment = Alignment.LowerLeft;
        plt.ShowLegend();
        plt.SavePng(path, width, height);
    }
}
