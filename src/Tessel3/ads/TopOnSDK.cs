namespace Tessel3;

/// <summary>Placeholder of the TopOn network for builds that carry it; it has no operations here.</summary>
public sealed class TopOnSDK : Olvane.Singleton<TopOnSDK>
{
}
