using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The game's single front to advertising: the consent gate, the start of the switched-on SDKs, loading, and
/// the turn-by-turn choice of network for every request. A rewarded video calls back its requester only when
/// the network reports the reward, on the game thread.
/// </summary>
public sealed class SDKManager : Olvane.Singleton<SDKManager>
{
    public const string NotReadyToast = "广告还没准备好";
    public const string NotReadyToastGdt = "广告还没准备好(G)";
    public const float ToastSeconds = 2f;

    /// <summary>The consent panel; when unset, the gate asks the dialog manager for <see cref="privacyPanelName"/>.</summary>
    public PrivacyUI? privacyUI;
    /// <summary>Template of the consent panel under "UI/Panel/"; empty for a build without one.</summary>
    public string privacyPanelName = PrivacyUI.TemplateName;

    public bool Admob;
    public bool AdmobTest;
    public bool Gad = true;
    public bool Umeng;
    public bool TT;
    public bool kbFcm;
    public bool TopOn;
    public bool Game4399 = true;
    public bool MotiveAds;

    public EADType bannerAdType = EADType.Gad;
    public List<EADType> rewardVideoQueue = new() { EADType.AU4399, EADType.Gad };
    /// <summary>Empty unless the build setting "interQueue" names networks: no advert network serves the desktop.</summary>
    public List<EADType> interQueue = new();
    public List<EADType> iosRewardVideoQueue = new() { EADType.Gad };
    public List<EADType> iosInterQueue = new() { EADType.Gad };

    private SDKData? sdkData;
    public int curRewardVideoIndex;
    public int curInterIndex;
    public RewardVideoCallBack? rewardVideoCallBack;
    public bool interFullScreen;

    /// <summary>True once the SDKs were started (after consent, or when the gate was skipped).</summary>
    public bool SdkInited { get; private set; }
    /// <summary>True while the consent panel waits for an answer.</summary>
    public bool WaitingForConsent { get; private set; }

    public SDKData SdkData => sdkData ??= SDKData.Load(Engine.Resources);

    protected override void Wake()
    {
        SceneObject.DontDestroyOnLoad();
        if (Engine.Services.Settings.TryGetValue(AdRotationSetting.InterQueue, out var names))
        {
            interQueue = AdRotationSetting.Parse(names, out var problem);
            if (problem is not null) Log.Error($"build setting {AdRotationSetting.InterQueue} {problem}");
        }
    }

    // ---- consent gate and start ------------------------------------------------------

    public void InitSDKManager()
    {
        if (SdkInited || WaitingForConsent) return;
        var channel = Main.Instance.channelType;
        var gameType = Main.Instance.gameType;
        bool skip = channel == EChannelType.GooglePlay
            || channel == EChannelType.TapIO
            || Engine.Prefs.GetInt(UConst.Key_Show_Privacy, 0) > 0
            || (gameType == EGameType.PuzzleHarbor && (channel == EChannelType.HYKB || channel == EChannelType.Game4399));
        if (skip)
        {
            InitSdk();
            return;
        }
        var panel = ResolvePrivacyUI();
        if (panel is null)
        {
            InitSdk();
            return;
        }
        WaitingForConsent = true;
        panel.ShowPrivacyUI(GameText.Of("consent.agree", "同意"), GameText.Of("consent.refuse", "拒绝"), OnConsentAgreed, OnConsentRefused);
    }

    private PrivacyUI? ResolvePrivacyUI()
    {
        if (privacyUI is not null && !privacyUI.IsDestroyed) return privacyUI;
        privacyUI = null;
        if (string.IsNullOrEmpty(privacyPanelName) || !Olvane.Singleton<UIManager>.Exists) return null;
        if (!Engine.Resources.HasTemplate(UConst.UIPanelPath + privacyPanelName)) return null;
        privacyUI = UIManager.Instance.GetPanel<PrivacyUI>(privacyPanelName);
        return privacyUI;
    }

    private void OnConsentAgreed()
    {
        WaitingForConsent = false;
        Engine.Prefs.SetInt(UConst.Key_Show_Privacy, 1);
        InitSdk();
    }

    public const string ConsentRefusedToast = "游戏中的广告需要您的同意。请阅读上面的条款，同意后即可开始游戏。";

    // Only Android leaves the game on a refusal; here the panel stays up, nothing starts, and the player is
    // told why the panel is still there.
    private void OnConsentRefused()
    {
        Log.Info("privacy refused");
        Engine.Toasts.Show(GameText.Of("consent.refused", ConsentRefusedToast), 3f);
    }

    public void InitSdk()
    {
        if (SdkInited) return;
        SdkInited = true;
        if (Game4399) Child("Game4399");
        if (TopOn) Child("TopOnSDK");
        // the play-time limiter of the game-store app is not part of this game: the object stays empty
        if (kbFcm && Main.Instance.gameType is not (EGameType.StarFerry or EGameType.MoonOrchard)) Child("HYKBFcm");
        if (Admob)
        {
            Child("AdmobSDK").AddComponent<AdmobSDK>();
            Log.Info("admobtest" + (AdmobTest ? "True" : "False"));
        }
        if (MotiveAds) Child("MotiveAdsSDK").AddComponent<MotiveAdsSDK>();
        if (Gad) Child("GdtSDK").AddComponent<GdtSDK>();
        if (Umeng)
        {
            Child("UMengSDK").AddComponent<UmengSDK>();
            Log.Info("init umeng");
        }
        if (TT) Child("TTSDK");
        Log.Info("sdk manager init finish");
    }

