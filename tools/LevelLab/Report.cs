/*
 * Condenses per-level statistics into text and checks them against a player's target. ByChapter
 * folds the levels into one row per chapter; ChapterTable prints those rows and Problems judges
 * them, then goes back to the single levels for spikes, breathers and tools. Summary joins the
 * levels outside their band with the result of Problems. Nothing is stored between calls, so the
 * order of calls is free. Chapters count from 1 and index the target arrays with one subtracted. A
 * NaN value is left out of a row's figures and prints as an empty field.
 */
using System.Globalization;
using System.Text;

namespace LevelLab;

/// <summary>The lab's written results: the CSV, the table by chapter and the list of what misses each player's target.</summary>
public static class Report
{
    /// <summary>
    /// Fixes the decimal point: under a culture that writes 0,5 a rate would split into two CSV
    /// columns.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// The names must stay in the order in which Csv appends the values, ten here and nine for each
    /// player below; nothing checks that they match.
    /// </summary>
    private const string BoardColumns = "level,chapter,breather,tiles,layers,pictures,free_share,open_pictures,open_share,hidden_share";
    private const string PlayerColumns = "deals,rate,lo,hi,tools_deals,tools_rate,tools_lo,tools_hi,taps";

    /// <summary>One row per level: the board as dealt, then each player's rates without and with tools (95% intervals) and mean taps.</summary>
    public static string Csv(IReadOnlyList<(string Player, IReadOnlyList<LevelStats> Levels)> players)
    {
        var sb = new StringBuilder(BoardColumns);
        foreach (var (player, _) in players)
            foreach (var column in PlayerColumns.Split(',')) sb.Append(',').Append(player).Append('_').Append(column);
        sb.Append(",errors\n");
        // Looking levels up by number lets the players' lists differ in order. A level that occurs
        // twice in one list throws here.
        var byLevel = players.Select(p => p.Levels.ToDictionary(s => s.Level)).ToList();
        // The first player's list sets the rows, their order and the board columns. A level that
        // another player lacks throws at the lookup, and one that only another player has gets no
        // row.
        foreach (var s in players[0].Levels)
        {
            sb.Append(string.Join(',', I(s.Level), I(s.Chapter), Target.IsBreather(s.Level) ? "1" : "0", I(s.Tiles), I(s.Layers), F(s.Pictures, 2),
                F(s.FreeShare), F(s.OpenPictures, 2), F(s.OpenShare), F(s.HiddenShare)));
            int errors = 0;
            foreach (var levels in byLevel)
            {
                var p = levels[s.Level];
                var (lo, hi) = p.Interval;
                var (tlo, thi) = p.IntervalTools;
                sb.Append(',').Append(string.Join(',', I(p.Deals), F(p.Rate), F(lo), F(hi), I(p.DealsTools), F(p.RateTools), F(tlo), F(thi), F(p.MeanTaps, 1)));
                errors += p.Errors;
            }
            sb.Append(',').Append(I(errors)).Append('\n');
        }
        return sb.ToString();
    }

    private static string I(int v) => v.ToString(Inv);
    /// <summary>
    /// Rounds to a fixed number of digits, so 0.4567 gives "0.457"; NaN becomes an empty field,
    /// which keeps the columns aligned.
    /// </summary>
    private static string F(double v, int digits = 3) => double.IsNaN(v) ? "" : v.ToString("F" + digits, Inv);

    /// <summary>One row per chapter that the levels reach.</summary>
    public sealed record ChapterRow(int Chapter, int Levels, double Rate, double RateTools, double MinTools,
        double OpenShare, double HiddenShare, double FreeShare, double Taps);

    /// <summary>
    /// Every level weighs the same in a mean, however many deals it was played for. DefaultIfEmpty
    /// is there because Min throws on an empty sequence of doubles; a chapter without tool rates
    /// gets NaN instead.
    /// </summary>
    public static List<ChapterRow> ByChapter(IReadOnlyList<LevelStats> levels) =>
        levels.GroupBy(s => s.Chapter).OrderBy(g => g.Key).Select(g => new ChapterRow(g.Key, g.Count(),
            Mean(g, s => s.Rate), Mean(g, s => s.RateTools), g.Select(s => s.RateTools).Where(r => !double.IsNaN(r)).DefaultIfEmpty(double.NaN).Min(),
            Mean(g, s => s.OpenShare), Mean(g, s => s.HiddenShare), Mean(g, s => s.FreeShare), Mean(g, s => s.MeanTaps))).ToList();

    /// <summary>
    /// Averages only the values that exist: 0.8, NaN and 0.6 give 0.7. With none left the result is
    /// NaN, where Average would throw.
    /// </summary>
    private static double Mean(IEnumerable<LevelStats> g, Func<LevelStats, double> f)
    {
        var v = g.Select(f).Where(x => !double.IsNaN(x)).ToList();
        return v.Count == 0 ? double.NaN : v.Average();
    }

