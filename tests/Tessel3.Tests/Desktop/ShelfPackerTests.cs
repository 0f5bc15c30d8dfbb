/*
 * Checks ShelfPacker, which hands out places for rectangles on a page of fixed size, or null when
 * there is none. One test throws many random sizes at it and checks only the rules that must hold
 * for any layout; the others pin exact corners for small, hand-worked pages.
 */
using Tessel3.Desktop;

namespace Tessel3.Tests.Desktop;

public class ShelfPackerTests
{
    [Fact]
    public void Placed_rectangles_stay_on_the_page_and_never_overlap()
    {
        var packer = new ShelfPacker(256, 256);
        // The fixed seed repeats the same sizes on each run, so a failure can be reproduced.
        var random = new Random(4);
        var placed = new List<(int X, int Y, int W, int H)>();
        for (int i = 0; i < 400; i++)
        {
            int w = random.Next(1, 80), h = random.Next(1, 80);
            // A refusal does not end the loop, because a later, smaller rectangle may still find
            // room.
            if (packer.Place(w, h) is not { } at) continue;
            placed.Add((at.X, at.Y, w, h));
        }
        Assert.True(placed.Count > 20, $"only {placed.Count} placed");
        foreach (var r in placed) Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= 256 && r.Y + r.H <= 256, $"{r} leaves the page");
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Rectangles that only share an edge are apart: one ending at x = 25 and another
                // starting there do not overlap.
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
    }

    [Fact]
    public void Equal_pictures_fill_rows_and_a_full_page_says_so()
    {
        var packer = new ShelfPacker(100, 50);
        var corners = Enumerable.Range(0, 8).Select(_ => packer.Place(25, 25)).ToList();
        Assert.Equal(new (int, int)?[] { (0, 0), (25, 0), (50, 0), (75, 0), (0, 25), (25, 25), (50, 25), (75, 25) }, corners);
        Assert.Null(packer.Place(25, 25));
        Assert.Null(packer.Place(1, 1));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(101, 10)]
    [InlineData(10, 51)]
    public void A_size_that_cannot_fit_any_page_is_refused(int w, int h) => Assert.Null(new ShelfPacker(100, 50).Place(w, h));

    [Fact]
    public void A_short_picture_goes_on_the_lowest_shelf_that_takes_it()
    {
        var packer = new ShelfPacker(100, 100);
        packer.Place(60, 40);
        // 60 + 60 is wider than the page, so this one opens a second shelf at y = 40, and both
        // shelves keep 40 pixels free on the right.
        packer.Place(60, 20);
        // both shelves have room; the 20-high one wastes less
        Assert.Equal((60, 40), packer.Place(30, 15));
    }
}
