using Tessel3.Platform;

namespace Tessel3.Tests.Startup;

/// <summary>The game scene started headless in a data folder of its own, with or without a direct level start.</summary>
public sealed class DirectStart : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "tessel3-direct-" + Guid.NewGuid().ToString("N"));
    public LogCapture Log { get; } = new();

    /// <summary>A start of the game; <paramref name="level"/> is the "--level" value, null for an ordinary start.</summary>
    public HeadlessHost Start(string? level, int seed = 1)
    {
        var settings = new Dictionary<string, string> { ["adLoadSeconds"] = "0" };
        if (level is not null) settings[DirectLevel.Setting] = level;
        var host = new HeadlessHost(new HeadlessOptions
        {
            ResourceRoots = TestPaths.GameRoots,
            PixelsPerUnit = GameSetup.PixelsPerUnit,
            DataFolder = Folder,
            DeviceId = "direct-test-device",
            Settings = settings,
            Seed = seed,
        });
        GameSetup.Configure(host.Engine);
        return host;
    }

    public void Dispose()
    {
        Log.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
