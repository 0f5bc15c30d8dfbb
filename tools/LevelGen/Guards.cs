using LevelLab;
using Tessel3;

namespace LevelGen;

/// <summary>
/// The guard rails of the design: while the typical player sets each level's difficulty, the casual player must
/// keep above its chapter's floor (and win with tools at least half the time) and the skilled player must still
/// find the last chapters hard. Each rail is a rate per level, with a little room over the lab's own target, so
/// that chapter means measured on fresh deals keep to it.
/// </summary>
public static class Guards
{
    /// <summary>A casual shortfall of this much weighs as much as missing the typical aim by its tolerance.</summary>
    public const double CasualStep = 0.05;

    /// <summary>
    /// The casual rate a level aims at: its chapter's floor, or, where that is higher, what keeps the step from
    /// the chapter before within the lab's limit; some room over it, more for a breather.
    /// </summary>
    public static double CasualAim(int level) => ChapterFloor[Target.ChapterOf(level) - 1] + (Target.IsBreather(level) ? 0.15 : 0.04);

    // the first chapter is all but always won, so the second may not start far below it
    private static readonly double[] ChapterFloor = Floors(0.95);

    private static double[] Floors(double first)
    {
        var floor = PlayerTarget.Casual.Floor!.ToArray();
        floor[0] = Math.Max(floor[0], first);
        for (int c = 1; c < floor.Length; c++) floor[c] = Math.Max(floor[c], floor[c - 1] - PlayerTarget.Casual.MaxFall!.Value + 0.03);
        return floor;
    }

    /// <summary>The casual rate with tools a level keeps to: over the lab's half, since a pick reads a little high.</summary>
    public const double CasualTools = 0.55;

    /// <summary>The most the skilled player may win a level: no limit at first, then falling to the last chapter's.</summary>
    public static double SkilledCap(int level)
    {
        double[] cap = [1, 1, 1, 1, 1, 0.97, 0.93, 0.89, 0.85, PlayerTarget.Skilled.LastAtMost!.Value - 0.04];
        return Math.Min(1, cap[Target.ChapterOf(level) - 1] + (Target.IsBreather(level) ? 0.08 : 0));
    }

    /// <summary>How far a candidate's rates lie outside the rails, summed; 0 inside them (an unmeasured rate strains nothing).</summary>
    internal static double Strain(int level, double casual, double casualTools, double skilled)
    {
        static double Over(double v) => double.IsNaN(v) ? 0 : Math.Max(0, v);
        return Over(CasualAim(level) - casual) + Over(CasualTools - casualTools) + Over(skilled - SkilledCap(level));
    }
}
