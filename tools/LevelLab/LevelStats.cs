/*
 * Condenses the deal results of one level into counts, means and shares. From does the gathering;
 * the win rates and their intervals are worked out from the stored counts when read. Figures
 * without any deals behind them are NaN, so they can't be mistaken for a rate of zero.
 */
namespace LevelLab;

/// <summary>A level's figures over its deals.</summary>
public sealed record LevelStats(
    int Level, int Chapter, int Deals, int Tiles, int Layers, double Pictures,
    int Won, int WonTools, int DealsTools, double MeanTaps,
    double FreeShare, double OpenPictures, double OpenShare, double HiddenShare, int Errors)
{
    public double Rate => Deals == 0 ? double.NaN : Won / (double)Deals;
    public double RateTools => DealsTools == 0 ? double.NaN : WonTools / (double)DealsTools;
    public (double Lo, double Hi) Interval => Wilson(Won, Deals);
    public (double Lo, double Hi) IntervalTools => Wilson(WonTools, DealsTools);

    /// <summary>The 95% Wilson score interval of k wins in n deals (sound near 0 and 1, unlike the normal one).</summary>
    public static (double Lo, double Hi) Wilson(int k, int n)
    {
        if (n == 0) return (double.NaN, double.NaN);
        const double z = 1.959964;
        double p = k / (double)n, z2 = z * z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        // 10 wins in 20 give about 0.30 to 0.70, and 0 wins in 20 give 0 to about 0.16. The clamps
        // keep rounding from leaving [0, 1].
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    public static LevelStats From(int level, int chapter, IReadOnlyList<DealResult> deals)
    {
        // Drops the deals where this mode was not played (-1), which would otherwise lower the
        // sums.
        var plain = deals.Where(d => d.Won >= 0).ToList();
        var tools = deals.Where(d => d.WonTools >= 0).ToList();
        // Tiles and layers are taken from the first deal alone, so the deals passed in must share
        // one level text.
        var any = deals.Count > 0 ? deals[0] : null;
        double Mean(Func<DealResult, double> f) => deals.Count == 0 ? double.NaN : deals.Average(f);
        // Won is 0 or 1 after the filter, so the sum is the number of wins. The zero checks keep a
        // deal with no board figures from turning a mean into NaN.
        return new LevelStats(level, chapter, plain.Count, any?.Tiles ?? 0, any?.Layers ?? 0, Mean(d => d.Pictures),
            plain.Sum(d => d.Won), tools.Sum(d => d.WonTools), tools.Count,
            plain.Count == 0 ? double.NaN : plain.Average(d => d.Taps),
            Mean(d => d.Tiles == 0 ? 0 : d.Free / (double)d.Tiles), Mean(d => d.OpenPictures),
            Mean(d => d.Pictures == 0 ? 0 : d.OpenPictures / (double)d.Pictures),
            Mean(d => d.Tiles == 0 ? 0 : d.Hidden / (double)d.Tiles), deals.Sum(d => d.Errors));
    }
}
