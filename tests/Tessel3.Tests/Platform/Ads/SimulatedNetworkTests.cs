using System.Diagnostics;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Ads;

public class SimulatedNetworkTests
{
    private static HeadlessHost Host(string loadSeconds) => new(new HeadlessOptions
    {
        Settings = new Dictionary<string, string> { ["adLoadSeconds"] = loadSeconds },
    });

    private static int Threads()
    {
        using var self = Process.GetCurrentProcess();
        return self.Threads.Count;
    }

    [Fact]
    public void Thousands_of_loads_waiting_at_once_hold_no_thread_of_their_own()
    {
        using var host = Host("30");
        var network = SimulatedAds.For(host.Engine).Network("Busy");
        int before = Threads();
        for (int i = 0; i < 2000; i++) network.Create(AdKind.RewardVideo, "slot" + i, new SimulatedAdListener()).Load();
        // one thread a load, as before, would stand at two thousand more
        Assert.InRange(Threads() - before, int.MinValue, 50);
        Assert.Equal(2000, network.LoadsStarted);
    }

    [Fact]
    public void A_load_of_a_slot_under_way_is_not_started_again_and_every_ad_asked_gets_the_answer()
    {
        using var host = Host("0.2");
        var network = SimulatedAds.For(host.Engine).Network("Busy");
        int loaded = 0;
        var ads = Enumerable.Range(0, 100)
            .Select(_ => network.Create(AdKind.Interstitial, "one", new SimulatedAdListener { Loaded = () => loaded++ })).ToList();
        var clock = Stopwatch.StartNew();
        foreach (var ad in ads) ad.Load();
        Assert.Equal(1, network.SlotsLoading);
        Assert.True(host.PumpUntil(() => loaded == 100, 10), $"{loaded} of 100 answered");
        Assert.All(ads, a => Assert.True(a.IsReady));
        Assert.Equal(0, network.SlotsLoading);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.2, 10);
        // a later load of the slot starts again and waits its own delay
        var late = network.Create(AdKind.Interstitial, "one", new SimulatedAdListener());
        late.Load();
        host.StepFrame();
        Assert.False(late.IsReady);
        Assert.True(host.PumpUntil(() => late.IsReady, 10));
    }
}
