using System.Numerics;
using Tessel3.Platform;
using Tessel3.Tests.Desktop;

namespace Tessel3.Tests.GameFlows;

/// <summary>A rectangle of screen pixels, y down.</summary>
internal readonly record struct PixelRect(float X0, float Y0, float X1, float Y1)
{
    public Vector2 Centre => new((X0 + X1) / 2, (Y0 + Y1) / 2);
    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
    public bool Inside(int width, int height) => X0 >= -0.5f && Y0 >= -0.5f && X1 <= width + 0.5f && Y1 <= height + 0.5f;
    public override string ToString() => $"({X0:0},{Y0:0})-({X1:0},{Y1:0})";
}

/// <summary>A tile at rest as the headless game has it: where its picture lands on the screen and which it is.</summary>
internal sealed record TileFact(Vector2 Centre, float Size, string Picture, string? IconFile, Color Tint, bool Covered);

/// <summary>
/// What a window screenshot must show, taken from the headless game at the same point of the same script:
/// the tiles at rest and the screen rectangles of named UI elements.
/// </summary>
internal sealed record ShotFacts(string File, int Width, int Height, string? Top, List<TileFact> Tiles, Dictionary<string, PixelRect> Ui,
    PixelRect? Tray)
{
    public static ShotFacts Capture(Engine engine, string file, string[] ui, IEnumerable<SceneObject> tiles)
    {
        var screen = engine.Screen;
        var camera = Camera.Main;
        var tileFacts = new List<TileFact>();
        foreach (var t in tiles)
        {
            if (camera is null) break;
            float perUnit = 1f / camera.UnitsPerPixel(screen);
            var g = t.GetComponent<TileInGame>()!;
            var sr = t.GetComponent<SpriteRenderer>()!;
            // flying, withering or being shuffled: no stable picture to compare
            // at rest a tile is of size 1 on the board and of the tray's size in the tray
            float scale = t.Transform.LossyScale.X;
            bool atRestSize = MathF.Abs(scale - 1f) < 1e-3f || (g.selected && MathF.Abs(scale - BoardManager.instance.trayTileScale) < 1e-3f);
            if (g.isMoving || t.Tag == TileInGame.MovingTag || !atRestSize || sr.Sprite is null) continue;
            var p = t.Transform.Position;
            tileFacts.Add(new TileFact(camera.WorldToScreen(p, screen), sr.Sprite.WorldWidth * scale * perUnit, sr.Sprite.Name,
                sr.Sprite.FilePath, sr.Color, t.Layer == 2));
        }
        var rects = new Dictionary<string, PixelRect>();
        UiTree.RefreshLayout(engine);
        foreach (var name in ui)
        {
            // "Parent/Child" names a child of an active element, for labels that share a name
            int slash = name.IndexOf('/', StringComparison.Ordinal);
            var o = (slash < 0 ? engine.Find(name) : engine.Find(name[..slash])?.Find(name[(slash + 1)..]))
                ?? throw new InvalidOperationException($"'{name}' is not shown at {file}");
            var r = o.Transform.Rect!.WorldRect;
            var canvas = o.GetComponentInParent<Canvas>()!;
            var a = canvas.CanvasToScreen(new Vector2(r.MinX, r.MaxY));
            var b = canvas.CanvasToScreen(new Vector2(r.MaxX, r.MinY));
            rects[name] = new PixelRect(a.X, a.Y, b.X, b.Y);
        }
        PixelRect? tray = null;
        if (camera is not null && BoardManager.Exists && BoardManager.instance.Bar is { ActiveInHierarchy: true } bar
            && bar.GetComponent<SpriteRenderer>() is { } barRenderer)
        {
            var bb = barRenderer.Bounds;
            var a = camera.WorldToScreen(new Vector3(bb.MinX, bb.MaxY, 0), screen);
            var b = camera.WorldToScreen(new Vector3(bb.MaxX, bb.MinY, 0), screen);
            tray = new PixelRect(a.X, a.Y, b.X, b.Y);
        }
        var top = Tessel3.UI.CanvasManager.GetCurrentPanelByLayer(Tessel3.UI.eUILayer.Menu)?.UITemplateName;
        return new ShotFacts(file, screen.Width, screen.Height, top,
            tileFacts, rects, tray);
    }

    public IEnumerable<TileFact> Uncovered => Tiles.Where(t => !t.Covered);
}

/// <summary>Judging a window screenshot against what the headless game says it shows.</summary>
internal static class ShotCheck
{
    private static readonly Dictionary<string, PngPixels> Icons = new();

