namespace Tessel3;

/// <summary>
/// When the guide speaks, and to which tile it points: plain rules over what the player sees.
/// </summary>
public static class GuideRules
{
    /// <summary>The level the guide leads through.</summary>
    public const int GuidedLevel = 1;
    /// <summary>Taps the loss warning stays up for.</summary>
    public const int LoseStepTaps = 3;
    /// <summary>A tip stays up this long even when the next tap comes at once; using its tool ends it sooner.</summary>
    public const float TipMinSeconds = 2.5f;

    public static bool IsTip(GuideStep step) => step >= GuideStep.TrayFive;

    /// <summary>The step the level calls for now among those not yet seen; null when none.</summary>
    public static GuideStep? Wanted(GuideView v, Func<GuideStep, bool> seen)
    {
        if (v.Level == GuidedLevel)
        {
            if (!seen(GuideStep.Tap)) return v.Taps == 0 ? GuideStep.Tap : null;
            if (!seen(GuideStep.Match)) return v.Taps > 0 && v.Removed == 0 ? GuideStep.Match : null;
            if (!seen(GuideStep.Lose)) return v.Removed > 0 ? GuideStep.Lose : null;
        }
        // a tap that finishes a triple fills the tray only for a moment: the tips wait for what the tray keeps
        int kept = Kept(v.Tray);
        if (!seen(GuideStep.Undo) && v.Undos > 0 && v.CanUndo && kept == StackInBoard.Capacity - 1) return GuideStep.Undo;
        if (!seen(GuideStep.TrayFive) && kept >= TrayWarning.AmberAt && kept < StackInBoard.Capacity) return GuideStep.TrayFive;
        if (!seen(GuideStep.Hint) && v.Hints > 0 && HintHelps(v)) return GuideStep.Hint;
        if (!seen(GuideStep.Shuffle) && v.Shuffles > 0 && ShuffleHelps(v)) return GuideStep.Shuffle;
        return null;
    }

    /// <summary>
    /// The step whose line the bubble shows: the triple's line ("tap two more of the same picture") needs a tile
    /// in the tray, and an undo can take the only one back; until the next tap the first line says what to do.
    /// </summary>
    public static GuideStep LineOf(GuideStep step, GuideView v) => step == GuideStep.Match && v.Tray.Count == 0 ? GuideStep.Tap : step;

    /// <summary>
    /// The step shown since <paramref name="from"/>, for <paramref name="seconds"/>, has done its job in
    /// <paramref name="now"/>. A tip gives way to the next tap or change of the tray once it has been read.
    /// </summary>
    public static bool Done(GuideStep step, GuideView from, GuideView now, double seconds)
    {
        bool moved = now.Taps > from.Taps || now.Tray.Count != from.Tray.Count;
        bool read = seconds >= TipMinSeconds;
        return step switch
        {
            GuideStep.Tap => now.Taps > 0,
            GuideStep.Match => now.Removed > from.Removed,
            GuideStep.Lose => now.Taps >= from.Taps + LoseStepTaps,
            GuideStep.Undo => now.Undos < from.Undos || (moved && read),
            GuideStep.Shuffle => now.Shuffles < from.Shuffles || (moved && read),
            GuideStep.Hint => now.Hints < from.Hints || (moved && read),
            _ => moved && read,
        };
    }

    /// <summary>The tiles the tray keeps once the triples in it have withered.</summary>
    public static int Kept(IReadOnlyList<int> tray) => tray.Count - 3 * tray.GroupBy(p => p).Sum(g => g.Count() / 3);

    /// <summary>
    /// A pair waits in the tray while none of its picture is free, though the board still holds it: the hint
    /// takes covered tiles too.
    /// </summary>
    public static bool HintHelps(GuideView v) =>
        v.Tray.Count < StackInBoard.Capacity
        && v.Tray.GroupBy(p => p).Any(g => g.Count() == 2 && !v.Free.Contains(g.Key) && v.Board.Contains(g.Key));

    /// <summary>Nothing free fits the tray, nor makes a triple by itself: a new deal of the board helps.</summary>
    public static bool ShuffleHelps(GuideView v) =>
        v.Tray.Count >= 2 && v.Free.Count > 0
        && !v.Free.Any(v.Tray.Contains)
        && v.Free.GroupBy(p => p).All(g => g.Count() < 3);

    /// <summary>
    /// The free tile to point at: one whose picture the tray holds most of, else one whose picture is free most
    /// often, so that the tap leads to a triple; among equals one where the pointer hides no other tile
    /// (<paramref name="hidesATile"/>), then the first in reading order. −1 when none is free.
    /// </summary>
    public static int PickTile(IReadOnlyList<int> free, IReadOnlyList<int> tray, Func<int, bool>? hidesATile = null)
    {
        int best = -1, bestScore = int.MinValue;
        for (int i = 0; i < free.Count; i++)
        {
            int inTray = tray.Count(p => p == free[i]);
            int score = 2 * (inTray > 0 ? 100 + inTray : free.Count(p => p == free[i])) + (hidesATile?.Invoke(i) == true ? 0 : 1);
            if (score > bestScore) (best, bestScore) = (i, score);
        }
        return best;
    }
}
