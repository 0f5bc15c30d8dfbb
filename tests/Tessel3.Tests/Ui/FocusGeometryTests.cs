using System.Numerics;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

public class FocusGeometryTests
{
    /// <summary>Every point the arrow keys reach from the first, step by step.</summary>
    private static HashSet<int> Reached(List<Vector2> points)
    {
        var seen = new HashSet<int> { 0 };
        var queue = new Queue<int>(seen);
        while (queue.Count > 0)
        {
            int from = queue.Dequeue();
            var others = Enumerable.Range(0, points.Count).Where(i => i != from).ToList();
            foreach (var direction in Enum.GetValues<FocusDirection>())
            {
                int i = FocusGeometry.Nearest(points[from], others.Select(o => points[o]).ToList(), direction);
                if (i >= 0 && seen.Add(others[i])) queue.Enqueue(others[i]);
            }
        }
        return seen;
    }

    // the free tiles of a small first level: four corners and two tiles half a row off the middle column
    // (each a step along its row from a corner costs the same as the corner beyond it)
    [Fact]
    public void ArrowsReachTheMiddleTilesBesideTheCorners()
    {
        var points = new List<Vector2> { new(-1, 1), new(1, 1), new(0, 0.5f), new(0, -0.5f), new(-1, -1), new(1, -1) };
        Assert.Equal(points.Count, Reached(points).Count);
        Assert.Equal(2, FocusGeometry.Nearest(points[0], points, FocusDirection.Right));
    }

    [Theory]
    // straight ahead beats a nearer point off to the side
    [InlineData(FocusDirection.Right, 1)]
    [InlineData(FocusDirection.Up, 2)]
    [InlineData(FocusDirection.Left, -1)]
    public void TheOneStraightAheadWins(FocusDirection direction, int expected)
    {
        var points = new List<Vector2> { new(0, 0), new(3, 0), new(0.8f, 1.2f) };
        Assert.Equal(expected, FocusGeometry.Nearest(points[0], points, direction));
    }
}
