using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Umeng analytics. The analytics SDK is not available on the desktop, so starting it only writes the key to
/// the log; the game sends it no events.
/// </summary>
public sealed class UmengSDK : Olvane.Singleton<UmengSDK>
{
    public string appKey = "";
    public bool Started { get; private set; }

    protected override void Start()
    {
        appKey = SDKManager.Instance.SdkData.umAndroidKey;
        Started = true;
        Log.Info("umeng analytics is not available on this platform; key " + appKey + " kept, no events sent");
    }
}
