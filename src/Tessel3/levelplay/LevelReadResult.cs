namespace Tessel3;

/// <summary>
/// What <see cref="LevelReader"/> made of a level text: the parsed level, or one line saying why there is none;
/// for a file, the text it read too.
/// </summary>
public sealed record LevelReadResult(GameLevelItem? Level, string? Error, string? Text = null)
{
    public bool Ok => Level is not null;
}
