/*
 * Checks how the ad manager rotates between two simulated networks, what a request does when
 * nothing is loaded, and how a reward reaches the game. Tests that need a running game build their
 * own AdTestHost, set failures, queues or switches, step frames so that Main starts the SDKs, and
 * only then request ads. Outcomes are read from the toast history, the load and show counters and
 * the current overlay. Networks answer from background threads, so results are awaited with Pump
 * or Settle, not read at once. The parser tests need no host.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Ads;

public class SDKManagerTests
{
    // The rotation moves on whether or not the drawn network has a video: which network a request reached
    // shows as its toast (not ready) or as a show of that network.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void RewardRotationAlternatesWhateverTheReadiness(bool adUnionReady, bool gadReady)
    {
        using var t = new AdTestHost();
        // Has to be set before the videos are loaded: StartAndLoadRewardVideos waits for a video
        // from a network only if its loads are not set to fail, and a video loaded earlier would
        // spoil the case.
        t.AdUnion.FailLoads = !adUnionReady;
        t.Gad.FailLoads = !gadReady;
        t.StartAndLoadRewardVideos();

        var reached = new List<EADType>();
        for (int i = 0; i < 4; i++)
        {
            // Toasts and show counts add up over the loop, so the values before the request are
            // kept and only a rise counts as this request's effect.
            int auToasts = t.Toasts(SDKManager.NotReadyToast), gToasts = t.Toasts(SDKManager.NotReadyToastGdt);
            int auShows = t.AdUnion.Shows, gShows = t.Gad.Shows;
            t.Sdk.ShowRewardVideo(() => { });
            bool au = t.Toasts(SDKManager.NotReadyToast) > auToasts || t.AdUnion.Shows > auShows;
            bool g = t.Toasts(SDKManager.NotReadyToastGdt) > gToasts || t.Gad.Shows > gShows;
            // The exclusive or fails both when no network reacted and when a request spilled over
            // to the second one.
            Assert.True(au ^ g, $"request {i} reached exactly one network");
            reached.Add(au ? EADType.AU4399 : EADType.Gad);
            // A request that met no video has no overlay, hence the null check. A shown one is
            // closed so that the next request starts with an empty screen.
            t.Ads.Overlay?.CloseNow();
            t.Settle(3);
        }
        // Four draws from a queue of two also prove the wrap: the third draw is back at AU4399.
        Assert.Equal(new[] { EADType.AU4399, EADType.Gad, EADType.AU4399, EADType.Gad }, reached);
    }

    [Fact]
    public void NotReadyShowsTheToastReloadsAndAdvances()
    {
        // A three-second load outlasts the few frames stepped here, so both requests find their
        // network without a video.
        using var t = new AdTestHost(new() { ["adLoadSeconds"] = "3" });
        t.Host.StepFrames(2);
        int called = 0;

        t.Sdk.ShowRewardVideo(() => called++);
        Assert.Equal(new[] { SDKManager.NotReadyToast }, t.Engine.Toasts.History);
        // The request was drawn to AU4399, yet both networks start a load, so the reload is not
        // limited to the one whose turn it was.
        Assert.Equal(1, t.AdUnion.LoadsStarted);
        Assert.Equal(1, t.Gad.LoadsStarted);
        Assert.Equal(1, t.Sdk.curRewardVideoIndex);

        t.Sdk.ShowRewardVideo(() => called++);
        Assert.Equal(SDKManager.NotReadyToastGdt, t.Engine.Toasts.History[^1]);
        // a load still running is not a loaded video, so each network starts another
        Assert.Equal(2, t.AdUnion.LoadsStarted);
        Assert.Equal(2, t.Gad.LoadsStarted);
        // The index is a running count, not a place in the queue: after two draws from two
        // networks it reads 2 and has not gone back to 0.
        Assert.Equal(2, t.Sdk.curRewardVideoIndex);
        t.Settle(10);
        Assert.Equal(0, called);
        Assert.Null(t.Ads.Overlay);
    }

    [Theory]
    [InlineData(EADType.AU4399)]
    [InlineData(EADType.Gad)]
    public void RewardFromAnotherThreadRunsTheCallbackOnceOnTheGameThread(EADType network)
    {
        using var t = new AdTestHost();
        // With one entry in the queue, the rotation can only draw the network under test.
        t.Sdk.rewardVideoQueue = new() { network };
        t.StartAndLoadRewardVideos();
        // The test thread steps the frames and so is the game thread; a callback run straight from
        // a network's answer would show another id.
        int gameThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();

        t.Sdk.ShowRewardVideo(() => threads.Add(Environment.CurrentManagedThreadId));
        var overlay = t.Ads.Overlay;
        Assert.NotNull(overlay);
        Assert.Equal(AdKind.RewardVideo, overlay.Ad.Kind);
        Assert.Equal(network.ToString(), overlay.Ad.Network.Name);
        // no reward while the countdown runs
        t.Host.StepSeconds(0.5f);
        // Half a second lies inside the one-second video that AdTestHost sets by default.
        Assert.Empty(threads);

        Assert.True(t.Pump(() => threads.Count > 0));
        // Gives a second, unwanted answer time to arrive. It would add another entry to the list,
        // so the comparison below checks the number of calls as well as the thread.
        t.Settle(20);
        Assert.Equal(new[] { gameThread }, threads);
        Assert.Null(t.Sdk.rewardVideoCallBack);
        // the next video is loading already
        Assert.True(t.Pump(() => network == EADType.Gad ? GdtSDK.Instance.IsRewardVideoReady : AU4399SDK.Instance.IsRewardVideoReady));
    }

    [Theory]
    [InlineData(EADType.AU4399)]
    [InlineData(EADType.Gad)]
    public void ClosingEarlyGivesNothing(EADType network)
    {
        // The video lasts 3 s and is closed after about 1 s. The 4 s stepped afterwards pass its
        // natural end, so a reward that ignored the close would be caught.
        using var t = new AdTestHost(new() { ["adSeconds"] = "3" });
        t.Sdk.rewardVideoQueue = new() { network };
        t.StartAndLoadRewardVideos();
        // The toast is compared as English text, so the language must not depend on the machine.
        Tessel3.Localization.Instance.SetLanguage(SystemLanguage.English);
        int called = 0;

        t.Sdk.ShowRewardVideo(() => called++);
        t.Host.StepSeconds(1f);
        t.Host.ClickUi("SimulatedAdClose");
        Assert.Null(t.Ads.Overlay);
        t.Host.StepSeconds(4f);
        t.Settle(10);
        Assert.Equal(0, called);
        // the player is told, once
        Assert.Single(t.Engine.Toasts.History, "The video was closed early: no reward this time");
    }

    // The first request's video is on screen when the second request (drawn to a network with nothing
    // loaded) takes its place as the pending requester: the reward of the first video goes to the second.
    [Fact]
    public void ASecondRequestReplacesThePendingCallback()
    {
        using var t = new AdTestHost();
        // Only AU4399 gets a video. The first request shows it and the second is drawn to Gad,
        // which has nothing to show, so the first video is still the one that pays out.
        t.Gad.FailLoads = true;
        t.StartAndLoadRewardVideos();
        int first = 0, second = 0;

        t.Sdk.ShowRewardVideo(() => first++);
        Assert.NotNull(t.Ads.Overlay);
        t.Sdk.ShowRewardVideo(() => second++);
        Assert.Equal(SDKManager.NotReadyToastGdt, t.Engine.Toasts.History[^1]);

        Assert.True(t.Pump(() => second > 0));
        // Leaves room for a late call of the first callback before its count is checked.
        t.Settle(20);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void AdUnionInterstitialsAlternateWithFullScreenVideos()
    {
        using var t = new AdTestHost();
        t.Sdk.interQueue = new() { EADType.AU4399 };
        t.Host.StepFrames(2);

        var kinds = new List<AdKind>();
        for (int i = 0; i < 4; i++)
        {
            t.Sdk.LoadInterAd();
            // Both kinds must be loaded in every round. Otherwise the kind shown could follow from
            // what happened to be ready and not from the alternation.
            Assert.True(t.Pump(() => AU4399SDK.Instance.IsInterstitialReady && AU4399SDK.Instance.IsFullScreenVideoReady));
            t.Sdk.ShowInterAd();
            var overlay = t.Ads.Overlay;
            Assert.NotNull(overlay);
            kinds.Add(overlay.Ad.Kind);
            // interstitials close by themselves when their countdown ends
            Assert.True(t.Pump(() => t.Ads.Overlay is null));
        }
        Assert.Equal(new[] { AdKind.Interstitial, AdKind.FullScreenVideo, AdKind.Interstitial, AdKind.FullScreenVideo }, kinds);
    }

    [Fact]
    public void InterstitialRotationAndGdtReloadWhenNotReady()
    {
        // the build setting restores the rotation of the phone builds
        using var t = new AdTestHost(new() { ["adFail"] = "Gad", [AdRotationSetting.InterQueue] = "AU4399,Gad" });
        t.Host.StepFrames(2);
        Assert.Equal(new[] { EADType.AU4399, EADType.Gad }, t.Sdk.interQueue);
        t.Sdk.LoadInterAd();
        Assert.True(t.Pump(() => AU4399SDK.Instance.IsInterstitialReady));
        // Taken after LoadInterAd, whose own loads would otherwise count towards the one extra
        // load expected from the show request.
        int gadLoads = t.Gad.LoadsStarted;

        t.Sdk.ShowInterAd();
        Assert.Equal(AdKind.Interstitial, t.Ads.Overlay?.Ad.Kind);
        t.Ads.Overlay!.CloseNow();
        // Gad's turn: nothing loaded, so it loads again instead of showing
        t.Sdk.ShowInterAd();
        Assert.Null(t.Ads.Overlay);
        Assert.Equal(gadLoads + 1, t.Gad.LoadsStarted);
        // The second request showed nothing, yet the index moved on, as it does for rewarded
        // videos.
        Assert.Equal(2, t.Sdk.curInterIndex);
    }

    // The committed build configuration names no interstitial network: a level end's request shows nothing,
    // while rewarded videos, which the player asks for, still play.
    [Fact]
    public void TheDesktopBuildShowsNoInterstitialButStillRewardedVideos()
    {
        // The managers are left out here so that the build configuration can be applied before
        // they are added; the constructor would add them first.
        using var t = new AdTestHost(withManagers: false);
        BuildConfig.Apply(t.Engine);
        StartupSetup.AddManagers(t.Engine);
        t.StartAndLoadRewardVideos();
        Assert.Empty(t.Sdk.interQueue);
        t.Sdk.LoadInterAd();
        // Waits for a loaded interstitial, so that showing nothing below follows from the empty
        // queue and not from a missing ad.
        Assert.True(t.Pump(() => AU4399SDK.Instance.IsInterstitialReady));
        for (int i = 0; i < 3; i++)
        {
            t.Sdk.ShowInterAd();
            t.Settle(3);
            Assert.Null(t.Ads.Overlay);
        }
        int rewarded = 0;
        t.Sdk.ShowRewardVideo(() => rewarded++);
        Assert.NotNull(t.Ads.Overlay);
        Assert.True(t.Pump(() => rewarded == 1));
    }

    /// <summary>
    /// Entries are trimmed and blank ones dropped without complaint: " Gad , ,AU4399 " gives two
    /// networks. Case matters, and a number such as "6" is reported like an unknown name, although
    /// enum parsing in .NET accepts numeric text. Valid entries next to a bad one are kept.
    /// </summary>
    [Theory]
    [InlineData("AU4399,Gad", "AU4399 Gad", null)]
    [InlineData(" Gad , ,AU4399 ", "Gad AU4399", null)]
    [InlineData("", "", null)]
    [InlineData("Gad,Banner,6", "Gad", "'Banner', '6'")]
    [InlineData("gad", "", "'gad'")]
    public void TheRotationSettingNamesNetworks(string text, string expected, string? problem)
    {
        var list = AdRotationSetting.Parse(text, out var found);
        Assert.Equal(expected, string.Join(" ", list));
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void ARotationSettingBeyondItsLimitsIsRefusedWithOneLine()
    {
        // One entry or one character over a limit refuses the whole setting: the result is empty,
        // not cut down to what fits.
        Assert.Empty(AdRotationSetting.Parse(string.Join(",", Enumerable.Repeat("Gad", AdRotationSetting.MaxEntries + 1)), out var many));
        Assert.Contains("more than", many);
        Assert.Empty(AdRotationSetting.Parse(new string('G', AdRotationSetting.MaxLength + 1), out var longText));
        Assert.Contains("longer", longText);

        // Capturing has to begin before the host exists, because the line about the bad entry may
        // be logged while the managers are being set up.
        using var log = new LogCapture();
        using var t = new AdTestHost(new() { [AdRotationSetting.InterQueue] = "Gad,Nowhere" });
        Assert.Equal(new[] { EADType.Gad }, t.Sdk.interQueue);
        Assert.Single(log.Lines, l => l.Contains("interQueue") && l.Contains("Nowhere"));
    }

    [Fact]
    public void AnEmptyRotationDrawsNoNetwork()
    {
        using var t = new AdTestHost();
        t.Host.StepFrames(2);
        t.Sdk.rewardVideoQueue = new();
        int called = 0;
        t.Sdk.ShowRewardVideo(() => called++);
        Assert.Empty(t.Engine.Toasts.History);
        // An empty queue answers None and does not fail on the missing entry. With no network
        // drawn there is not even a "not ready" toast.
        Assert.Equal(EADType.None, t.Sdk.GetNextRewardVideoType());
        Assert.Equal(0, called);
    }

    [Fact]
    public void StartsOnlyTheSwitchedOnSdksInOrder()
    {
        using var t = new AdTestHost();
        // The switches are read when Main starts the SDKs during the first frames, so they are set
        // before stepping. Umeng is switched on first but comes last in the names below, so the
        // start order does not follow the order of switching.
        t.Sdk.Umeng = true;
        t.Sdk.TopOn = true;
        t.Host.StepFrames(2);
        var names = t.Sdk.SceneObject.Children.Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "Game4399", "TopOnSDK", "GdtSDK", "UMengSDK" }, names);
        Assert.NotNull(t.Sdk.SceneObject.FindChild("GdtSDK")!.GetComponent<GdtSDK>());
        Assert.True(t.Gad.Initialised);
        Assert.Equal(t.Sdk.SdkData.gadAPPID, t.Gad.AppId);
        // Two blank ids would also pass the equality above.
        Assert.NotEmpty(t.Sdk.SdkData.gadAPPID);
    }
}
