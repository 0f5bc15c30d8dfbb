/*
 * Turns the state of a difficulty meter into the text shown for the level being edited. A single
 * message covers a level too small to measure, a failed measurement or one without figures yet;
 * otherwise up to three lines are built from one snapshot of the estimate. Rates and shares go
 * through the same percent formatting.
 */
using System.Globalization;

namespace Tessel3;

/// <summary>The editor's lines on how hard the level plays, in the player's language.</summary>
public static class DifficultyText
{
    public static string Of(DifficultyMeter meter, bool measurable)
    {
        if (!measurable) return GameText.Of("editor.difficulty_later", "How hard it plays is measured once the board has 3 tiles.");
        if (meter.Problem is { } problem) return GameText.Format("editor.difficulty_failed", "It could not be measured: {0}", problem);
        // While a change waits, the estimate still holds the previous level's figures, so they are
        // not shown.
        if (meter.Waiting || meter.Estimate is not { Done: > 0 } e) return GameText.Of("editor.measuring", "Measuring how hard it plays…");

        var lines = new List<string>();
        var typical = e.Models.FirstOrDefault(m => m.Name == DifficultyEstimate.Typical);
        // A typical rate of 0.82 lies nearest 0.825, the middle of the fourth band, and reads as
        // chapter 4; below 0.40 there is no chapter.
        if (typical is not null)
            lines.Add(Rate(typical) + " · " + (e.PlaysLike is { } chapter
                ? GameText.Format("editor.plays_like", "plays like chapter {0}", chapter)
                : GameText.Of("editor.harder", "harder than every chapter")));
        var others = e.Models.Where(m => m != typical).Select(Rate).ToList();
        if (others.Count > 0) lines.Add(string.Join(" · ", others));
        string progress = e.Finished
            ? GameText.Format("editor.measured", "{0} deals each", e.Models.Max(m => m.Deals))
            : GameText.Format("editor.measuring_share", "measuring {0}", Percent(e.Progress));
        // The opening average is NaN until the first model's first deal is counted, even if other
        // models have already played.
        lines.Add(GameText.Format("editor.opening", "opening {0} of {1} pictures · hidden {2}",
            double.IsNaN(e.OpenPictures) ? "–" : e.OpenPictures.ToString("0.0", CultureInfo.InvariantCulture), e.Pictures, Percent(e.HiddenShare))
            + " · " + progress);
        return string.Join("\n", lines);
    }

    /// <summary>"typical 82% (76–87%)": the model's rate with its 95% interval.</summary>
    public static string Rate(ModelRate m)
    {
        var (lo, hi) = m.Interval;
        return GameText.Format("editor.rate", "{0} {1} ({2}–{3})", GameText.Of("editor.model." + m.Name, m.Name), Percent(m.Rate),
            Percent(lo), Percent(hi));
    }

    /// <summary>
    /// Takes a fraction and rounds to whole percents: 0.816 gives 82%.
    /// </summary>
    private static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
}
