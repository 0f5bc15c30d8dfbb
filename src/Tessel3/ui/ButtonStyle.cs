namespace Tessel3.UI;

/// <summary>The coloured button pictures of the game's art; each has a matching fallback colour.</summary>
public enum ButtonStyle
{
    Green,
    Orange,
    Blue,
    Red,
}
