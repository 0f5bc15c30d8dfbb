/*
 * Turns per-level statistics into text: CSV with a row per level, a table with a row per chapter,
 * and a summary that judges the levels against Target. ByChapter does the grouping for both
 * ChapterTable and Problems, while Summary joins OutsideBand and Problems. A NaN statistic means
 * no value here: the means leave it out and F prints it as blank. Nothing is stored between calls,
 * and numbers are formatted with the invariant culture so the decimal sign doesn't depend on the
 * machine.
 */
using System.Globalization;
using System.Text;

namespace LevelLab;

/// <summary>The lab's written results: the CSV, the table by chapter and the list of what misses the target.</summary>
public static class Report
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The column order must match the order of the values that Csv appends; nothing checks it, so
    /// change both together.
    /// </summary>
    public const string CsvHeader =
        "level,chapter,breather,tiles,layers,pictures,deals,win_rate,win_lo,win_hi,tools_deals,tools_rate,tools_lo,tools_hi," +
        "mean_taps,free_share,open_pictures,open_share,hidden_share,errors";

    public static string Csv(IEnumerable<LevelStats> levels)
    {
        var sb = new StringBuilder(CsvHeader).Append('\n');
        foreach (var s in levels)
        {
            var (lo, hi) = s.Interval;
            var (tlo, thi) = s.IntervalTools;
            sb.Append(string.Join(',',
                I(s.Level), I(s.Chapter), Target.IsBreather(s.Level) ? "1" : "0", I(s.Tiles), I(s.Layers), F(s.Pictures, 2),
                I(s.Deals), F(s.Rate), F(lo), F(hi), I(s.DealsTools), F(s.RateTools), F(tlo), F(thi),
                F(s.MeanTaps, 1), F(s.FreeShare), F(s.OpenPictures, 2), F(s.OpenShare), F(s.HiddenShare), I(s.Errors))).Append('\n');
        }
        return sb.ToString();
    }

    private static string I(int v) => v.ToString(Inv);
    /// <summary>
    /// NaN becomes an empty CSV field instead of the text "NaN".
    /// </summary>
    private static string F(double v, int digits = 3) => double.IsNaN(v) ? "" : v.ToString("F" + digits, Inv);

    /// <summary>One row per chapter that the levels reach.</summary>
    public sealed record ChapterRow(int Chapter, int Levels, double Rate, double RateTools, double MinTools,
        double OpenShare, double HiddenShare, double FreeShare, double Taps);

    /// <summary>
    /// The means count each level once, however many deals it was played for. Min over an empty
    /// sequence of doubles throws, so a chapter with no tools rate at all gets NaN as its minimum.
    /// </summary>
    public static List<ChapterRow> ByChapter(IReadOnlyList<LevelStats> levels) =>
        levels.GroupBy(s => s.Chapter).OrderBy(g => g.Key).Select(g => new ChapterRow(g.Key, g.Count(),
            Mean(g, s => s.Rate), Mean(g, s => s.RateTools), g.Select(s => s.RateTools).Where(r => !double.IsNaN(r)).DefaultIfEmpty(double.NaN).Min(),
            Mean(g, s => s.OpenShare), Mean(g, s => s.HiddenShare), Mean(g, s => s.FreeShare), Mean(g, s => s.MeanTaps))).ToList();

    private static double Mean(IEnumerable<LevelStats> g, Func<LevelStats, double> f)
    {
        var v = g.Select(f).Where(x => !double.IsNaN(x)).ToList();
        return v.Count == 0 ? double.NaN : v.Average();
    }

    public static string ChapterTable(IReadOnlyList<LevelStats> levels)
    {
        var sb = new StringBuilder();
        sb.AppendLine("chapter  levels  no tools  band         with tools (min)  opening  hidden  free   taps");
        foreach (var r in ByChapter(levels))
        {
            // Chapters count from 1 and the array from 0; a chapter number beyond the bands throws
            // here.
            var (lo, hi) = Target.Band[r.Chapter - 1];
            sb.AppendLine(string.Create(Inv,
                $"{r.Chapter,7}  {r.Levels,6}  {F(r.Rate),8}  {F(lo, 2)}-{F(hi, 2)}    {F(r.RateTools),5} ({F(r.MinTools, 2)})      {F(r.OpenShare, 2),7}  {F(r.HiddenShare, 2),6}  {F(r.FreeShare, 2),5}  {F(r.Taps, 0),5}"));
        }
        return sb.ToString();
    }

    /// <summary>Everything that misses the target: chapter means, steps between chapters, spikes, breathers, tools.</summary>
    public static List<string> Problems(IReadOnlyList<LevelStats> levels)
    {
        var problems = new List<string>();
        var rows = ByChapter(levels);
        var byLevel = levels.ToDictionary(s => s.Level);
        ChapterRow? previous = null;
        foreach (var r in rows)
        {
            var (lo, hi) = Target.Band[r.Chapter - 1];
            // The band applies to the mean of a complete chapter, so a run over some of its levels
            // isn't judged by it: chapter 1 is checked only when 20 levels are present.
            bool whole = r.Levels == Target.ChapterLevelCount[r.Chapter - 1];
            if (whole && (r.Rate < lo || r.Rate > hi))
                problems.Add(string.Create(Inv, $"chapter {r.Chapter}: mean {F(r.Rate)} outside {F(lo, 2)}-{F(hi, 2)}"));
            // Compares only chapters that follow each other directly; if chapter 3 wasn't
            // measured, chapter 4 isn't held against chapter 2. With a slack of 0.03, a mean of
            // 0.84 after 0.80 is reported and 0.82 is not.
            if (previous is not null && previous.Chapter == r.Chapter - 1 && r.Rate > previous.Rate + Target.ChapterSlack)
                problems.Add(string.Create(Inv, $"chapter {r.Chapter}: mean {F(r.Rate)} easier than chapter {previous.Chapter} ({F(previous.Rate)})"));
            previous = r;

            var chapter = levels.Where(s => s.Chapter == r.Chapter).OrderBy(s => s.Level).ToList();
            var others = chapter.Where(s => !Target.IsBreather(s.Level)).ToList();
            // With only breathers measured there is no mean to compare them with, and Average
            // would throw on the empty list.
            if (others.Count == 0) continue;
            double othersMean = others.Average(s => s.Rate);
            foreach (var s in chapter)
            {
                if (Target.IsBreather(s.Level))
                {
                    // Before chapter 4 a breather need only reach the others' mean; from there on
                    // it must beat it by 0.05. With the others at 0.70, a breather in chapter 5
                    // needs 0.75. The 1e-9 below keeps rounding in the sum from failing a level
                    // that is exactly on the limit.
                    double need = r.Chapter >= Target.BreatherMarginFrom ? othersMean + Target.BreatherMargin : othersMean;
                    if (s.Rate < need - 1e-9)
                        problems.Add(string.Create(Inv, $"level {s.Level}: breather at {F(s.Rate)}, the chapter's other levels at {F(othersMean)}"));
                    continue;
                }
                // up to two levels either side in the same chapter, breathers left out
                int at = others.IndexOf(s);
                // Positions are taken in the list without breathers, so level 6 of a full chapter
                // 1 is compared with 3, 4, 7 and 8. Near the start the Take count shrinks: at
                // position 1 it takes one level before and two after.
                var near = others.Skip(Math.Max(0, at - 2)).Take(at - Math.Max(0, at - 2)).Concat(others.Skip(at + 1).Take(2))
                                 .Select(o => o.Rate).Order().ToList();
                if (near.Count == 0) continue;
                // An even count takes the mean of the middle two: 0.5, 0.6, 0.8 and 0.9 give 0.7,
                // so a level at 0.45 is reported for lying 0.25 away.
                double median = near.Count % 2 == 1 ? near[near.Count / 2] : (near[near.Count / 2 - 1] + near[near.Count / 2]) / 2;
                if (Math.Abs(s.Rate - median) > Target.NeighbourSpread + 1e-9)
                    problems.Add(string.Create(Inv, $"level {s.Level}: {F(s.Rate)} against its neighbours' median {F(median)}"));
            }
        }
        // Levels played without any tools deals have no tools rate to judge.
        foreach (var s in levels)
            if (s.DealsTools > 0 && s.RateTools < Target.MinToolsRate)
                problems.Add(string.Create(Inv, $"level {s.Level}: won with tools {F(s.RateTools)}, under {F(Target.MinToolsRate, 2)}"));
        return problems;
    }

    /// <summary>Levels whose rate lies outside their chapter's band (breathers may lie above it).</summary>
    public static List<LevelStats> OutsideBand(IReadOnlyList<LevelStats> levels) =>
        levels.Where(s =>
        {
            var (lo, hi) = Target.Band[s.Chapter - 1];
            // Only the upper limit is waived for breathers; one below the band still counts as
            // outside.
            return s.Rate < lo || (s.Rate > hi && !Target.IsBreather(s.Level));
        }).ToList();

    public static string Summary(IReadOnlyList<LevelStats> levels)
    {
        var sb = new StringBuilder();
        var outside = OutsideBand(levels);
        // This list is for information: a level outside its band isn't a miss by itself, since the
        // band is set for the chapter's mean. The verdict further down rests on Problems alone, so
        // levels may be listed here and the target still be met.
        sb.AppendLine(string.Create(Inv, $"levels outside their chapter's band: {outside.Count} of {levels.Count}"));
        foreach (var chapter in outside.GroupBy(s => s.Chapter))
        {
            var (lo, hi) = Target.Band[chapter.Key - 1];
            sb.AppendLine(string.Create(Inv, $"  chapter {chapter.Key} ({F(lo, 2)}-{F(hi, 2)}): ") +
                string.Join(", ", chapter.Select(s => string.Create(Inv, $"{s.Level} {F(s.Rate, 2)}"))));
        }
        var problems = Problems(levels);
        sb.AppendLine(problems.Count == 0 ? "the target is met" : $"misses of the target: {problems.Count}");
        foreach (var p in problems) sb.AppendLine("  " + p);
        return sb.ToString();
    }
}
