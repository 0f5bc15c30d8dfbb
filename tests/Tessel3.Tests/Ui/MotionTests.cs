using System.Numerics;
using Tessel3.Platform;
using Tessel3.Tests.GameFlows;
using Tessel3.Tests.Levelplay;
using Tessel3.UI;

namespace Tessel3.Tests.Ui;

/// <summary>
/// Motion and the reduced-motion switch: the fade between screens, the start screen's drifting tiles, the
/// switch kept across a restart, and level play's flights and withers, which keep their timings either way.
/// </summary>
public class MotionTests
{
    /// <summary>The veil's opacity now; 0 when there is none.</summary>
    private static float Veil(Engine engine) => engine.Find("ScreenFade")?.GetComponent<Image>()?.Color.A ?? 0f;

    /// <summary>Seconds from the click while the veil is up; fails if it is still up after a second.</summary>
    private static double FadeAfter(GameFlow f, string button, out float first)
    {
        f.Click(button);
        first = Veil(f.Engine);
        int frames = 0;
        while (Veil(f.Engine) > 0f)
        {
            Assert.True(frames < 30, $"the veil after '{button}' is still up after a second");
            f.Host.StepFrame();
            frames++;
        }
        return frames * f.Host.FrameTime;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreensChangeWithAFadeOfAtMostAQuarterSecondOrAtOnceWithReducedMotion(bool reduced)
    {
        using var f = new GameFlow(seed: 1);
        f.StartUpAndAgree();
        f.Wait(0.5);
        Motion.SetReduced(f.Engine, reduced);
        // start → map, map → start, start → a level
        foreach (var button in new[] { "ToMap", "Back", "StartGame" })
        {
            double seconds = FadeAfter(f, button, out float first);
            if (reduced)
                Assert.Equal(0f, first);
            else
            {
                Assert.True(first > 0.5f, $"no veil after '{button}' ({first:0.00})");
                Assert.InRange(seconds, f.Host.FrameTime, 0.25);
            }
            f.Wait(0.3);
        }
        Assert.True(f.Board.IsPlaying());
    }

    private static List<(Image Image, Drift Drift)> Decorations(GameFlow f) =>
        f.Engine.Find(UConst.StartPanel)!.Find("Decorations")!.Children
            .Select(d => (d.GetComponent<Image>()!, d.GetComponent<Drift>()!)).ToList();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStartScreensTilesDriftAndStandStillWithReducedMotion(bool reduced)
    {
        using var f = new GameFlow(seed: 1);
        f.StartUpAndAgree();
        Motion.SetReduced(f.Engine, reduced);
        f.Frames(1);
        var shown = Decorations(f).Where(d => d.Image.Enabled).Select(d => d.Image.Transform.Rect!).ToList();
        Assert.True(shown.Count >= 3);
        var before = shown.Select(r => (r.AnchoredPosition, r.Transform.LocalRotation)).ToList();
        f.Host.StepSeconds(1.5f);
        var after = shown.Select(r => (r.AnchoredPosition, r.Transform.LocalRotation)).ToList();
        for (int i = 0; i < shown.Count; i++)
        {
            float moved = Vector2.Distance(before[i].AnchoredPosition, after[i].AnchoredPosition);
            if (reduced) Assert.Equal(before[i], after[i]);
            else Assert.True(moved > 1f, $"{shown[i].Name} moved {moved:0.00} in 1.5 s");
        }
    }

    /// <summary>The box round a rectangle turned about its centre by its own rotation (degrees).</summary>
    private static Aabb Turned(RectTransform r)
    {
        var b = r.WorldRect;
        float cx = (b.MinX + b.MaxX) / 2, cy = (b.MinY + b.MaxY) / 2, hw = (b.MaxX - b.MinX) / 2, hh = (b.MaxY - b.MinY) / 2;
        float a = r.Transform.LocalRotation * MathF.PI / 180f;
        float ex = MathF.Abs(hw * MathF.Cos(a)) + MathF.Abs(hh * MathF.Sin(a));
        float ey = MathF.Abs(hw * MathF.Sin(a)) + MathF.Abs(hh * MathF.Cos(a));
        return new Aabb(cx - ex, cy - ey, cx + ex, cy + ey);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 700)]
    [InlineData(400, 900)]
    public void NoDriftingTileEverMeetsTheCardTheButtonsOrTheLogo(int width, int height)
    {
        using var f = new GameFlow(seed: 1, width: width, height: height);
        f.StartUpAndAgree();
        f.Frames(1);
        var decorations = Decorations(f);
        // the card, the four buttons, the coins, the settings, the age badge with its caption and the logo
        var keepClear = decorations[0].Drift.keepClear;
        Assert.Equal(10, keepClear.Count);
        Assert.Contains(keepClear, r => r.Name == "Logo");
        // the longest drift period is 8 s: one whole cycle of every tile
        int shownFrames = 0;
        for (float t = 0; t < 8.2f; t += f.Host.FrameTime)
        {
            f.Host.StepFrame();
            UiTree.RefreshLayout(f.Engine);
            foreach (var (image, drift) in decorations)
            {
                if (!image.Enabled) continue;
                shownFrames++;
                var own = Turned(image.Transform.Rect!);
                foreach (var other in keepClear)
                    Assert.False(own.Overlaps(other.WorldRect), $"{image.Name} meets {other.Name} at {t:0.00} s in a {width}x{height} window");
            }
        }
        Assert.True(shownFrames > 0, "no decoration was shown");
    }