    public static void SizeAndNotBlank(PngPixels png, ShotFacts facts, int minColours = 300)
    {
        Assert.True((facts.Width, facts.Height) == (png.Width, png.Height),
            $"{facts.File} is {png.Width}x{png.Height}, the game had {facts.Width}x{facts.Height}");
        int colours = png.DistinctColours();
        Assert.True(colours > minColours, $"{facts.File} looks blank ({colours} colours)");
    }

    /// <summary>
    /// The fraction of sample points inside the tile whose colour is the tile's picture (times its tint):
    /// near 1 when the window drew that picture there, low for another picture or none.
    /// </summary>
    public static float Match(PngPixels png, TileFact tile)
    {
        var icon = Icon(tile);
        int hits = 0, total = 0;
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 9; j++)
            {
                // the middle 70 % of the tile: its rim is shadow and antialiased edge
                float u = 0.15f + 0.7f * i / 8f, v = 0.15f + 0.7f * j / 8f;
                var (ir, ig, ib, ia) = icon[(int)(u * (icon.Width - 1)), (int)(v * (icon.Height - 1))];
                if (ia < 250) continue;
                int x = (int)MathF.Round(tile.Centre.X + (u - 0.5f) * tile.Size);
                int y = (int)MathF.Round(tile.Centre.Y + (v - 0.5f) * tile.Size);
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height) { total++; continue; }
                var (r, g, b, _) = png[x, y];
                total++;
                if (Near(r, ir * tile.Tint.R) && Near(g, ig * tile.Tint.G) && Near(b, ib * tile.Tint.B)) hits++;
            }
        return total == 0 ? 0 : hits / (float)total;
    }

    /// <summary>Every uncovered tile at rest shows its own picture at its own place.</summary>
    public static void TilesAsDealt(PngPixels png, ShotFacts facts, int atLeast = 1)
    {
        var tiles = facts.Uncovered.ToList();
        Assert.True(tiles.Count >= atLeast, $"{facts.File}: only {tiles.Count} tiles at rest to compare");
        var wrong = tiles.Select(t => (t, m: Match(png, t))).Where(x => x.m < 0.8f).ToList();
        Assert.True(wrong.Count == 0, $"{facts.File}: tiles not drawn as the headless game dealt them: "
            + string.Join("; ", wrong.Select(w => $"picture {w.t.Picture} at {w.t.Centre} matches {w.m:P0}")));
    }

    public static (float R, float G, float B) Mean(PngPixels png, PixelRect rect, float keep = 0.5f)
    {
        float cx = rect.Centre.X, cy = rect.Centre.Y, hw = rect.Width * keep / 2, hh = rect.Height * keep / 2;
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = (int)(cy - hh); y <= (int)(cy + hh); y++)
            for (int x = (int)(cx - hw); x <= (int)(cx + hw); x++)
            {
                if (x < 0 || y < 0 || x >= png.Width || y >= png.Height) continue;
                var p = png[x, y];
                r += p.R; g += p.G; b += p.B; n++;
            }
        return n == 0 ? (0, 0, 0) : ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>How much two pictures differ inside a rectangle: the share of pixels that changed visibly.</summary>
    public static float Changed(PngPixels a, PngPixels b, PixelRect rect)
    {
        int changed = 0, n = 0;
        for (int y = (int)rect.Y0; y < (int)rect.Y1; y++)
            for (int x = (int)rect.X0; x < (int)rect.X1; x++)
            {
                if (x < 0 || y < 0 || x >= a.Width || y >= a.Height) continue;
                var p = a[x, y];
                var q = b[x, y];
                n++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60) changed++;
            }
        return n == 0 ? 0 : changed / (float)n;
    }

    /// <summary>Pixels inside the rectangle close to the colour, for text of a known colour.</summary>
    public static int CountNear(PngPixels png, PixelRect rect, (int R, int G, int B) colour, int tolerance = 40)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)rect.Y0); y < Math.Min(png.Height, (int)rect.Y1); y++)
            for (int x = Math.Max(0, (int)rect.X0); x < Math.Min(png.Width, (int)rect.X1); x++)
            {
                var p = png[x, y];
                if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance) count++;
            }
        return count;
    }

    private static bool Near(int actual, float expected) => Math.Abs(actual - expected) <= 40;

    private static PngPixels Icon(TileFact tile)
    {
        var file = tile.IconFile ?? Path.Combine(TestPaths.Resources, "Icon", tile.Picture + ".png");
        lock (Icons)
        {
            if (!Icons.TryGetValue(file, out var png)) Icons[file] = png = PngPixels.Read(file);
            return png;
        }
    }
}