    private SceneObject Child(string name) => new(Engine, name, SceneObject);

    public void SetParent(SceneObject obj) => obj.SetParent(SceneObject, keepWorldPosition: false);

    // ---- rotation --------------------------------------------------------------------

    public EADType GetNextRewardVideoType() => Next(rewardVideoQueue, ref curRewardVideoIndex);

    public EADType GetNextInterType() => Next(interQueue, ref curInterIndex);

    // An empty list draws no network: the request then does nothing.
    private static EADType Next(List<EADType> queue, ref int index)
    {
        if (queue.Count == 0) return EADType.None;
        if (index >= queue.Count || index < 0) index = 0;
        return queue[index++];
    }

    // ---- rewarded video --------------------------------------------------------------

    // Requests before the SDKs start (no consent yet) find no adapter and so no ad: nothing is loaded or
    // shown before the player agreed.
    private GdtSDK? Gdt => SdkInited && Gad ? GdtSDK.Instance : null;
    private AU4399SDK? AdUnion => SdkInited && Game4399 ? AU4399SDK.Instance : null;

    public void ShowRewardVideo(Action? callback)
    {
        rewardVideoCallBack = callback is null ? null : new RewardVideoCallBack(callback);
        switch (GetNextRewardVideoType())
        {
            case EADType.AU4399:
                if (AdUnion is { IsRewardVideoReady: true } au)
                {
                    Log.Info("sdk manager show 4399 sdk rewardVideo");
                    au.ShowRewardVideo(RewardVideoCompleted);
                }
                else
                {
                    Engine.Toasts.Show(GameText.Fixed("toast.ad_not_ready", NotReadyToast), ToastSeconds);
                    LoadRewardVideo();
                }
                break;
            case EADType.Gad:
                if (Gdt is { IsRewardVideoReady: true } gdt) gdt.ShowRewardVideoAd(RewardVideoCompleted);
                else
                {
                    Engine.Toasts.Show(GameText.Fixed("toast.ad_not_ready_g", NotReadyToastGdt), ToastSeconds);
                    LoadRewardVideo();
                }
                break;
        }
    }

    // The pending requester is cleared before it runs, so a request made from inside the reward is not wiped;
    // a callback that fails is logged and the next video still loads.
    private void RewardVideoCompleted()
    {
        var callback = rewardVideoCallBack;
        rewardVideoCallBack = null;
        if (callback is not null) Engine.SafeCall(() => callback(), this, "rewardVideoCallBack");
        LoadRewardVideo();
    }

    public const string NoRewardToast = "视频提前关闭，本次没有奖励";

    /// <summary>The network's video closed before its reward: the requester gets nothing, and is told so.</summary>
    public void RewardVideoAbandoned()
    {
        if (rewardVideoCallBack is null) return;
        rewardVideoCallBack = null;
        Engine.Toasts.Show(GameText.Fixed("toast.no_reward", NoRewardToast), ToastSeconds);
        LoadRewardVideo();
    }

    public void LoadRewardVideo()
    {
        if (Gdt is { IsRewardVideoReady: false } gdt) gdt.LoadReardVideoAd(false);
        if (AdUnion is { IsRewardVideoReady: false } au)
        {
            Log.Info("sdk manager load 4399 rewardVideo");
            au.LoadRewardVideo();
        }
    }

    // ---- interstitials ---------------------------------------------------------------

    public void LoadInterAd()
    {
        Log.Info("load inter ad");
        Gdt?.LoadInterAd(false);
        if (AdUnion is { } au)
        {
            au.LoadFullScreenVideo();
            au.LoadInterstitial();
        }
    }

    public void ShowInterAd()
    {
        switch (GetNextInterType())
        {
            case EADType.AU4399:
                if (interFullScreen)
                {
                    AdUnion?.ShowFullScreenVideo();
                    interFullScreen = false;
                }
                else
                {
                    AdUnion?.ShowInterstitial();
                    interFullScreen = true;
                }
                break;
            case EADType.Gad:
                Gdt?.ShowInterAd();
                break;
        }
    }

    // ---- banner ----------------------------------------------------------------------

    public void ShowBanner()
    {
        if (bannerAdType == EADType.Gad) Gdt?.LoadAndShowBanner();
    }

    public void HideBanner()
    {
        if (bannerAdType == EADType.Gad) Gdt?.CloseBannerAdView();
    }

    // Networks this game carries no adapter for.
    public void LoadTTRewardVideo() { }
    public void ShowTTRewardVideo() { }
    public void LoadAdmobRewardVideo() { }
    public void ShowAdmobRewardVideo() { }
    public void LoadTopOnRewardVideo() { }
    public void ShowTopOnRewardVideo() { }
}
