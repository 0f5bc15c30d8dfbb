namespace Tessel3;

/// <summary>One tile of a parsed level: world x and y, and its sorting order before truncation.</summary>
public class TilePosData
{
    public float x;
    public float y;
    public float z;

    public TilePosData() { }

    public TilePosData(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public override string ToString() => FormattableString.Invariant($"({x}, {y}, {z})");
}
