namespace LevelLab;

/// <summary>
/// The difficulty curve the levels are designed to, as the autoplay without tools wins them: a band for each
/// chapter's mean win rate, falling chapter by chapter; every fifth level a breather, clearly easier than the rest
/// of its chapter; with tools every level won nearly always.
/// </summary>
public static class Target
{
    public static readonly int[] ChapterLevelCount = [20, 25, 30, 35, 40, 40, 45, 45, 50, 50];

    /// <summary>The band of each chapter's mean win rate without tools, chapter 1 first.</summary>
    public static readonly (double Lo, double Hi)[] Band =
    [
        (0.95, 1.00), (0.85, 0.97), (0.80, 0.93), (0.75, 0.90), (0.70, 0.86),
        (0.65, 0.82), (0.60, 0.78), (0.55, 0.74), (0.50, 0.70), (0.40, 0.62),
    ];

    /// <summary>A chapter may be easier than the one before by this much.</summary>
    public const double ChapterSlack = 0.03;
    /// <summary>A level may lie this far from the median of its neighbours.</summary>
    public const double NeighbourSpread = 0.2;
    /// <summary>From this chapter on, a breather beats the mean of its chapter's other levels by this much.</summary>
    public const int BreatherMarginFrom = 4;
    public const double BreatherMargin = 0.05;
    public const double MinToolsRate = 0.90;

    public static int LevelCount => ChapterLevelCount.Sum();

    public static bool IsBreather(int level) => level % 5 == 0;

    public static int ChapterOf(int level)
    {
        int first = 1;
        for (int c = 0; c < ChapterLevelCount.Length; c++)
        {
            if (level < first + ChapterLevelCount[c]) return c + 1;
            first += ChapterLevelCount[c];
        }
        return ChapterLevelCount.Length;
    }

    public static int FirstLevel(int chapter) => 1 + ChapterLevelCount.Take(chapter - 1).Sum();

    /// <summary>
    /// The rate a level is designed to, for the typical player: a point in each chapter's band, joined from chapter
    /// to chapter so that it falls steadily, with breathers lifted above the curve and the others lowered so the
    /// chapter mean stays at that point. From chapter 5 on the point lies above the middle of the band, the more so
    /// the later the chapter, which leaves the casual player room above its floors.
    /// </summary>
    public static double Goal(int level)
    {
        int c = ChapterOf(level);
        double lift = BreatherLift(c);
        double Mid(int ch) => ch == 1 ? 0.985 : Band[ch - 1].Lo + PlaceInBand[ch - 1] * (Band[ch - 1].Hi - Band[ch - 1].Lo);
        int first = FirstLevel(c), count = ChapterLevelCount[c - 1];
        double f = (level - first + 0.5) / count;     // 0 … 1 across the chapter
        // from the middle of the previous chapter's share to the middle of the next one's
        double here = Mid(c);
        double before = c > 1 ? Mid(c - 1) : here;
        double after = c < ChapterLevelCount.Length ? Mid(c + 1) : here - (Mid(c - 1) - here);
        double curve = f < 0.5 ? here + (before - here) * (0.5 - f) * 0.5 : here - (here - after) * (f - 0.5) * 0.5;
        double g = IsBreather(level) ? curve + 0.8 * lift : curve - 0.2 * lift;
        return Math.Min(1.0, g);
    }

    /// <summary>Where in its band each chapter's mean is aimed, 0 its bottom and 1 its top.</summary>
    private static readonly double[] PlaceInBand = [0.5, 0.5, 0.5, 0.5, 0.55, 0.6, 0.6, 0.65, 0.65, 0.7];

    /// <summary>How much easier a breather is meant to be than the other levels of its chapter.</summary>
    public static double BreatherLift(int chapter) => chapter switch
    {
        // chapter 1 sits near the ceiling: its other levels a little under it, so its breathers still stand out
        1 => 0.05,
        2 => 0.08,
        3 => 0.10,
        // wide enough that a breather measured on a hundred deals still reads clearly easier than its chapter
        _ => 0.20,
    };
}
