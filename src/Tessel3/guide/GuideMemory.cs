using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Which of the guide's steps the player has seen, kept in the preferences as their names, so that each is
/// shown once. Skipping the guide counts every step as seen; the settings forget them all.
/// </summary>
public static class GuideMemory
{
    public const string PrefKey = "GuideSeen";

    /// <summary>The steps seen so far.</summary>
    public static HashSet<GuideStep> SeenSteps(Engine engine) => Names(engine).Select(Enum.Parse<GuideStep>).ToHashSet();

    public static void MarkSeen(Engine engine, GuideStep step)
    {
        var names = Names(engine);
        if (names.Add(step.ToString())) Store(engine, names);
    }

    public static void SkipAll(Engine engine) => Store(engine, Enum.GetNames<GuideStep>().ToHashSet());

    public static void Forget(Engine engine) => engine.Prefs.DeleteKey(PrefKey);

    // names the game no longer has are dropped at the next change
    private static HashSet<string> Names(Engine engine) =>
        engine.Prefs.GetString(PrefKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(n => Enum.TryParse<GuideStep>(n, out _) && !char.IsDigit(n[0])).ToHashSet();

    private static void Store(Engine engine, HashSet<string> names) =>
        engine.Prefs.SetString(PrefKey, string.Join(",", Enum.GetNames<GuideStep>().Where(names.Contains)));
}
