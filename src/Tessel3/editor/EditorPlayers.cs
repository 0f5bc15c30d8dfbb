namespace Tessel3;

/// <summary>
/// The player models the editor measures a level with: casual, typical and skilled, each seeing only what the
/// screen shows. The old autoplay is no such player (it reads pictures no player can see), so it is not here.
/// </summary>
public static class EditorPlayers
{
    public static IReadOnlyList<IDealPlayer> All { get; } = PlayerModel.All.Select(m => (IDealPlayer)new FairDealPlayer(m)).ToArray();
}
