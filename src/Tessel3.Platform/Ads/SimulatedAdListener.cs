namespace Tessel3.Platform;

/// <summary>What a simulated network reports about one ad; every report arrives on the game thread.</summary>
public sealed class SimulatedAdListener
{
    public Action? Loaded { get; init; }
    public Action<string>? Failed { get; init; }
    public Action? Shown { get; init; }
    /// <summary>The viewer watched a rewarded video to its end.</summary>
    public Action? Rewarded { get; init; }
    public Action? Closed { get; init; }
}
