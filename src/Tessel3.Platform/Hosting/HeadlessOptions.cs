namespace Tessel3.Platform;

public sealed class HeadlessOptions
{
    /// <summary>Data folder; a fresh temporary one (deleted on dispose) when null.</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 30f;
    public int Width { get; init; } = 1080;
    public int Height { get; init; } = 1920;
    public string[] ResourceRoots { get; init; } = Array.Empty<string>();
    /// <summary>Throw after a frame in which an error line was logged.</summary>
    public bool FailOnError { get; init; } = true;
    public string DeviceId { get; init; } = "headless-test-device";
    public SystemLanguage Language { get; init; } = SystemLanguage.English;
    public Dictionary<string, string> Settings { get; init; } = new();
    /// <summary>No reports from other threads: see <see cref="EngineServices.Deterministic"/>.</summary>
    public bool Deterministic { get; init; }
    /// <summary>Pixels per world unit for pictures.</summary>
    public float PixelsPerUnit { get; init; } = 100f;
}
