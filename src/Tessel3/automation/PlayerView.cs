namespace Tessel3;

/// <summary>
/// What the screen shows a player: the board tiles that show at all (<see cref="PlayerSight"/>), in the board's
/// order, and the pictures in the tray from left to right. Tiles lying wholly under others are not in it.
/// </summary>
public sealed record PlayerView(IReadOnlyList<SeenTile> Tiles, IReadOnlyList<int> Tray, int Pictures);
