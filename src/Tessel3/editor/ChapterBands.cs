namespace Tessel3;

/// <summary>
/// The difficulty curve the campaign is designed to: each chapter's band of win rates for the typical player,
/// the same bands the level lab checks the committed levels against. A rate reads as the chapter it fits best.
/// </summary>
public static class ChapterBands
{
    public static readonly (double Lo, double Hi)[] Band =
    [
        (0.95, 1.00), (0.85, 0.97), (0.80, 0.93), (0.75, 0.90), (0.70, 0.86),
        (0.65, 0.82), (0.60, 0.78), (0.55, 0.74), (0.50, 0.70), (0.40, 0.62),
    ];

    /// <summary>The chapter whose band's middle lies nearest the rate (from 1); null below the last chapter's band.</summary>
    public static int? PlaysLike(double rate)
    {
        if (double.IsNaN(rate) || rate < Band[^1].Lo) return null;
        int best = 0;
        for (int c = 1; c < Band.Length; c++)
            if (Math.Abs(rate - Middle(c)) < Math.Abs(rate - Middle(best))) best = c;
        return best + 1;
    }

    private static double Middle(int c) => (Band[c].Lo + Band[c].Hi) / 2;
}
