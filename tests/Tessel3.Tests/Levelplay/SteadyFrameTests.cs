using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public class SteadyFrameTests
{
    /// <summary>Two layers of 21 tiles, the upper one shifted so that each of its tiles covers some below.</summary>
    private static readonly string TwoLayers =
        BoardHarness.Layers(new[] { BoardHarness.Grid(21, 0), BoardHarness.Grid(21, 0, dx: 40, dy: 40) });

    [Fact]
    public void A_frame_with_tiles_flying_to_the_tray_allocates_nothing()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(TwoLayers));
        h.Start(1);
        int tapped = 0;
        foreach (var t in h.Tiles)
        {
            if (tapped == 6 || t.Layer == 2) continue;
            t.GetComponent<TileInGame>()!.PlayerClick();
            tapped++;
        }
        Assert.Equal(6, tapped);
        // a thousandth of the time keeps them in the air for every frame below
        h.Engine.Time.TimeScale = 1e-3f;
        h.Host.StepFrames(30);
        Assert.Equal(6, h.Tiles.Count(t => t.GetComponent<TileInGame>()!.isMoving));

        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Host.StepFrames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, h.Tiles.Count(t => t.GetComponent<TileInGame>()!.isMoving));
    }
}
