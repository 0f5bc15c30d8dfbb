namespace Tessel3;

/// <summary>Something wrong with a level being edited: its language-table key, its English words and their numbers.</summary>
public sealed record LevelProblem(string Key, string English, params object[] Args)
{
    /// <summary>In the player's language.</summary>
    public string Text => GameText.Format(Key, English, Args);
}
