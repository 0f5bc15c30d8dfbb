using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// The reduced-motion switch of the settings, kept in the preferences: no drifting decorations, instant screen
/// changes and shorter effects. The flights and withers of level play keep their timings either way.
/// </summary>
public static class Motion
{
    public const string PrefKey = "ReducedMotion";

    public static bool Reduced(Engine engine) => engine.Prefs.GetInt(PrefKey, 0) == 1;

    public static void SetReduced(Engine engine, bool reduced) => engine.Prefs.SetInt(PrefKey, reduced ? 1 : 0);

    /// <summary>An effect's length: shorter with reduced motion.</summary>
    public static float Seconds(Engine engine, float full) => Reduced(engine) ? full * 0.5f : full;
}