    /// <summary>What a chapter's mean is held to: its band, or its floor.</summary>
    private static string Aim(PlayerTarget target, int chapter) =>
        target.Band is { } band ? $"{F(band[chapter - 1].Lo, 2)}-{F(band[chapter - 1].Hi, 2)}"
        : target.Floor is { } floor ? $"≥ {F(floor[chapter - 1], 2)}" : "";

    public static string ChapterTable(IReadOnlyList<LevelStats> levels, PlayerTarget target)
    {
        var sb = new StringBuilder();
        sb.Append(target.Player).AppendLine(" chapter  levels  no tools  target       with tools (min)  opening  hidden  free   taps");
        // The player's name stands only in the header, so the rows are indented by its length plus
        // one: 8 spaces for "typical".
        string indent = new(' ', target.Player.Length + 1);
        foreach (var r in ByChapter(levels))
            sb.Append(indent).AppendLine(string.Create(Inv,
                $"{r.Chapter,7}  {r.Levels,6}  {F(r.Rate),8}  {Aim(target, r.Chapter),-11}  {F(r.RateTools),5} ({F(r.MinTools, 2)})      {F(r.OpenShare, 2),7}  {F(r.HiddenShare, 2),6}  {F(r.FreeShare, 2),5}  {F(r.Taps, 0),5}"));
        return sb.ToString();
    }

    /// <summary>Everything that misses the designed curve (the typical player's target).</summary>
    public static List<string> Problems(IReadOnlyList<LevelStats> levels) => Problems(levels, PlayerTarget.Curve("typical"));

    /// <summary>Everything that misses a player's target: chapter means, steps between chapters, the last chapter, spikes, breathers, tools.</summary>
    public static List<string> Problems(IReadOnlyList<LevelStats> levels, PlayerTarget target)
    {
        var problems = new List<string>();
        var rows = ByChapter(levels);
        // Spikes are gathered apart from the other problems because a target tolerates some of
        // them; whether they count is known only after the last chapter.
        var far = new List<string>();
        ChapterRow? previous = null;
        foreach (var r in rows)
        {
            // A chapter measured in part is not held to its band or floor: 10 of chapter 1's 20
            // levels say too little about its mean.
            bool whole = r.Levels == Target.ChapterLevelCount[r.Chapter - 1];
            if (whole && target.Band is { } band && (r.Rate < band[r.Chapter - 1].Lo || r.Rate > band[r.Chapter - 1].Hi))
                problems.Add(string.Create(Inv, $"chapter {r.Chapter}: mean {F(r.Rate)} outside {Aim(target, r.Chapter)}"));
            if (whole && target.Floor is { } floor && r.Rate < floor[r.Chapter - 1])
                problems.Add(string.Create(Inv, $"chapter {r.Chapter}: mean {F(r.Rate)} under its floor {F(floor[r.Chapter - 1], 2)}"));
            // Compares neighbouring chapters only, so rows for chapters 3 and 5 alone are not
            // judged against each other. With the slack of 0.03, a rise from 0.80 to 0.82 passes
            // and one to 0.84 is reported.
            if (previous is not null && previous.Chapter == r.Chapter - 1)
            {
                if (target.Falling && r.Rate > previous.Rate + Target.ChapterSlack)
                    problems.Add(string.Create(Inv, $"chapter {r.Chapter}: mean {F(r.Rate)} easier than chapter {previous.Chapter} ({F(previous.Rate)})"));
                // The 1e-9 absorbs rounding in doubles: 0.8 - 0.6 comes out slightly above 0.2 and
                // would otherwise break a limit of 0.2.
                if (target.MaxFall is { } fall && previous.Rate - r.Rate > fall + 1e-9)
                    problems.Add(string.Create(Inv, $"chapter {r.Chapter}: mean {F(r.Rate)} falls more than {F(fall, 2)} from chapter {previous.Chapter} ({F(previous.Rate)})"));
            }
            // Must be set before the continue below, or a chapter holding only breathers would be
            // missing from the next comparison.
            previous = r;

            var chapter = levels.Where(s => s.Chapter == r.Chapter).OrderBy(s => s.Level).ToList();
            var others = chapter.Where(s => !Target.IsBreather(s.Level)).ToList();
            if (others.Count == 0) continue;
            double othersMean = others.Average(s => s.Rate);
            foreach (var s in chapter)
            {
                if (Target.IsBreather(s.Level))
                {
                    // Before chapter 4 a breather need only reach the mean of the others. From
                    // there on the margin is added: others at 0.70 and a margin of 0.05 ask for
                    // 0.75.
                    double need = r.Chapter >= Target.BreatherMarginFrom ? othersMean + target.BreatherMargin : othersMean;
                    if (s.Rate < need - 1e-9)
                        problems.Add(string.Create(Inv, $"level {s.Level}: breather at {F(s.Rate)}, the chapter's other levels at {F(othersMean)}"));
                    continue;
                }
                // Positions count within the list without breathers, so level 4 is compared with
                // levels 2, 3, 6 and 7.
                double median = NeighbourMedian(others.Select(o => o.Rate).ToList(), others.IndexOf(s));
                // A level with no neighbours has a NaN median; the comparison is then false and
                // nothing is reported.
                if (Math.Abs(s.Rate - median) > Target.NeighbourSpread + 1e-9)
                    far.Add(string.Create(Inv, $"level {s.Level}: {F(s.Rate)} against its neighbours' median {F(median)}"));
            }
        }
        // All or nothing: if two are allowed, two spikes go unmentioned, but three are all listed.
        if (far.Count > target.FarAllowed) problems.AddRange(far);

        // The checks on the end of the curve apply only when every level of the final chapter was
        // measured; otherwise last is null and both are skipped.
        var last = rows.LastOrDefault(r => r.Chapter == Target.ChapterLevelCount.Length && r.Levels == Target.ChapterLevelCount[^1]);
        if (last is not null && target.LastAtMost is { } most && last.Rate > most + 1e-9)
            problems.Add(string.Create(Inv, $"chapter {last.Chapter}: mean {F(last.Rate)} above {F(most, 2)}"));
        if (last is not null && target.LastBelowSecond is { } below && rows.FirstOrDefault(r => r.Chapter == 2) is { } second && second.Rate - last.Rate < below - 1e-9)
            problems.Add(string.Create(Inv, $"chapter {last.Chapter}: mean {F(last.Rate)} less than {F(below, 2)} under chapter 2 ({F(second.Rate)})"));

        // Levels without deals played with tools are passed over, as they have no such rate to
        // judge.
        foreach (var s in levels)
            if (s.DealsTools > 0 && s.RateTools < target.MinToolsRate)
                problems.Add(string.Create(Inv, $"level {s.Level}: won with tools {F(s.RateTools)}, under {F(target.MinToolsRate, 2)}"));
        return problems;
    }

