namespace Tessel3;

/// <summary>
/// A player model as the editor's measurement uses it: it plays deals of a level by the game's rules, seeing
/// only what a player sees, on any thread and many at once.
/// </summary>
public interface IDealPlayer
{
    /// <summary>The model's name, as the language tables know it ("casual", "typical", "skilled").</summary>
    string Name { get; }

    /// <summary>
    /// Readies the level (its text, played as level number <paramref name="level"/>) and gives back a function
    /// that plays the deal the board deals from a seed. Throws when the text cannot be played.
    /// </summary>
    Func<int, DealReport> Prepare(string text, int level);
}
