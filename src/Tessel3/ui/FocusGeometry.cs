using System.Numerics;

namespace Tessel3.UI;

public enum FocusDirection { Up, Down, Left, Right }

/// <summary>
/// Where keyboard focus goes among things laid out on a plane with y up (world units, or canvas units):
/// the nearest in a direction, and reading order (rows from the top, each from the left).
/// </summary>
public static class FocusGeometry
{
    /// <summary>
    /// The index of the nearest point in the direction, or -1. Points within 45° of the direction come first;
    /// among them, and failing them among all points ahead, the smallest distance ahead plus twice the
    /// distance aside wins, so the one straight ahead beats a nearer one off to the side. At an equal cost the
    /// nearer point wins: a tile half a row up and one column over is not passed over for a far one in line.
    /// </summary>
    public static int Nearest(Vector2 from, IReadOnlyList<Vector2> points, FocusDirection direction, float epsilon = 1e-3f)
    {
        var axis = Axis(direction);
        int best = -1;
        bool bestInCone = false;
        float bestCost = float.MaxValue, bestDistance = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            var d = points[i] - from;
            float ahead = Vector2.Dot(d, axis);
            if (ahead <= epsilon) continue;
            float aside = MathF.Abs(axis.X * d.Y - axis.Y * d.X);
            bool inCone = aside <= ahead;
            float cost = ahead + 2f * aside;
            if (best >= 0 && bestInCone && !inCone) continue;
            float distance = d.LengthSquared();
            bool tie = MathF.Abs(cost - bestCost) <= epsilon;
            if (best < 0 || (inCone && !bestInCone) || (!tie && cost < bestCost) || (tie && distance < bestDistance))
            {
                best = i;
                bestInCone = inCone;
                bestCost = cost;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// The indices in reading order: rows from the top, a point joining the row of the one that opened it when
    /// it lies less than half a row height below; within a row from the left.
    /// </summary>
    public static List<int> ReadingOrder(IReadOnlyList<Vector2> centres, float rowHeight)
    {
        var byHeight = Enumerable.Range(0, centres.Count).OrderByDescending(i => centres[i].Y).ThenBy(i => centres[i].X).ToList();
        var order = new List<int>(centres.Count);
        var row = new List<int>();
        float top = float.NaN;
        foreach (var i in byHeight)
        {
            if (row.Count > 0 && top - centres[i].Y >= rowHeight / 2f)
            {
                order.AddRange(row.OrderBy(j => centres[j].X));
                row.Clear();
            }
            if (row.Count == 0) top = centres[i].Y;
            row.Add(i);
        }
        order.AddRange(row.OrderBy(j => centres[j].X));
        return order;
    }

    public static Vector2 Axis(FocusDirection direction) => direction switch
    {
        FocusDirection.Up => Vector2.UnitY,
        FocusDirection.Down => -Vector2.UnitY,
        FocusDirection.Left => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };
}
