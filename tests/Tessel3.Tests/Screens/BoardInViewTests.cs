using System.Numerics;
using Tessel3.Platform;
using Tessel3.Tests.Levelplay;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

/// <summary>What the player sees of the board while it moves: nothing over the top bar, and never an empty board.</summary>
public class BoardInViewTests
{
    private static Vector2 Pixel(Vector3 world, Engine engine) => Camera.Main!.WorldToScreen(world, engine.Screen);

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 700)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    public void TilesAreClippedBelowTheTopBarAndNoTileAtRestIsCut(int width, int height)
    {
        using var t = new PlayScreenHost(width: width, height: height);
        t.StartLevel(2, 10);
        UiTree.RefreshLayout(t.Engine);
        var camera = Camera.Main!;
        var clip = Assert.NotNull(camera.Clip);

        // the clip starts at the top bar's lower edge, or higher where the bar overhangs the board
        var bar = t.Engine.Find("TopBar")!.Transform.Rect!;
        var canvas = bar.SceneObject.GetComponentInParent<Canvas>()!;
        float barBottom = canvas.CanvasToScreen(new Vector2(0, bar.WorldRect.MinY)).Y;
        float boardTop = Pixel(new Vector3(0, 5.5f, 0), t.Engine).Y;
        Assert.InRange(clip.MinY, Math.Min(barBottom, boardTop) - 0.5f, Math.Min(barBottom, boardTop) + 0.5f);
        Assert.Equal((0f, (float)width, (float)height), (clip.MinX, clip.MaxX, clip.MaxY));
        foreach (var tile in t.Tiles)
        {
            var r = tile.GetComponent<SpriteRenderer>()!;
            Assert.True(Pixel(new Vector3(0, r.Bounds.MaxY, 0), t.Engine).Y >= clip.MinY, $"the tile at {tile.Transform.Position} is cut");
            Assert.True(r.SortingOrder >= camera.ClipFromOrder);
        }
        // the backdrop is drawn whole behind the bar
        Assert.True(LevelPlayScene.BackgroundSortingOrder < camera.ClipFromOrder);

        t.Board.RefreshMemory();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        t.Host.StepFrame();
        Assert.Null(camera.Clip);
    }

    /// <summary>Drawn wholly inside the view and below the clip: a tile the player sees whole.</summary>
    private static bool SeenWhole(SceneObject tile, Engine engine)
    {
        var r = tile.GetComponent<SpriteRenderer>()!;
        var b = r.Bounds;
        var o = r.DrawOffset;
        var topLeft = Pixel(new Vector3(b.MinX + o.X, b.MaxY + o.Y, 0), engine);
        var bottomRight = Pixel(new Vector3(b.MaxX + o.X, b.MinY + o.Y, 0), engine);
        float clipTop = Camera.Main!.Clip?.MinY ?? 0f;
        return topLeft.X >= 0 && bottomRight.X <= engine.Screen.Width && topLeft.Y >= clipTop && bottomRight.Y <= engine.Screen.Height;
    }

    [Fact]
    public void AShuffleDrawsItsLayersLeavingSoTheBoardIsNeverEmpty()
    {
        // a small board in the middle: three layers of three, thrown left, up and right 15 units, far out of view
        var layers = Enumerable.Range(0, 3).Select(i => BoardHarness.Grid(3, 0, dx: 220, dy: -400 - 60 * i)).ToList();
        using var t = new PlayScreenHost(BoardHarness.Repeat(BoardHarness.Layers(layers), 380));
        t.Board.world = 1;
        t.Board.level = 1;
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { 1 });
        // the entry slides the layers in from out of view: nothing is drawn away from its object
        while (t.IsOpen(UConst.EmptyPanel))
        {
            Assert.All(t.Tiles, o => Assert.Equal(Vector3.Zero, o.GetComponent<SpriteRenderer>()!.DrawOffset));
            t.Host.StepFrame();
        }

        var home = t.Tiles.Select(o => o.Transform.Position).ToArray();
        t.Click("_Refresh");
        Assert.True(t.IsOpen(UConst.EmptyPanel));
        int frames = 0;
        while (t.IsOpen(UConst.EmptyPanel))
        {
            Assert.True(t.Tiles.Any(o => SeenWhole(o, t.Engine)), $"the board is empty {frames} frames after the shuffle");
            t.Host.StepFrame();
            frames++;
        }
        // every tile is back, and drawn at its place again
        t.Settle();
        Assert.Equal(home, t.Tiles.Select(o => o.Transform.Position));
        Assert.All(t.Tiles, o => Assert.Equal(Vector3.Zero, o.GetComponent<SpriteRenderer>()!.DrawOffset));
    }
}
