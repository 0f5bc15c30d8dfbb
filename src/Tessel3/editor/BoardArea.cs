namespace Tessel3;

/// <summary>
/// Where a made level's tiles may lie: the part of the board's view above the tray that no bar covers, the
/// same place the committed levels keep to. Every tile centre of a level from elsewhere must be inside it too.
/// </summary>
public static class BoardArea
{
    public const float MaxAbsX = 3.5f;
    public const float MinY = -3f;
    public const float MaxY = 5f;

    public static readonly GridPoint Min = new(-7, -6);
    public static readonly GridPoint Max = new(7, 10);

    public static bool Contains(GridPoint p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>With a hundredth of slack, as a level text's decimal places give it.</summary>
    public static bool Contains(float worldX, float worldY) =>
        MathF.Abs(worldX) <= MaxAbsX + 0.01f && worldY >= MinY - 0.01f && worldY <= MaxY + 0.01f;
}
