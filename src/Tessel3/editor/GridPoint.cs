namespace Tessel3;

/// <summary>A tile place of the editor's grid, counted in half tiles from the board's centre (y up).</summary>
public readonly record struct GridPoint(int X, int Y)
{
    /// <summary>A half tile in the units of a level text (hundredths of a world unit).</summary>
    public const int TextUnits = 50;

    public float WorldX => X * 0.5f;
    public float WorldY => Y * 0.5f;

    public static GridPoint operator +(GridPoint a, GridPoint b) => new(a.X + b.X, a.Y + b.Y);
    public static GridPoint operator -(GridPoint a, GridPoint b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>The nearest grid point to a world point.</summary>
    public static GridPoint Nearest(float worldX, float worldY) =>
        new((int)MathF.Round(worldX * 2f, MidpointRounding.AwayFromZero), (int)MathF.Round(worldY * 2f, MidpointRounding.AwayFromZero));

    /// <summary>Two tiles at these places overlap: their squares, one tile wide, share more than an edge.</summary>
    public bool Overlaps(GridPoint other) => Math.Abs(X - other.X) < 2 && Math.Abs(Y - other.Y) < 2;

    public GridPoint Mirrored => new(-X, Y);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}
