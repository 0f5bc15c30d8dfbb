namespace LevelGen;

/// <summary>
/// A board outline. <c>u</c> and <c>v</c> are the position in the layer's box,
/// scaled to [-1, 1] (u across, v up); <c>col</c> and <c>row</c> are whole-tile
/// indexes for patterned shapes. Every shape reads only |u| and a column
/// index taken from |x|, so every shape is mirror symmetric left to right.
/// </summary>
public delegate bool ShapeMask(double u, double v, int col, int row);

public sealed record Shape(string Name, ShapeMask Contains, bool Patterned = false);

public static class Shapes
{
    private static double Sq(double a) => a * a;

    public static readonly Shape Rect = new("rect", (u, v, c, r) => true);
    public static readonly Shape Diamond = new("diamond", (u, v, c, r) => Math.Abs(u) + Math.Abs(v) <= 1.08);
    public static readonly Shape Disc = new("disc", (u, v, c, r) => Sq(u) + Sq(v) <= 1.1);
    public static readonly Shape Ring = new("ring", (u, v, c, r) => Sq(u) + Sq(v) is >= 0.3 and <= 1.1);
    public static readonly Shape Frame = new("frame", (u, v, c, r) => Math.Max(Math.Abs(u), Math.Abs(v)) >= 0.45);
    public static readonly Shape Cross = new("cross", (u, v, c, r) => Math.Abs(u) <= 0.38 || Math.Abs(v) <= 0.34);
    public static readonly Shape Saltire = new("x", (u, v, c, r) => Math.Abs(Math.Abs(u) - Math.Abs(v)) <= 0.42);

    public static readonly Shape Heart = new("heart", (u, v, c, r) =>
    {
        double x = Math.Abs(u) * 1.22, y = v * 1.25 + 0.22;
        return Math.Pow(x * x + y * y - 1, 3) - x * x * y * y * y <= 0;
    });

    public static readonly Shape ArrowUp = new("arrow", (u, v, c, r) =>
        v >= -0.05 ? Math.Abs(u) <= 1.05 - v : Math.Abs(u) <= 0.42);

    public static readonly Shape Pyramid = new("pyramid", (u, v, c, r) => Math.Abs(u) <= 0.55 * (1.05 - v) + 0.05);
    public static readonly Shape Vee = new("vee", (u, v, c, r) => Math.Abs(u) <= 0.55 * (1.05 + v) + 0.05);
    public static readonly Shape Hourglass = new("hourglass", (u, v, c, r) => Math.Abs(u) <= Math.Abs(v) + 0.2);

    public static readonly Shape Butterfly = new("butterfly", (u, v, c, r) =>
        Sq((Math.Abs(u) - 0.5) / 0.55) + Sq(v / 1.05) <= 1.0 || (Math.Abs(u) <= 0.15 && Math.Abs(v) <= 0.7));

    public static readonly Shape Letter = new("h", (u, v, c, r) => Math.Abs(u) >= 0.55 || Math.Abs(v) <= 0.25);
    public static readonly Shape Chevron = new("chevron", (u, v, c, r) => Math.Abs(v - (0.9 * Math.Abs(u) - 0.35)) <= 0.42);
    public static readonly Shape Checker = new("checker", (u, v, c, r) => ((c + r) & 1) == 0, Patterned: true);
    public static readonly Shape Columns = new("columns", (u, v, c, r) => (c & 1) == 0 || Math.Abs(v) > 0.7, Patterned: true);
    public static readonly Shape DiamondRing = new("diamond-ring", (u, v, c, r) => Math.Abs(u) + Math.Abs(v) is >= 0.5 and <= 1.08);
    public static readonly Shape Towers = new("towers", (u, v, c, r) => Math.Abs(u) >= 0.38 || v >= 0.45 || v <= -0.75);

    /// <summary>Shapes that still read as themselves with a handful of tiles.</summary>
    public static readonly IReadOnlyList<Shape> Simple = [Rect, Diamond, Disc, Cross, Heart, Pyramid];

    public static readonly IReadOnlyList<Shape> All =
    [
        Rect, Diamond, Disc, Ring, Frame, Cross, Saltire, Heart, ArrowUp, Pyramid, Vee,
        Hourglass, Butterfly, Letter, Chevron, Checker, Columns, DiamondRing, Towers,
    ];
}
