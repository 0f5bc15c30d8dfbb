namespace Tessel3;

/// <summary>Placeholder of the Pangle network for builds that carry it; it has no operations here.</summary>
public sealed class TTSDK : Olvane.Singleton<TTSDK>
{
}
