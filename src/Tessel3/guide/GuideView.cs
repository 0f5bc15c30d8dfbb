namespace Tessel3;

/// <summary>
/// What the guide sees of the running level, as plain numbers: pictures by their index among the level's
/// pictures, free tiles in reading order.
/// </summary>
public sealed record GuideView
{
    public int Level { get; init; }
    /// <summary>Tiles the player sent to the tray in this level.</summary>
    public int Taps { get; init; }
    /// <summary>Tiles gone in triples.</summary>
    public int Removed { get; init; }
    public IReadOnlyList<int> Tray { get; init; } = Array.Empty<int>();
    /// <summary>Pictures of the tiles a tap could take, in reading order.</summary>
    public IReadOnlyList<int> Free { get; init; } = Array.Empty<int>();
    /// <summary>Pictures of every tile still on the board, covered ones included.</summary>
    public IReadOnlyList<int> Board { get; init; } = Array.Empty<int>();
    public int Undos { get; init; }
    public int Shuffles { get; init; }
    public int Hints { get; init; }
    /// <summary>An undo would take something back.</summary>
    public bool CanUndo { get; init; }
}
