namespace Tessel3.Platform;

/// <summary>What a host hands the engine: resources, preferences, application services, screen, audio, seed, folders.</summary>
public sealed class EngineServices
{
    public required ResourceStore Resources { get; init; }
    public required PreferenceStore Prefs { get; init; }
    public required AppServices App { get; init; }
    public required Screen Screen { get; init; }
    public required string DataFolder { get; init; }
    public required string DeviceId { get; init; }
    public IAudioDevice AudioDevice { get; init; } = new SilentAudioDevice();
    public int? Seed { get; init; }
    /// <summary>True for the window, false for the headless host.</summary>
    public bool HasWindow { get; init; }
    /// <summary>
    /// Nothing of the run may hang on other threads or on the wall clock (the simulated ad networks answer on
    /// the game clock instead), so that a recorded run replays frame by frame. Set for --record and --replay.
    /// </summary>
    public bool Deterministic { get; init; }
    /// <summary>Free-form settings of the run (for example the distribution channel).</summary>
    public Dictionary<string, string> Settings { get; init; } = new();
}
