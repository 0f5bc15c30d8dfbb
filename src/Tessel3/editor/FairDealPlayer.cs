namespace Tessel3;

/// <summary>
/// One of the game's fair player models (<see cref="PlayerModel"/>) as the editor's measurement plays it: the
/// deal the board deals from a seed, played without tools, and the pictures its free tiles show at the start.
/// </summary>
public sealed class FairDealPlayer(PlayerModel model) : IDealPlayer
{
    public string Name => model.Name;

    public Func<int, DealReport> Prepare(string text, int level)
    {
        var board = PlayerBoard.FromText(text);
        int pictures = PlayerGame.PicturesFor(level);
        return seed =>
        {
            var game = new PlayerGame(board, pictures, seed);
            var open = new HashSet<int>();
            for (int i = 0; i < board.Count; i++)
                if (game.IsFree(i)) open.Add(game.PictureOf(i));
            return new DealReport(model.Play(game, tools: false).Won, open.Count);
        };
    }
}