    /// <summary>The median of up to two rates either side of <paramref name="at"/> (a chapter's levels other than its breathers); NaN when there are none.</summary>
    public static double NeighbourMedian(IReadOnlyList<double> rates, int at)
    {
        // Near the start or end fewer than four rates remain. For 0.9, 0.8, 0.7, 0.5, 0.6 at index
        // 2 the sorted neighbours are 0.5, 0.6, 0.8, 0.9 and the median is 0.7; at index 0 only
        // 0.8 and 0.7 count, giving 0.75.
        var near = rates.Skip(Math.Max(0, at - 2)).Take(at - Math.Max(0, at - 2)).Concat(rates.Skip(at + 1).Take(2)).Order().ToList();
        if (near.Count == 0) return double.NaN;
        return near.Count % 2 == 1 ? near[near.Count / 2] : (near[near.Count / 2 - 1] + near[near.Count / 2]) / 2;
    }

    /// <summary>Levels whose rate lies outside their chapter's band (breathers may lie above it).</summary>
    public static List<LevelStats> OutsideBand(IReadOnlyList<LevelStats> levels) =>
        levels.Where(s =>
        {
            // Reads the designed curve's band, not one belonging to a player. A NaN rate fails
            // both comparisons, so such a level is not listed.
            var (lo, hi) = Target.Band[s.Chapter - 1];
            return s.Rate < lo || (s.Rate > hi && !Target.IsBreather(s.Level));
        }).ToList();

    public static string Summary(IReadOnlyList<LevelStats> levels, PlayerTarget target)
    {
        var sb = new StringBuilder();
        if (target.Band is not null)
        {
            var outside = OutsideBand(levels);
            sb.AppendLine(string.Create(Inv, $"{target.Player}: levels outside their chapter's band: {outside.Count} of {levels.Count}"));
            foreach (var chapter in outside.GroupBy(s => s.Chapter))
                sb.AppendLine(string.Create(Inv, $"  chapter {chapter.Key} ({Aim(target, chapter.Key)}): ") +
                    string.Join(", ", chapter.Select(s => string.Create(Inv, $"{s.Level} {F(s.Rate, 2)}"))));
        }
        var problems = Problems(levels, target);
        sb.AppendLine(problems.Count == 0 ? $"{target.Player}: the target is met" : $"{target.Player}: misses of the target: {problems.Count}");
        foreach (var p in problems) sb.AppendLine("  " + p);
        return sb.ToString();
    }
}
