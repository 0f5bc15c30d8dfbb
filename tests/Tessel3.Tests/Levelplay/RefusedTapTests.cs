using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

/// <summary>Every tap gets an answer: a sound when taken, a nudge when the tile is covered, a flash when the tray is full.</summary>
public class RefusedTapTests
{
    private static IEnumerable<string> Playing(BoardHarness h) =>
        SoundManager.Instance.audioChannels.Where(c => c.IsPlaying && c.Clip is not null).Select(c => c.Clip!.Name);

    [Fact]
    public void A_covered_tile_that_is_pressed_nudges_and_stays_where_it_was()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(TileTests.Covered));
        h.Start(1);
        h.Settle();
        var covered = h.Tiles[1];
        var at = covered.Transform.Position;
        // the lower half of the covered tile: no free tile lies over that point
        h.Host.PressWorld(at.X, at.Y - 0.35f);
        h.Host.StepFrames(2);
        Assert.NotEqual(0f, covered.Transform.LocalRotation);
        Assert.False(h.Tile(1).selected);
        Assert.Empty(h.Board.bar.chosenTile);
        h.Host.StepSeconds(0.5f);
        Assert.Equal(0f, covered.Transform.LocalRotation);
        Assert.Equal(at, covered.Transform.Position);
        // still covered: the turn does not move its box
        Assert.Equal(1, h.Tile(1).collisionCount);
        Assert.Equal(2, covered.Layer);
        // a press on the empty board nudges nothing
        h.Host.PressWorld(at.X + 5f, at.Y);
        h.Host.StepFrame();
        Assert.All(h.Tiles, t => Assert.Equal(0f, t.Transform.LocalRotation));
    }

    [Fact]
    public void A_tap_on_a_full_tray_is_refused_with_a_flash_and_a_taken_tap_sounds()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        h.Start(1);
        h.Deal("ABCDEFGHA");
        h.Tap(0);
        Assert.Contains(UConst.Audio_Tap, Playing(h));
        // seven taps in a row: the tray counts the tiles still flying, so the eighth is refused at once
        for (int i = 1; i < 7; i++) h.Tap(i);
        var tray = h.Board.Bar!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Color.White, tray.Color);
        h.Tap(7);
        Assert.False(h.Tile(7).selected);
        Assert.NotEqual(Color.White, tray.Color);
        Assert.True(tray.Color.G < 0.8f, $"the flash is {tray.Color}");
        h.Host.StepSeconds(0.5f);
        Assert.Equal(Color.White, tray.Color);
    }
}
