namespace LevelLab;

/// <summary>
/// What the levels should give one player, judged on its win rates: bands or floors for the chapter means, how the
/// chapters follow each other, how much easier the breathers are, how many levels may lie far from their
/// neighbours, and how often tools must win. A part left empty is not judged.
/// </summary>
public sealed record PlayerTarget(string Player)
{
    /// <summary>Each chapter's mean inside its band, chapter 1 first.</summary>
    public (double Lo, double Hi)[]? Band { get; init; }
    /// <summary>Each chapter's mean at least this, chapter 1 first.</summary>
    public double[]? Floor { get; init; }
    /// <summary>No chapter easier than the one before (by more than <see cref="Target.ChapterSlack"/>).</summary>
    public bool Falling { get; init; }
    /// <summary>No chapter more than this below the one before.</summary>
    public double? MaxFall { get; init; }
    /// <summary>The last chapter's mean at most this.</summary>
    public double? LastAtMost { get; init; }
    /// <summary>The last chapter's mean at least this far below chapter 2's.</summary>
    public double? LastBelowSecond { get; init; }
    /// <summary>From chapter <see cref="Target.BreatherMarginFrom"/> on, a breather beats the mean of its chapter's others by this much; before, it is no harder.</summary>
    public double BreatherMargin { get; init; }
    /// <summary>How many levels may lie further than <see cref="Target.NeighbourSpread"/> from their neighbours' median.</summary>
    public int FarAllowed { get; init; }
    /// <summary>Every level won with tools at least this often.</summary>
    public double MinToolsRate { get; init; }

    /// <summary>The curve the levels are designed to, for the typical player, and for the autoplay before it.</summary>
    public static PlayerTarget Curve(string player) => new(player)
    {
        Band = Target.Band, Falling = true, BreatherMargin = Target.BreatherMargin, MinToolsRate = Target.MinToolsRate,
    };

    /// <summary>No wall for the casual player: every chapter still won often, no steep step, tools winning half the time.</summary>
    public static readonly PlayerTarget Casual = new("casual")
    {
        Floor = [0.90, 0.65, 0.55, 0.45, 0.38, 0.32, 0.27, 0.23, 0.19, 0.15], MaxFall = 0.2, FarAllowed = 8, MinToolsRate = 0.5,
    };

    /// <summary>For the skilled player the game still ends hard.</summary>
    public static readonly PlayerTarget Skilled = new("skilled")
    {
        Falling = true, LastAtMost = 0.8, LastBelowSecond = 0.15, FarAllowed = 8,
    };

    public static PlayerTarget For(string player) => player switch
    {
        "casual" => Casual,
        "skilled" => Skilled,
        _ => Curve(player),
    };
}
