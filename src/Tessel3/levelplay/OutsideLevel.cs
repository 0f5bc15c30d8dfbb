namespace Tessel3;

/// <summary>
/// A level that is not one of the campaign's (a made level): its text, played as the board's level number, and
/// the screens its end opens in place of the campaign's win and lose screens, which pay and move progress on.
/// </summary>
public sealed record OutsideLevel(string Text, string WinPanel, string LosePanel);
