using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Guide;

public class GuideOverlayTests
{
    private static Aabb Tile(float x, float y) => new(x - 50, y - 50, x + 50, y + 50);

    private static Aabb BubbleAt(Vector2 c) =>
        new(c.X - GuideOverlay.BubbleSize.X / 2, c.Y - GuideOverlay.BubbleSize.Y / 2, c.X + GuideOverlay.BubbleSize.X / 2, c.Y + GuideOverlay.BubbleSize.Y / 2);

    private static bool Overlaps(Aabb a, Aabb b) => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    // A 750-wide canvas, the tray's top at 300 and the top bar's bottom at 1200.
    [Fact]
    public void The_bubble_takes_the_room_the_tiles_leave_and_never_hides_the_pointer()
    {
        // a small board high up: the room below it
        var high = new[] { Tile(375, 1000), Tile(475, 1000) };
        var at = GuideOverlay.BestCentre(high, Array.Empty<Aabb>(), 300, 1200, 750);
        Assert.Equal(375, at.X);
        Assert.InRange(at.Y, 300 + GuideOverlay.BubbleSize.Y / 2, 950 - GuideOverlay.BubbleSize.Y / 2);
        Assert.DoesNotContain(high, t => Overlaps(t, BubbleAt(at)));

        // the larger room below holds the pointer's arrow: the room above instead
        var middle = new[] { Tile(375, 700) };
        var arrow = GuideOverlay.ArrowBox(new Vector2(375, 400));
        at = GuideOverlay.BestCentre(middle, new[] { arrow }, 300, 1200, 750);
        Assert.False(Overlaps(arrow, BubbleAt(at)));
        Assert.True(at.Y > 750);

        // a board from the tray to the bar: beside it where the window is wide, over the fewest tiles where not
        var tall = Enumerable.Range(0, 9).Select(i => Tile(1000, 350 + i * 100)).ToArray();
        at = GuideOverlay.BestCentre(tall, Array.Empty<Aabb>(), 300, 1200, 2000);
        Assert.DoesNotContain(tall, t => Overlaps(t, BubbleAt(at)));
        var narrow = tall.Select(t => new Aabb(t.MinX - 625, t.MinY, t.MaxX - 625, t.MaxY)).ToArray();
        at = GuideOverlay.BestCentre(narrow, Array.Empty<Aabb>(), 300, 1200, 750);
        Assert.Equal(2, narrow.Count(t => Overlaps(t, BubbleAt(at))));
    }
}
