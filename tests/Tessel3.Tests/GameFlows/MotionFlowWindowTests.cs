using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A level's entry and a shuffle in the real window, a screenshot every frame: no tile is ever drawn in the top
/// bar's band, and no frame of the shuffle shows an empty board.
/// </summary>
public sealed class MotionFlowWindowTests(ITestOutputHelper output)
{
    private const int Seed = 6;
    /// <summary>2 - 10, a level of four layers, opened at once as "--level" does.</summary>
    private const int Level = 30;
    private const int Shots = 18;

    private static GameFlow Play()
    {
        var f = new GameFlow(Seed, level: Level);
        try
        {
            f.ScreenshotFrames("entry", Shots);
            f.WaitForBoard();
            Assert.True(f.Board.LayerBases().Count >= 3, "the level needs layers thrown left, up and right");
            f.Screenshot("rest.png", "TopBar", "_Pause", "LevelFrame", "_Shop");
            f.Key(Key.S);
            Assert.True(f.IsOpen(UConst.EmptyPanel), "S did not shuffle");
            f.ScreenshotFrames("shuffle", Shots);
            f.Wait(1);
            f.EndScript();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    [Fact]
    public void EntryAndShuffleFrameByFrameHeadless()
    {
        using var f = Play();
        Assert.Equal(Level, f.Board.CurrentLevel);
        Assert.False(f.IsOpen(UConst.EmptyPanel));
    }

    /// <summary>The share of pixels with a strong colour (tiles, buttons) in a rectangle; the pale backdrop has none.</summary>
    private static float Ink(PngPixels png, PixelRect r, IReadOnlyList<PixelRect> skip)
    {
        int ink = 0, n = 0;
        for (int y = Math.Max(0, (int)r.Y0); y < Math.Min(png.Height, (int)r.Y1); y++)
            for (int x = Math.Max(0, (int)r.X0); x < Math.Min(png.Width, (int)r.X1); x++)
            {
                if (Skipped(skip, x, y)) continue;
                var (pr, pg, pb, _) = png[x, y];
                n++;
                if (Math.Min(pr, Math.Min(pg, pb)) < 190) ink++;
            }
        return n == 0 ? 0 : ink / (float)n;
    }

    private static bool Skipped(IReadOnlyList<PixelRect> skip, int x, int y)
    {
        for (int i = 0; i < skip.Count; i++)
            if (x >= skip[i].X0 - 2 && x <= skip[i].X1 + 2 && y >= skip[i].Y0 - 2 && y <= skip[i].Y1 + 2) return true;
        return false;
    }

    [Fact]
    public void EntryAndShuffleFrameByFrameInTheWindow()
    {
        if (!WindowRun.DisplayAvailable(output)) return;
        using var w = new FlowWindow(output, "motion");
        using var f = Play();
        w.Run(f.Script, Seed, extra: new[] { "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture) });

        var facts = f.Shots["rest.png"];
        var rest = w.Shot("rest.png");
        // the top bar's band, less its buttons and label: the backdrop alone, in every frame
        var bar = facts.Ui["TopBar"];
        var band = new PixelRect(0, 0, facts.Width, bar.Y1);
        var furniture = new[] { facts.Ui["_Pause"], facts.Ui["LevelFrame"], facts.Ui["_Shop"] };
        Assert.True(Ink(rest, band, furniture) < 0.01f, "the top bar's band has colour in it at rest");
        // where the tiles lie at rest
        var tiles = facts.Tiles;
        var board = new PixelRect(tiles.Min(t => t.Centre.X - t.Size / 2), tiles.Min(t => t.Centre.Y - t.Size / 2),
            tiles.Max(t => t.Centre.X + t.Size / 2), tiles.Max(t => t.Centre.Y + t.Size / 2));
        Assert.True(Ink(rest, board, Array.Empty<PixelRect>()) > 0.2f, "the board at rest looks empty");

        for (int i = 0; i < Shots; i++)
        {
            var entry = w.Shot($"entry{i}.png");
            float inBand = Ink(entry, band, furniture);
            Assert.True(inBand < 0.01f, $"entry{i}.png: tiles over the top bar ({inBand:P1} of its band)");
            var shuffle = w.Shot($"shuffle{i}.png");
            float onBoard = Ink(shuffle, board, Array.Empty<PixelRect>());
            Assert.True(onBoard > 0.03f, $"shuffle{i}.png: the board looks empty ({onBoard:P1})");
            Assert.True(Ink(shuffle, band, furniture) < 0.01f, $"shuffle{i}.png: tiles over the top bar");
        }
    }
}
