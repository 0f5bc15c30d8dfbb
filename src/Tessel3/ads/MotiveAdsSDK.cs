using Tessel3.Platform;

namespace Tessel3;

/// <summary>The engine maker's ad network: holds its ids and placements; it never shows ads in this game.</summary>
public sealed class MotiveAdsSDK : Olvane.Singleton<MotiveAdsSDK>
{
    public const string rewardedVideoPlacement = "rewardedVideo";
    public const string videoPlacement = "video";

    public string androidGameId = "";
    public string iosGameId = "";

    protected override void Start()
    {
        var data = SDKManager.Instance.SdkData;
        androidGameId = data.motiveAdsAndroidGameId;
        iosGameId = data.motiveAdsIOSGameId;
        Init();
    }

    /// <summary>Nothing to start: this build carries no such network.</summary>
    public void Init() => Log.Info("motive ads: no network in this build, game id " + androidGameId);
}
