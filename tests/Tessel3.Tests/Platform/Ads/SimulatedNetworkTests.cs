/*
 * Checks the simulated ad network on headless hosts whose settings fix the load, play and linger
 * times in seconds. Each ad reports to the listener it was created with, and the tests run host
 * frames until the answers arrive or ten seconds have passed. They require that waiting loads do
 * not cost a thread each, that loads of one slot share a single wait, and that a reward comes
 * before the close.
 */
using System.Diagnostics;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Ads;

public class SimulatedNetworkTests
{
    private static HeadlessHost Host(string loadSeconds) => new(new HeadlessOptions
    {
        Settings = new Dictionary<string, string> { ["adLoadSeconds"] = loadSeconds },
    });

    /// <summary>
    /// Counts the threads of the whole process, the test runner's included, so only the difference
    /// between two readings means anything.
    /// </summary>
    private static int Threads()
    {
        using var self = Process.GetCurrentProcess();
        return self.Threads.Count;
    }

    [Fact]
    public void Thousands_of_loads_waiting_at_once_hold_no_thread_of_their_own()
    {
        // A 30 s delay keeps the loads waiting while the threads are counted.
        using var host = Host("30");
        var network = SimulatedAds.For(host.Engine).Network("Busy");
        int before = Threads();
        // Every load gets its own slot name, because loads of one slot would be merged into one.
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
        // The lower bound shows that the shared load really served its 0.2 s delay.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.2, 10);
        // a later load of the slot starts again and waits its own delay
        var late = network.Create(AdKind.Interstitial, "one", new SimulatedAdListener());
        late.Load();
        // One frame is over long before the 0.2 s delay, so a ready ad here would mean the earlier
        // answer was reused.
        host.StepFrame();
        Assert.False(late.IsReady);
        Assert.True(host.PumpUntil(() => late.IsReady, 10));
    }

    [Fact]
    public void A_reward_that_is_due_is_reported_before_the_close_however_soon_the_video_closes()
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Settings = new Dictionary<string, string> { ["adLoadSeconds"] = "0", ["adSeconds"] = "0.05", ["adLingerSeconds"] = "0" },
        });
        var network = SimulatedAds.For(host.Engine).Network("Video");
        // frames without a pause between them, so the close is a frame after the countdown's end
        for (int round = 0; round < 20; round++)
        {
            var reports = new List<string>();
            var ad = network.Create(AdKind.RewardVideo, "v" + round, new SimulatedAdListener
            {
                Rewarded = () => reports.Add("rewarded"),
                Closed = () => reports.Add("closed"),
            });
            ad.Load();
            Assert.True(host.PumpUntil(() => ad.IsReady, 10));
            ad.Show();
            // The time limit ends the loop if a report never comes, and the comparison below then
            // shows which ones did.
            var clock = Stopwatch.StartNew();
            while (reports.Count < 2 && clock.Elapsed.TotalSeconds < 10) host.StepFrame();
            Assert.Equal(new[] { "rewarded", "closed" }, reports);
        }
    }
}
