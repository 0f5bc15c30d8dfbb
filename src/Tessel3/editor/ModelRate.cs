namespace Tessel3;

/// <summary>How often a player model won the deals played so far, with its 95% interval.</summary>
public sealed record ModelRate(string Name, int Won, int Deals)
{
    public double Rate => Deals == 0 ? double.NaN : Won / (double)Deals;

    /// <summary>The Wilson score interval: sound near 0 and 1, where a level's rate often lies.</summary>
    public (double Lo, double Hi) Interval
    {
        get
        {
            if (Deals == 0) return (0, 1);
            const double z = 1.959964;
            double n = Deals, p = Won / n, z2 = z * z;
            double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
            double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n)) / (1 + z2 / n);
            return (Math.Max(0, centre - half), Math.Min(1, centre + half));
        }
    }
}
