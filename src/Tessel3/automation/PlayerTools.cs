namespace Tessel3;

/// <summary>
/// The tools a player has left for the level, and how many taps undo could take back (a player remembers what
/// they tapped). <see cref="None"/> plays without tools.
/// </summary>
public readonly record struct PlayerTools(int Undos, int Shuffles, int Hints, int UndoableTaps = 0)
{
    public static PlayerTools None => default;
    /// <summary>What the lab gives a player who uses tools: three of each, as the autoplay has.</summary>
    public static readonly PlayerTools ThreeEach = new(Autoplay.ToolUses, Autoplay.ToolUses, Autoplay.ToolUses);
}
