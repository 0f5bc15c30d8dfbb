/*
 * Exercises single tiles on a headless board: how one tile covers another, how a matched tile
 * withers, and how a tile flies to the tray. Tests build a BoardHarness from level text, start
 * level 1, press tiles, and then step frames by hand, so timings can be checked to the frame. Tile
 * state is read from several places that must agree: the collision count, the scene object's layer
 * and tag, the sprite's tint and the trigger box. Tile indices run through the layers in order, so
 * in the covered level tile i + 3 lies over tile i.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public class TileTests
{
    /// <summary>Tiles 0..2 lie in layer 0; tiles 3..5 of layer 1 each cover the tile below them.</summary>
    internal static readonly string Covered =
        BoardHarness.Layers(new[] { "[-300,0,0],[0,0,0],[300,0,0]", "[-300,40,0],[0,40,0],[300,40,0]" });

    [Fact]
    public void A_covered_tile_is_tinted_and_unhittable_until_the_last_tile_above_it_takes_off()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(Covered));
        h.Start(1);
        // Each upper tile is shifted by 40 from the one at i, so the pairs are (0,3), (1,4) and
        // (2,5) and a lower tile counts exactly one cover.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, h.Tile(i).collisionCount);
            Assert.Equal(2, h.Tiles[i].Layer);
            Assert.Equal(TileInGame.CoveredTint, h.Tiles[i].GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(0, h.Tile(i + 3).collisionCount);
            Assert.Equal(0, h.Tiles[i + 3].Layer);
        }
        // a press on the lower tile's centre reaches the tile drawn on top
        h.Tap(1);
        Assert.True(h.Tile(4).selected);
        Assert.False(h.Tile(1).selected);
        // the top tile's box went off as it took off, so the lower one is free at once
        Assert.Equal(0, h.Tile(1).collisionCount);
        Assert.Equal(0, h.Tiles[1].Layer);
        Assert.Equal(Color.White, h.Tiles[1].GetComponent<SpriteRenderer>()!.Color);
        h.Tap(1);
        Assert.True(h.Tile(1).selected);
    }

    [Fact]
    public void Tiles_of_equal_sorting_order_never_cover_each_other()
    {
        // The first tile has depth 5 in a layer at 0, the second depth -95 in a layer at -100, and
        // both come out at sorting order 5. The third is 300 to the side.
        var text = "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,5]]},{\"p\":[0,0,-100],\"t\":[[0,50,-95]]},{\"p\":[0,0,-200],\"t\":[[300,0,0]]}]}";
        using var h = new BoardHarness(levels: BoardHarness.Repeat(text));
        h.Start(1);
        Assert.Equal(5, h.Tiles[0].GetComponent<SpriteRenderer>()!.SortingOrder);
        Assert.Equal(5, h.Tiles[1].GetComponent<SpriteRenderer>()!.SortingOrder);
        // Without this check the zero counts below could merely mean that the boxes do not touch.
        Assert.True(h.Engine.Physics.AreOverlapping(h.Tiles[0].GetComponent<TriggerBox>()!, h.Tiles[1].GetComponent<TriggerBox>()!));
        Assert.All(h.Tiles, t => Assert.Equal(0, t.Layer));
        Assert.All(h.Tiles, t => Assert.Equal(0, t.GetComponent<TileInGame>()!.collisionCount));
    }

    [Theory]
    [InlineData(30, 10, -0.1407f)]
    [InlineData(60, 16, -0.1081f)]
    public void The_wither_shrinks_a_frame_rate_dependent_number_of_steps(int fps, int shrinkSteps, float last)
    {
        using var h = new BoardHarness(frameTime: 1f / fps, levels: BoardHarness.Repeat(BoardHarness.Flat(3)));
        h.Start(1);
        h.Tap(0);
        h.Tap(1);
        h.Tap(2);
        // The wither has already made its first step when this wait ends, which is why the first
        // scale read at 60 frames a second is 0.9993 and not 1.
        Assert.True(h.Host.StepUntil(() => h.LinesOf("DeleteCallback") == 1, 2f));
        var tile = h.Tiles[0];
        var scales = new List<float>();
        int framesToDestroy = 0;
        // the tray draws its tiles smaller: the steps are those of a tile of size 1, in proportion
        float size = h.Board.trayTileScale;
        // Each pass reads the scale before stepping, so the pass that destroys the tile has still
        // recorded its last scale.
        while (SceneObject.IsAlive(tile))
        {
            float scale = tile.Transform.LocalScale.X / size;
            if (scales.Count == 0 || Math.Abs(scale - scales[^1]) > 1e-6f) scales.Add(scale);
            Assert.Equal(1f, tile.Transform.LocalScale.Z);
            h.Host.StepFrame();
            framesToDestroy++;
        }
        Assert.Equal(shrinkSteps, scales.Count);
        // The last scale is below zero: the shrink runs past nothing and mirrors the tile slightly
        // before it goes, by an amount that depends on the frame time.
        Assert.Equal(last, scales[^1], 3);
        if (fps == 60)
        {
            Assert.Equal(0.9993f, scales[0], 4);
            Assert.Equal(0.5185f, scales[11], 4);
            Assert.Equal(0.0815f, scales[14], 4);
        }
        // the step after the last shrink ends the wither, and the tile goes in that same frame
        Assert.Equal(shrinkSteps, framesToDestroy);
        Assert.Equal(3, h.Engine.Audio.Channels.Count(c => c.Clip?.Name == "Match"));
    }

    [Fact]
    public void A_move_is_not_clamped_on_its_last_animated_frame_and_then_lands_exactly()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(3)));
        h.Start(1);
        var tile = h.Tiles[0];
        var start = tile.Transform.Position;
        var target = new Vector3(h.Board.xBar, h.Board.yBar, 0);
        h.Tap(0);
        var fractions = new List<float>();
        while (h.Tile(0).isMoving)
        {
            // The tap has already run the first step of the move, so reading n belongs to t = n /
            // 30. A fraction above 1 means the tile is past its slot.
            fractions.Add(Vector3.Distance(start, tile.Transform.Position) / Vector3.Distance(start, target));
            h.Host.StepFrame();
        }
        // 0.375 s at 30 frames a second: the 12th step has t = 0.4 and lies beyond the slot, the 13th lands
        Assert.Equal(12, fractions.Count);
        Assert.Equal(0.4f / 0.375f, fractions[^1], 3);
        // Compared without tolerance, because landing has to put the tile on the slot itself and
        // not leave it at the overshoot of the step before.
        Assert.Equal(target, tile.Transform.Position);
        Assert.Equal(SceneObject.DefaultTag, tile.Tag);
        Assert.True(tile.GetComponent<TriggerBox>()!.Enabled);
    }

    [Fact]
    public void A_move_stopped_from_outside_leaves_the_box_off_and_the_tag_moving()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(3)));
        h.Start(1);
        h.Tap(0);
        h.Host.StepFrames(3);
        var tile = h.Tile(0);
        // Turning the box on, resetting the tag and setting doneMoving belong to the end of a
        // move, so a stopped move never gets to them.
        tile.mover!.Stop();
        var where = h.Tiles[0].Transform.Position;
        // One second is well beyond the 0.375 s a move takes, so a move that was still running
        // would show.
        h.Host.StepSeconds(1f);
        Assert.Equal(where, h.Tiles[0].Transform.Position);
        Assert.False(h.Tiles[0].GetComponent<TriggerBox>()!.Enabled);
        Assert.Equal(TileInGame.MovingTag, h.Tiles[0].Tag);
        Assert.False(tile.doneMoving);
    }
}
