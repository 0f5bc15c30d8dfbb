using Tessel3;

namespace LevelLab;

/// <summary>
/// A board as dealt: its tiles and layers, the distinct pictures in the deal and among the free tiles, the free
/// tiles, and the tiles lying exactly under another.
/// </summary>
public readonly record struct BoardFigures(int Tiles, int Layers, int Pictures, int Free, int OpenPictures, int Hidden)
{
    public static BoardFigures Of(PlayerBoard board, IReadOnlyList<int> pictures)
    {
        int n = board.Count, free = 0, hidden = 0;
        var open = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            var above = board.BlockedBy[i];
            if (above.Length == 0) { free++; open.Add(pictures[i]); }
            if (above.Any(j => MathF.Abs(board.X(j) - board.X(i)) < 0.01f && MathF.Abs(board.Y(j) - board.Y(i)) < 0.01f)) hidden++;
        }
        return new BoardFigures(n, 0, pictures.Distinct().Count(), free, open.Count, hidden);
    }
}
