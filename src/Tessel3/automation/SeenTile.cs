namespace Tessel3;

/// <summary>
/// A board tile as a player sees it: where it lies, whether a tap takes it, how much of its face shows, its
/// picture when enough of it shows (-1 when not), and the seen tiles that lie on it and keep it from being tapped.
/// </summary>
public readonly record struct SeenTile(int Tile, float X, float Y, bool Free, float Share, int Picture, int[] Above)
{
    public bool Known => Picture >= 0;
}
