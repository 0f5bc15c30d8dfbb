namespace Tessel3;

/// <summary>
/// The finished measurements of the run, by level text: the list of made levels shows what the editor
/// measured, and a level measured once is not measured again while the game runs.
/// </summary>
public static class MeasuredLevels
{
    /// <summary>
    /// The most measurements kept, and the most characters of level text they are kept by: a long session of edits,
    /// or a list of large files, drops the oldest rather than growing without end.
    /// </summary>
    public const int MaxKept = 500;
    public const int MaxKeptCharacters = 4 << 20;

    private static readonly Dictionary<string, DifficultyEstimate> Done = new(StringComparer.Ordinal);
    private static readonly Queue<string> Oldest = new();
    private static long _characters;

    public static void Keep(string text, DifficultyEstimate estimate)
    {
        if (!estimate.Finished || estimate.Done == 0) return;
        if (!Done.TryAdd(text, estimate))
        {
            Done[text] = estimate;
            return;
        }
        Oldest.Enqueue(text);
        _characters += text.Length;
        while (Done.Count > MaxKept || (_characters > MaxKeptCharacters && Oldest.Count > 1))
        {
            string dropped = Oldest.Dequeue();
            Done.Remove(dropped);
            _characters -= dropped.Length;
        }
    }

    public static int Count => Done.Count;

    public static DifficultyEstimate? Of(string text) => Done.GetValueOrDefault(text);

    /// <summary>"plays like chapter 5 · typical 82%", or what stands in for it until the level is measured.</summary>
    public static string Summary(string text, bool measuring)
    {
        if (Of(text) is not { } e) return measuring ? GameText.Of("editor.measuring", "Measuring how hard it plays…")
            : GameText.Of("mylevels.waiting", "How hard it plays: waiting to be measured");
        var typical = e.Models.FirstOrDefault(m => m.Name == DifficultyEstimate.Typical);
        string chapter = e.PlaysLike is { } c ? GameText.Format("editor.plays_like", "plays like chapter {0}", c) : GameText.Of("editor.harder", "harder than every chapter");
        return typical is null ? chapter : chapter + " · " + DifficultyText.Rate(typical);
    }
}
