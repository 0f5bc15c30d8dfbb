namespace Tessel3;

/// <summary>
/// What the guide can say. The first three lead through the first level; the others are tips, each shown
/// the first time it helps, on any level. Their names are kept in the preferences.
/// </summary>
public enum GuideStep
{
    Tap,
    Match,
    Lose,
    TrayFive,
    Undo,
    Shuffle,
    Hint,
}
