namespace Tessel3;

/// <summary>What a player model does next: tap a tile (its board index), or use a tool.</summary>
public readonly record struct PlayerMove(PlayerMoveKind Kind, int Tile = -1)
{
    public static PlayerMove TapOn(int tile) => new(PlayerMoveKind.Tap, tile);
    public static readonly PlayerMove Nothing = new(PlayerMoveKind.None);
}