    [Fact]
    public void ReducedMotionIsKeptAcrossARestart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessel3-motion-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameFlow(seed: 1, dataDir: dir))
            {
                first.StartUpAndAgree();
                first.Click("Setting");
                first.Frames(3);
                first.Click("motion");
                first.Frames(2);
                Assert.True(Motion.Reduced(first.Engine));
                first.Click("Back");
                first.Frames(3);
            }
            using var again = new GameFlow(seed: 1, dataDir: dir);
            again.StartUp();
            Assert.True(Motion.Reduced(again.Engine));
            // the start screen opened without a veil, and its tiles stand still
            Assert.Equal(0f, Veil(again.Engine));
            var tile = Decorations(again).First(d => d.Image.Enabled).Image.Transform.Rect!;
            var at = tile.AnchoredPosition;
            again.Host.StepSeconds(1f);
            Assert.Equal(at, tile.AnchoredPosition);
            again.Click("Setting");
            again.Frames(3);
            Assert.False(again.Engine.Find("motion")!.Find("On/Off")!.GetComponent<Image>()!.Enabled, "the switch shows off");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>Frames of a tap's flight to the tray, of the wither of the triple it completes, and of a shuffle's cover.</summary>
    private static (int Flight, int Wither, int Shuffle) Timings(bool reduced)
    {
        // 40 frames a second: the 0.375 s flight is 15 frames
        using var h = new BoardHarness(frameTime: 1f / 40f, levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        Motion.SetReduced(h.Engine, reduced);
        h.Start(1);
        h.Deal("AAABBBCCC");
        h.TapAndSettle(0, 1);

        h.Tap(2);
        int flight = 1;
        while (h.Tile(2).isMoving) { h.Host.StepFrame(); flight++; }
        int wither = 0;
        while (SceneObject.IsAlive(h.Tiles[2])) { h.Host.StepFrame(); wither++; }

        h.Board.Refresh();
        int shuffle = 0;
        while (h.EmptyPanelOpen) { h.Host.StepFrame(); shuffle++; }
        return (flight, wither, shuffle);
    }

    [Fact]
    public void FlightsWithersAndTheShuffleKeepTheirTimingsWithReducedMotion()
    {
        var full = Timings(reduced: false);
        Assert.InRange(full.Flight, 15, 16);
        Assert.InRange(full.Wither, 8, 16);
        // one layer: back at once, 0.3 s of flight under the cover
        Assert.InRange(full.Shuffle, 14, 16);
        Assert.Equal(full, Timings(reduced: true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithReducedMotionTheBoardAppearsAndShufflesInPlace(bool reduced)
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        Motion.SetReduced(h.Engine, reduced);
        float Farthest() => h.Tiles.Max(t => System.Numerics.Vector2.Distance(
            new(t.Transform.Position.X, t.Transform.Position.Y), BoardFocus.PlaceOf(t)));
        h.Board.StartNewGame(1);
        float entry = Farthest();
        while (h.EmptyPanelOpen) { h.Host.StepFrame(); entry = Math.Max(entry, Farthest()); }
        h.Board.Refresh();
        float shuffle = Farthest();
        Assert.Equal((reduced, reduced), (entry == 0f, shuffle == 0f));
    }
}
