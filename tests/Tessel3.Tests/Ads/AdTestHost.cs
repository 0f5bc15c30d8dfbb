using Tessel3.Platform;

namespace Tessel3.Tests.Ads;

/// <summary>
/// A headless run with the persistent managers and short, settable ad timings. The networks answer from
/// background threads, so waiting steps frames and yields real time between them.
/// </summary>
internal sealed class AdTestHost : IDisposable
{
    public AdTestHost(Dictionary<string, string>? settings = null, string? dataFolder = null, bool withManagers = true)
    {
        var s = new Dictionary<string, string>
        {
            ["adLoadSeconds"] = "0",
            ["adSeconds"] = "1",
            ["adInterSeconds"] = "0.5",
            ["adLingerSeconds"] = "0",
        };
        if (settings is not null) foreach (var (k, v) in settings) s[k] = v;
        Host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots, Settings = s, DataFolder = dataFolder });
        if (withManagers) StartupSetup.AddManagers(Engine);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SDKManager Sdk => SDKManager.Instance;
    public SimulatedAds Ads => SimulatedAds.For(Engine);
    public SimulatedAdNetwork Gad => Ads.Network(GdtSDK.NetworkName);
    public SimulatedAdNetwork AdUnion => Ads.Network(AU4399SDK.NetworkName);

    /// <summary>Steps frames until the condition holds or the real-time limit passes.</summary>
    public bool Pump(Func<bool> condition, double realSeconds = 30) => Host.PumpUntil(condition, realSeconds);

    /// <summary>Steps for a while, giving the background threads time to answer.</summary>
    public void Settle(int frames = 20)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.StepFrame();
            Thread.Sleep(2);
        }
    }

    /// <summary>Starts the run (Main starts the SDKs) and waits until every network that may load holds a rewarded video.</summary>
    public void StartAndLoadRewardVideos()
    {
        Host.StepFrames(2);
        Assert.True(Sdk.SdkInited);
        Sdk.LoadRewardVideo();
        Assert.True(Pump(() => (Gad.FailLoads == true || GdtSDK.Instance.IsRewardVideoReady)
            && (AdUnion.FailLoads == true || AU4399SDK.Instance.IsRewardVideoReady)));
        // failed loads answer too; let them arrive
        Settle(5);
    }

    public int Toasts(string text) => Engine.Toasts.History.Count(t => t == text);

    public void Dispose() => Host.Dispose();
}
