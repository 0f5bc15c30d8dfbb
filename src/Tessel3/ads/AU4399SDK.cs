/*
 * Runs reward, full-screen and interstitial ads over a simulated network, keeping one current ad
 * of each kind. A load makes an ad, stores it and starts it; a show uses the stored one, and
 * listener callbacks then update the shared state. Since a load can replace an ad that isn't
 * ready, callbacks that change an ad's slot or flags first check that their ad is still the
 * current one.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Adapter for the 4399 AdUnion network. The Android SDK is not available on the desktop, so it drives the
/// simulated network "AU4399": each ad object starts loading when it is made, answers whether it is ready,
/// and reports the reward with its video-complete notification.
/// </summary>
public sealed class AU4399SDK : Olvane.Singleton<AU4399SDK>
{
    public const string NetworkName = "AU4399";

    // built-in ids of this build; InitSDK would take those of SDKData instead
    public string appId = "3829";
    public string interPosId = "41207";
    public string rewardPosId = "41208";
    public string fullScreenPosId = "41209";

    private SimulatedAdNetwork? _network;
    private SimulatedAd? rewardVideo;
    private SimulatedAd? fullScreenVideo;
    private SimulatedAd? interstitial;
    /// <summary>
    /// Interstitial readiness comes from these two flags, unlike the video kinds, which ask the ad
    /// itself.
    /// </summary>
    private bool interLoaded;
    private bool interShown;
    /// <summary>
    /// Waits for the outcome of the reward video being shown; there is one slot, so a later show
    /// replaces it.
    /// </summary>
    private Action? rewardCallBack;

    public SimulatedAdNetwork Network => _network ??= SimulatedAds.For(Engine).Network(NetworkName);

    public bool IsRewardVideoReady => rewardVideo is not null && rewardVideo.IsReady;
    public bool IsFullScreenVideoReady => fullScreenVideo is not null && fullScreenVideo.IsReady;
    public bool IsInterstitialReady => interstitial is not null && interLoaded && !interShown;

    protected override void Wake() => SceneObject.DontDestroyOnLoad();

    /// <summary>Takes the ids of SDKData and starts the SDK. Nothing in the game calls it.</summary>
    public void InitSDK()
    {
        // Ids are handed over when an ad is created, so ads made earlier keep their old ones.
        var data = SDKManager.Instance.SdkData;
        appId = data.ad4399Appid;
        interPosId = data.ad4399InterPosId;
        rewardPosId = data.ad4399RewardPosId;
        fullScreenPosId = data.ad4399FullScreenPosId;
        Network.Init(appId);
    }

    public void LoadRewardVideo()
    {
        // A ready ad is kept; one still loading is replaced by a new one.
        if (IsRewardVideoReady) return;
        // Declared before Create so that the listener's lambdas can capture the variable they
        // later compare with.
        SimulatedAd? ad = null;
        ad = Network.Create(AdKind.RewardVideo, rewardPosId, new SimulatedAdListener
        {
            Loaded = () => Log.Info("4399 reward video loaded"),
            Failed = e => Log.Info("4399 reward video error: " + e),
            Closed = () =>
            {
                Log.Info("4399 reward video closed");
                // If the reward was earned, the callback is left for Rewarded, whichever
                // notification comes first. Otherwise a waiting callback is dropped uncalled and
                // the manager is told that the video was abandoned.
                if (ad!.RewardEarned || rewardCallBack is null) return;
                rewardCallBack = null;
                SDKManager.Instance.RewardVideoAbandoned();
            },
            Rewarded = () =>
            {
                Log.Info("4399 reward video complete");
                // Cleared before the call, so a callback that shows another reward video can store
                // its own without losing it here.
                var cb = rewardCallBack;
                rewardCallBack = null;
                cb?.Invoke();
                // The callback may already have loaded a new ad, which must not be dropped.
                if (rewardVideo == ad) rewardVideo = null;
            },
        });
        rewardVideo = ad;
        ad.Load();
    }

    public void LoadFullScreenVideo()
    {
        if (IsFullScreenVideoReady) return;
        SimulatedAd? ad = null;
        ad = Network.Create(AdKind.FullScreenVideo, fullScreenPosId, new SimulatedAdListener
        {
            Loaded = () => Log.Info("4399 full screen video loaded"),
            Failed = e => Log.Info("4399 full screen video error: " + e),
            Closed = () =>
            {
                Log.Info("4399 full screen video closed");
                // A closed ad leaves the slot, so the next show needs a fresh load.
                if (fullScreenVideo == ad) fullScreenVideo = null;
            },
        });
        fullScreenVideo = ad;
        ad.Load();
    }

    public void LoadInterstitial()
    {
        if (IsInterstitialReady) return;
        SimulatedAd? ad = null;
        ad = Network.Create(AdKind.Interstitial, interPosId, new SimulatedAdListener
        {
            Loaded = () => { if (interstitial == ad) interLoaded = true; Log.Info("4399 interstitial loaded"); },
            Failed = e => { if (interstitial == ad) interLoaded = false; Log.Info("4399 interstitial error: " + e); },
            Closed = () => Log.Info("4399 interstitial closed"),
        });
        // The slot and flags are set before Load, so that even an immediate Loaded notification
        // finds its ad current and its flag isn't reset afterwards.
        interstitial = ad;
        interLoaded = false;
        interShown = false;
        ad.Load();
    }

    public void ShowRewardVideo(Action? callBack)
    {
        // Only a missing ad is refused here, and then callBack is neither stored nor called; an ad
        // that isn't ready still gets Show.
        if (rewardVideo is null)
        {
            Log.Info("请先初始化 reward video ");
            return;
        }
        // Stored before Show, so notifications raised during Show already find it.
        rewardCallBack = callBack;
        rewardVideo.Show();
    }

    public void ShowFullScreenVideo()
    {
        if (fullScreenVideo is null)
        {
            Log.Info("请先初始化 full screen video ");
            return;
        }
        fullScreenVideo.Show();
    }

    public void ShowInterstitial()
    {
        if (interstitial is null)
        {
            Log.Info("请先初始化 interstitial ");
            return;
        }
        // Marks the ad as used, so it no longer counts as ready and the next load makes a new one.
        interShown = true;
        interstitial.Show();
    }
}
