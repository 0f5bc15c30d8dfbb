/*
 * Loads and shows rewarded videos, interstitials and banners for SDKManager on one simulated
 * network. StartSdk copies the ids out of SDKData and initialises the network; the load methods
 * call it first, so a request may come before Start. A load creates an ad object whose listener
 * writes back to the fields here: Loaded raises the flag behind the ready properties and a show
 * lowers it, so each show needs its own load. A rewarded video then either runs the pending
 * callback or, closed unrewarded, reports to SDKManager.RewardVideoAbandoned.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Adapter for the Tencent GDT network. The SDK is not available on the desktop, so it drives the simulated
/// network "Gad" through the same steps: one ad object per load, a loaded flag per kind, reward on the SDK's
/// rewarded notification (not on close).
/// </summary>
public sealed class GdtSDK : Olvane.Singleton<GdtSDK>
{
    public const string NetworkName = "Gad";

    public bool videoInterAds;
    public string appId = "";
    public string interPosId = "";
    public string rewardVideoPosId = "";
    public string bannerPosId = "";

    private SimulatedAdNetwork? _network;
    private SimulatedAd? rewardVideoAd;
    private SimulatedAd? interAd;
    private SimulatedAd? bannerAd;
    private bool rewardVideoLoaded;
    private bool interLoaded;
    private Action? rewardCallBack;
    private bool _started;

    public SimulatedAdNetwork Network => _network ??= SimulatedAds.For(Engine).Network(NetworkName);

    public bool IsRewardVideoReady => rewardVideoAd is not null && rewardVideoLoaded;
    public bool IsInterAdReady => interAd is not null && interLoaded;

    protected override void Wake() => SceneObject.DontDestroyOnLoad();

    protected override void Start() => StartSdk();

    /// <summary>Reads the ids and starts the SDK; also run by the first request if it comes before Start.</summary>
    public void StartSdk()
    {
        // Both Start and the first load get here; whichever is later returns at once, so the
        // network is initialised once.
        if (_started) return;
        _started = true;
        var data = SDKManager.Instance.SdkData;
        videoInterAds = data.videoGadInterAds;
        appId = data.gadAPPID;
        bannerPosId = data.gadBannerPosIDV2;
        // The switch swaps the interstitial and rewarded ids only; the banner id above is the same
        // either way.
        if (data.gadJuHe)
        {
            interPosId = data.gad_JH_InterPosId;
            rewardVideoPosId = data.gad_JH_RewardVideoPosId;
        }
        else
        {
            interPosId = data.gadInterteristalPosIDV2;
            rewardVideoPosId = data.gadRewardVideoPosID;
        }
        Network.Init(appId);
    }

    public void LoadReardVideoAd(bool videoMuted)
    {
        StartSdk();
        rewardVideoLoaded = false;
        // The field is set before Load because the listener compares it with its own ad: a Loaded
        // raised inside Load would otherwise not count.
        rewardVideoAd = NewRewardVideo(videoMuted);
        rewardVideoAd.Load();
    }

    public void ShowRewardVideoAd(Action? callback)
    {
        // Drops an earlier requester first, so a call that finds no ready video leaves no callback
        // pending.
        rewardCallBack = null;
        if (!IsRewardVideoReady) return;
        rewardCallBack = callback;
        rewardVideoAd!.Show();
        rewardVideoLoaded = false;
    }

    public void LoadInterAd(bool videoMuted)
    {
        StartSdk();
        // A ready interstitial is kept, while one still loading is replaced.
        if (IsInterAdReady) return;
        interLoaded = false;
        var kind = videoInterAds ? AdKind.FullScreenVideo : AdKind.Interstitial;
        interAd = NewInterAd(kind, videoMuted);
        interAd.Load();
    }

    public void ShowInterAd()
    {
        if (!IsInterAdReady)
        {
            // Nothing is shown this time; the ad loaded here serves a later call.
            LoadInterAd(false);
            Log.Info("广告没有准备好，重新加载呢----------");
            return;
        }
        interAd!.Show();
        interLoaded = false;
    }

    public void LoadAndShowBanner()
    {
        StartSdk();
        bannerAd?.Close();
        // Loaded looks at the field, not at this object, so a banner closed while loading finds
        // null and stays hidden.
        var ad = Network.Create(AdKind.Banner, bannerPosId, new SimulatedAdListener
        {
            Loaded = () => { if (bannerAd is not null && bannerAd.IsReady) bannerAd.Show(); },
            Failed = e => Log.Info("gdt banner error: " + e),
        });
        bannerAd = ad;
        ad.Load();
    }

    public void CloseBannerAdView()
    {
        bannerAd?.Close();
        bannerAd = null;
    }

    // A replaced ad object may still report; only the current one sets the flag.
    private SimulatedAd NewRewardVideo(bool muted)
    {
        SimulatedAd? ad = null;
        ad = Network.Create(AdKind.RewardVideo, rewardVideoPosId, new SimulatedAdListener
        {
            Loaded = () => { if (rewardVideoAd == ad) rewardVideoLoaded = true; Log.Info("gdt reward video loaded"); },
            Failed = e => Log.Info("gdt reward video error: " + e),
            Closed = () =>
            {
                Log.Info("gdt reward video closed");
                // With the reward earned, the callback is left to Rewarded; with no callback,
                // nobody is waiting. Only an unrewarded close with a pending requester is
                // reported.
                if (ad!.RewardEarned || rewardCallBack is null) return;
                rewardCallBack = null;
                SDKManager.Instance.RewardVideoAbandoned();
            },
            Rewarded = () =>
            {
                Log.Info("gdt reward video rewarded");
                // Cleared before it runs, so a second notification finds null and a request made
                // inside the callback keeps its own.
                var cb = rewardCallBack;
                rewardCallBack = null;
                cb?.Invoke();
            },
        }, muted);
        return ad;
    }

    private SimulatedAd NewInterAd(AdKind kind, bool muted)
    {
        // Declared before Create so that the listener can capture it and later tell whether it is
        // still the current ad.
        SimulatedAd? ad = null;
        ad = Network.Create(kind, interPosId, new SimulatedAdListener
        {
            Loaded = () => { if (interAd == ad) interLoaded = true; Log.Info("gdt inter ad loaded"); },
            Failed = e => Log.Info("gdt inter ad error: " + e),
            Closed = () => Log.Info("gdt inter ad closed"),
        }, muted);
        return ad;
    }
}
