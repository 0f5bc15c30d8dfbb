using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Tessel3.UI;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// The finished look in the real window: the start screen's backdrop after the settings and the shop closed
/// over it (and in a resized window), captions that read at 4.5:1, and a tray tile inside its slot.
/// </summary>
public sealed class ScreenFlowWindowTests(ITestOutputHelper output)
{
    private const int Seed = 4;

    private static GameFlow Play()
    {
        var f = new GameFlow(Seed);
        try
        {
            f.StartUpAndAgree();
            f.Wait(0.4);
            f.Screenshot("start.png", "ProgressCard", "StartGame", "Process");
            foreach (var (open, name) in new[] { ("Setting", "settings"), ("Shop", "shop") })
            {
                f.Click(open);
                f.Frames(3);
                f.Click("Back");
                f.Wait(0.3);
                Assert.True(f.Board.BGTessel!.ActiveSelf, $"no backdrop after the {name}");
                f.Screenshot("after-" + name + ".png", "StartGame");
            }
            DecorationsClear(f);

            f.Click("StartGame");
            f.WaitForBoard();
            var tile = f.FreeTiles().First();
            f.Tap(tile, settle: 0.6);
            Assert.True(tile.GetComponent<TileInGame>()!.selected);
            f.Screenshot("tray.png", "_UndoCaptionPill", "_HintCaptionPill");

            f.Click("_Pause");
            f.Frames(3);
            f.Click("_Home");
            f.Frames(2);
            Assert.True(f.Board.IsPlaying(), "home gave the level up without asking");
            f.Click("OkButton");
            f.Wait(0.4);
            Assert.False(f.Board.IsPlaying());
            f.Resize(800, 700);
            f.Frames(3);
            Assert.True(f.Board.BGTessel!.ActiveSelf);
            DecorationsClear(f);
            f.Screenshot("start-wide.png", "StartGame");
            f.EndScript();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    /// <summary>Every decoration shown lies clear of the card and the buttons.</summary>
    private static void DecorationsClear(GameFlow f)
    {
        f.Frames(1);
        UiTree.RefreshLayout(f.Engine);
        var start = f.Engine.Find(UConst.StartPanel)!;
        var shown = start.Find("Decorations")!.Children.Where(d => d.GetComponent<Image>()!.Enabled).ToList();
        Assert.True(shown.Count >= 3, $"only {shown.Count} decorations shown");
        foreach (var d in shown)
            foreach (var other in d.GetComponent<Drift>()!.keepClear)
                Assert.False(d.Transform.Rect!.WorldRect.Overlaps(other.WorldRect), $"{d.Name} lies over {other.Name}");
    }

    [Fact]
    public void BackdropCaptionsTrayAndLeavingHeadless()
    {
        using var f = Play();
        Assert.Equal((800, 700), (f.Engine.Screen.Width, f.Engine.Screen.Height));
    }

    /// <summary>The relative luminance of an sRGB colour, for contrast ratios.</summary>
    private static double Luminance((float R, float G, float B) c)
    {
        static double Lin(float v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>The contrast of a caption: its text pixels (the 2 % farthest from the backing) against the backing (the median).</summary>
    private static double CaptionContrast(PngPixels png, PixelRect r)
    {
        var px = new List<(float R, float G, float B)>();
        for (int y = (int)(r.Y0 + r.Height * 0.15f); y < (int)(r.Y1 - r.Height * 0.15f); y++)
            for (int x = (int)(r.X0 + r.Width * 0.1f); x < (int)(r.X1 - r.Width * 0.1f); x++)
            {
                var p = png[x, y];
                px.Add((p.R, p.G, p.B));
            }
        var byLum = px.OrderBy(Luminance).ToList();
        var back = byLum[byLum.Count / 2];
        double lb = Luminance(back);
        var far = px.OrderByDescending(p => Math.Abs(Luminance(p) - lb)).Take(Math.Max(1, px.Count / 50)).ToList();
        double lt = far.Average(Luminance);
        return (Math.Max(lt, lb) + 0.05) / (Math.Min(lt, lb) + 0.05);
    }

    [Fact]
    public void BackdropCaptionsTrayAndLeavingInTheWindow()
    {
        if (!WindowRun.DisplayAvailable(output)) return;
        using var f = Play();
        using var w = new FlowWindow(output, "screens");
        w.Run(f.Script, Seed);

        // the hills of the start screen's backdrop along the bottom, before and after the settings and the shop
        foreach (var shot in new[] { "start.png", "after-settings.png", "after-shop.png" })
        {
            var png = w.Shot(shot);
            ShotCheck.SizeAndNotBlank(png, f.Shots[shot]);
            var (r, g, b) = ShotCheck.Mean(png, new PixelRect(200, 928, 340, 956), keep: 1f);
            Assert.True(g > r + 40 && g > b + 40, $"{shot}: no green hills at the bottom ({r:0},{g:0},{b:0})");
        }
        var wide = w.Shot("start-wide.png");
        // a wide window shows more sky than hills: the deep blue along its top
        var (wr, _, wb) = ShotCheck.Mean(wide, new PixelRect(160, 0, 700, 40), keep: 1f);
        Assert.True(wb > wr + 60, $"the resized start screen has no sky along its top ({wr:0},{wb:0})");

        // captions: the progress numbers on their card and the tool captions on their pills, 4.5:1 or more
        var start = w.Shot("start.png");
        double progress = CaptionContrast(start, f.Shots["start.png"].Ui["Process"]);
        Assert.True(progress >= 4.5, $"the progress reads at {progress:0.0}:1");
        var tray = w.Shot("tray.png");
        var facts = f.Shots["tray.png"];
        foreach (var pill in new[] { "_UndoCaptionPill", "_HintCaptionPill" })
        {
            double c = CaptionContrast(tray, facts.Ui[pill]);
            Assert.True(c >= 4.5, $"{pill} reads at {c:0.0}:1");
            Assert.True(facts.Ui[pill].Height >= 14, $"{pill} is {facts.Ui[pill].Height:0} px high");
        }

        // the tapped tile sits inside the tray, below its top edge, and shows its picture there
        var trayRect = facts.Tray!.Value;
        var inTray = facts.Tiles.Where(t => MathF.Abs(t.Centre.Y - (trayRect.Y0 + trayRect.Y1) / 2) < trayRect.Height / 2).ToList();
        var tile = Assert.Single(inTray);
        Assert.True(tile.Centre.Y - tile.Size / 2 > trayRect.Y0 + 2, $"the tray tile's top {tile.Centre.Y - tile.Size / 2:0} pokes over the tray's {trayRect.Y0:0}");
        Assert.True(tile.Size < trayRect.Height * 0.7f, $"the tray tile is {tile.Size:0} px in a tray {trayRect.Height:0} px high");
        ShotCheck.TilesAsDealt(tray, facts with { Tiles = inTray }, atLeast: 1);
    }
}
