/*
 * Carries the ids and switches that the SDK adapters copy when they start. Load parses the JSON
 * text of one resource into a record and falls back to a blank one, so a caller gets an object to
 * read even without the resource. SDKManager loads it on first use and keeps the result, blank or
 * not, so a resource corrected while the game runs is not picked up by that manager.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>Ids of the outside SDKs for this build, read from the resource "SDKData".</summary>
public sealed class SDKData
{
    public const string ResourcePath = "SDKData";

    /// <summary>
    /// The initial values here and below are what the blank record from Load carries: empty
    /// strings, false and zero.
    /// </summary>
    public string appName = "";
    public string tdID = "";
    public string admobAndroidAppID = "";
    public string admobAndroidBannerID = "";
    public string admobAndroidInterstitialID = "";
    public string admobAndroidRewardVideoID = "";
    public string admobAndroidNatieID = "";
    public string admobIOSAppID = "";
    public string admobIOSBannerID = "";
    public string admobIOSInterstitialID = "";
    public string admobIOSRewardVideoID = "";
    public string admobIOSNatieID = "";
    public string mtaAndroidAppKey = "";
    public string mtaIOSAppKey = "";
    /// <summary>
    /// MotiveAdsSDK copies this and the iOS id below, and only logs this one.
    /// </summary>
    public string motiveAdsAndroidGameId = "";
    public string motiveAdsIOSGameId = "";
    public string gadAPPID = "";
    public string gadBannerPosID = "";
    public string gadInterteristalPosID = "";
    public string gadBannerPosIDV2 = "";
    /// <summary>
    /// True makes GdtSDK request a full-screen video as its interstitial, false a plain one; the
    /// position id does not depend on it.
    /// </summary>
    public bool videoGadInterAds;
    public string gadInterteristalPosIDV2 = "";
    public string gadRewardVideoPosID = "";
    public string gadSplashPosID = "";
    public string gadNativeExpressPosId = "";
    public string gadIOSAPPID = "";
    public string gadIOSInterPosIDV2 = "";
    public string gadIOSBannerPosIDV2 = "";
    public string gadIOSReweardVideoPosID = "";
    public string gadIOSNativeExpressPosID = "";
    /// <summary>
    /// Chooses between two pairs of ids in GdtSDK: true takes gad_JH_InterPosId and
    /// gad_JH_RewardVideoPosId, false takes gadInterteristalPosIDV2 and gadRewardVideoPosID.
    /// </summary>
    public bool gadJuHe;
    public string gad_JH_RewardVideoPosId = "";
    public string gad_JH_InterPosId = "";
    public string gad_JH_IOS_RewardVideoPosId = "";
    public string gad_JH_IOS_InterPosId = "";
    public int mtpGameId;
    public string mtpAppKey = "";
    public string umAndroidKey = "";
    public string umIOSKey = "";
    public string buglyAndroidId = "";
    public string buglyIOSId = "";
    public string ymAppid = "";
    public string ymBannerId = "";
    public string ymInterImageId = "";
    public string ymInterVideoId = "";
    public string ymRewardVideoId = "";
    public string ttAppid = "";
    public string ttBannerCodeId = "";
    public string ttInterCodeId = "";
    public string ttRewardVideoCodeId = "";
    public string ttIOSAppid = "";
    public string ttIOSBannerCodeId = "";
    public string ttIOSInterCodeId = "";
    public string ttIOSRewardVideoCodeId = "";
    public string topOnAppKey = "";
    public string topOnAndroidAppId = "";
    public string topOnAndroidInterId = "";
    public string topOnAndroidRewardVideoId = "";
    public string topOnIOSAppId = "";
    public string topOnIOSInterId = "";
    public string topOnIOSRewardVideoId = "";
    public string gameKey_4399 = "";
    public string ad4399Appid = "";
    public string ad4399InterPosId = "";
    public string ad4399RewardPosId = "";
    public string ad4399FullScreenPosId = "";
    public string game4399RateKey = "";
    public string game4399ForumKey = "";

    /// <summary>The build's record; a missing or unreadable resource is logged and gives empty ids.</summary>
    public static SDKData Load(ResourceStore resources)
    {
        var text = resources.LoadText(ResourcePath);
        if (text is null)
        {
            // A missing resource does not stop the start: the adapters go on with empty ids, and
            // this log line is the sign of it.
            Log.Error("SDKData not found at resource path " + ResourcePath);
            return new SDKData();
        }
        try
        {
            return JsonText.Deserialize<SDKData>(text.Text);
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Error("SDKData could not be read: " + ex.Message);
            return new SDKData();
        }
    }
}
