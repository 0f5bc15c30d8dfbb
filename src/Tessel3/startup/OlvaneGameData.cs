namespace Tessel3;

/// <summary>An entry of the maker's cross-promotion table.</summary>
public sealed class OlvaneGameData
{
    public EGameType gameType = EGameType.None;
    public string gameName = "";
    public string ageTipUrl = "";
    public string storeUrl = "";
}
