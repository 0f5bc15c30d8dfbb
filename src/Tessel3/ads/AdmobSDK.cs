namespace Tessel3;

/// <summary>Placeholder of the AdMob network for builds that carry it; it has no operations here.</summary>
public sealed class AdmobSDK : Olvane.Singleton<AdmobSDK>
{
}
