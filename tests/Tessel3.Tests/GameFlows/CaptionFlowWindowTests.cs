using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Tessel3.UI;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// Every screen of a first session in the real window, each caption read off the screenshot: the text
/// against what lies behind it at 4.5:1 or more, and 14 px high or more at 540 x 960. The main screens are
/// also shot in a wide and in a narrow window, to be looked at.
/// </summary>
public sealed class CaptionFlowWindowTests(ITestOutputHelper output)
{
    /// <summary>The other window sizes the main screens are shot at, besides 540 x 960, for a look.</summary>
    private static readonly (int W, int H)[] OtherSizes = { (1280, 800), (400, 700) };

    /// <summary>How a caption is drawn, as the headless game has it: its fill colour and its font's height in pixels.</summary>
    private sealed record Style(Color Fill, float FontPx);

    private static readonly Dictionary<(string Shot, string Name), Style> Styles = new();

    /// <summary>A screenshot at 540 x 960 whose captions are measured, then the same screen in the other sizes.</summary>
    private static void Shoot(GameFlow f, string name, params string[] ui)
    {
        Measured(f, name + ".png", ui);
        foreach (var (w, h) in OtherSizes)
        {
            f.Resize(w, h);
            f.Frames(3);
            f.Screenshot($"{name}-{w}x{h}.png");
        }
        f.Resize(540, 960);
        f.Frames(3);
    }

    private static void Measured(GameFlow f, string shot, params string[] ui)
    {
        f.Screenshot(shot, ui);
        foreach (var element in ui)
        {
            int slash = element.IndexOf('/', StringComparison.Ordinal);
            var o = slash < 0 ? f.Engine.Find(element) : f.Engine.Find(element[..slash])!.Find(element[(slash + 1)..]);
            if (o?.GetComponent<Text>() is not { } text) continue;
            float scale = o.GetComponentInParent<Canvas>()!.ScaleFactor;
            lock (Styles) Styles[(shot, element)] = new Style(text.Color, text.FontSize * scale);
        }
    }

    /// <summary>The toast the host draws (no UI element): white on its dark pill, where the screen puts it.</summary>
    private static void ToastFacts(GameFlow f, string shot)
    {
        Assert.NotEmpty(f.Engine.Toasts.Active);
        var screen = f.Engine.Screen;
        float px = ToastService.TextSize(screen.Height), y = f.Engine.Toasts.FirstCentre(screen.Height);
        f.Shots[shot].Ui["Toast"] = new PixelRect(screen.Width / 2f - 100, y - px * 0.6f, screen.Width / 2f + 100, y + px * 0.6f);
        lock (Styles) Styles[(shot, "Toast")] = new Style(Color.White, px);
    }

    /// <summary>
    /// The tour with a seed whose level 2 can be lost by the simple rule: 7 is the first with the levels of
    /// today, and the others are tried in turn should the levels change.
    /// </summary>
    private static GameFlow Tour()
    {
        foreach (int seed in Enumerable.Range(7, 34).Concat(Enumerable.Range(1, 6)))
        {
            try { return Tour(seed); }
            catch (GameFlow.NoLossException) { }
        }
        throw new InvalidOperationException("no seed from 1 to 40 deals a level 2 that can be lost");
    }

    private static GameFlow Tour(int seed)
    {
        var f = new GameFlow(seed);
        try
        {
            f.WaitFor("PrivacyOK", 5);
            // the captions named below are the English ones, whatever the machine's language
            f.Click("LangEnglish");
            f.Frames(3);
            Shoot(f, "consent", "Title", "PrivacyOK/Label", "PrivacyCancel/Label", "LangEnglish/Selected/Label", "LangChinese/Label",
                "LinkPrivacy Policy/Label", "HyperText/Label");
            f.Click("PrivacyOK");
            f.Wait(0.4);
            Shoot(f, "start", "StartGame/Label", "ToMap/Label", "Shop/Label", "Coins", "Process", "ProgressCaption", "World", "Age",
                "AgeCaption");

            f.Key(Key.Escape);
            f.Frames(3);
            Measured(f, "quit.png", "Content", "OkButton/Label", "CancelButton/Label");
            f.Click("CancelButton");
            f.Wait(0.3);

            f.Click("Setting");
            f.Wait(0.3);
            Shoot(f, "settings", "SettingPanel/Card/Ribbon/Title", "MusicRow/Caption", "LanguageCaption", "LangEnglish/Selected/Label",
                "LangChinese/Label", "btnYs/Label", "btnYh/Label", "Back/Label");
            f.Click("Back");
            f.Wait(0.3);

            f.Click("Shop");
            f.Wait(0.3);
            // without coins the buy buttons are faded, as disabled: their captions are not measured
            Shoot(f, "shop", "StorePanel/Card/Ribbon/Title", "Wallet/Amount", "Offer1/Caption", "Owned1", "Offer1/Price/Amount",
                "VideoOffer/Caption", "Reward/Amount", "AdCoin/Label", "Back/Label");
            f.Click("Buy1");
            f.Wait(0.3);
            Measured(f, "shop-message.png", "Message");
            // the message takes no presses
            f.Wait(0.2);
            f.Click("Back");
            f.Wait(0.3);

            f.Click("ToMap");
            f.Wait(0.3);
            Shoot(f, "map", "MapPanel/Ribbon/Title", "Process", "Chapter1/BG/NumberRing/Number/Value", "Chapter1/BG/NamePill/ChapterName",
                "Chapter1/BG/StarPill/Stars", "Chapter1/BG/WinPill/Wins", "Chapter3/Lock/LockedPill/LockedCaption", "Back/Label", "currentWorld/Label");
            // the map's toast lies over its title
            f.Click("Chapter2");
            f.Wait(0.3);
            Measured(f, "map-toast.png");
            ToastFacts(f, "map-toast.png");
            f.Wait(1.8);
            f.Click("Chapter1");
            f.Wait(0.3);
            Measured(f, "grid.png", "MainPanel/Card/Ribbon/Title", "Star", "Level1/Id");
            f.Click("Level1");
            f.WaitForBoard();

            f.Tap(f.FreeTiles().First());
            f.Tap(f.FreeTiles().First());
            Shoot(f, "play", "_Level", "_UndoCaption", "_RefreshCaption", "_HintCaption", "undoNumber/Count");

            f.Click("_Pause");
            f.Wait(0.3);
            Measured(f, "pause.png", "PausePanel/Card/Ribbon/Title", "PausePanel/Card/LevelFrame/_Level", "_Continue/Label", "_Restart/Label",
                "_Home/Label");
            f.Click("_Home");
            f.Frames(3);
            Measured(f, "leave.png", "Content", "OkButton/Label", "CancelButton/Label");
            f.Click("CancelButton");
            f.Frames(3);
            f.Click("_Continue");
            f.Wait(0.3);
            TapToFirstTriple(f);
            f.Frames(3);
            var burst = f.Engine.Find("MatchBurst")!.Transform.Position;
            var centre = Camera.Main!.WorldToScreen(burst, f.Engine.Screen);
            f.Screenshot("sparkle.png").Ui["Burst"] = new PixelRect(centre.X - 60, centre.Y - 60, centre.X + 60, centre.Y + 60);

            f.PlayToWin(settle: 0.2);
            f.Wait(1.5);
            Measured(f, "win.png", "WinPanel/Card/Ribbon/Title", "_Star", "_Coin", "_Next/Label", "_Replay/Label", "_Back/Label");
            f.Click("_Next");
            f.WaitForBoard();
            f.TapToLose(settle: 0.2);
            f.WaitFor("_Revive", 3);
            f.Wait(0.6);
            Shoot(f, "lose", "LosePanel/Card/Ribbon/Title", "levelText", "Message", "_Revive/Label", "_Replay/Label", "_Back/Label");
            f.EndScript();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    /// <summary>Taps the tray's most common picture until a tap completes a triple; returns as its sparkles start.</summary>
    private static void TapToFirstTriple(GameFlow f)
    {
        for (int taps = 0; ; taps++)
        {
            Assert.True(taps < 20, "no triple was made");
            var tray = f.TrayPictures();
            var free = f.FreeTiles();
            if (free.Count == 0) { f.Wait(0.2); continue; }
            var pick = free.OrderByDescending(o => tray.Count(s => s == StackInBoard.PictureOf(o))).First();
            bool triple = tray.Count(s => s == StackInBoard.PictureOf(pick)) == 2;
            f.Tap(pick, settle: triple ? 0 : 0.45);
            if (!triple) continue;
            f.WaitFor("MatchBurst", 2);
            return;
        }
    }

    [Fact]
    public void EveryScreenHeadless()
    {
        using var f = Tour();
        Assert.True(f.Board.AlreadyLost);
    }

    [Fact]
    public void EveryScreenInTheWindow()
    {
        if (!WindowRun.DisplayAvailable(output)) return;
        using var f = Tour();
        using var w = new FlowWindow(output, "captions");
        w.Run(f.Script, f.Seed, timeoutSeconds: 150);
        foreach (var (file, facts) in f.Shots) ShotCheck.SizeAndNotBlank(w.Shot(file), facts);
        // the burst of a triple shows its gold sparkles where the triple withers
        int gold = ShotCheck.CountNear(w.Shot("sparkle.png"), f.Shots["sparkle.png"].Ui["Burst"], (255, 210, 63), 50);
        Assert.True(gold > 10, $"no sparkles round the triple ({gold} gold pixels)");

        var report = new List<string>();
        var faults = new List<string>();
        foreach (var (file, facts) in f.Shots)
        {
            var png = w.Shot(file);
            foreach (var (element, rect) in facts.Ui)
            {
                if (!Styles.TryGetValue((file, element), out var style)) continue;
                // a count on a round badge: only the circle, not the button beneath its corners
                var r = element.EndsWith("/Count", StringComparison.Ordinal) ? Inner(rect, 0.55f) : rect;
                var m = Measure(png, r, style);
                report.Add($"{file} {element}: {m}");
                if (m.FillPixels < 10) faults.Add($"{file} {element}: hardly any pixels of its colour ({m.FillPixels})");
                else if (m.Contrast < 4.5) faults.Add($"{file} {element}: reads at {m.Contrast:0.0}:1");
                if (m.FontPx < 14 || m.InkHeight < 10) faults.Add($"{file} {element}: {m.FontPx:0.#} px font, glyphs {m.InkHeight} px high");
            }
        }
        output.WriteLine(string.Join("\n", report));
        File.WriteAllLines(Path.Combine(w.Dir, "captions.txt"), report);
        Assert.True(report.Count >= 60, $"only {report.Count} captions measured");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static PixelRect Inner(PixelRect r, float keep)
    {
        float dx = r.Width * (1 - keep) / 2, dy = r.Height * (1 - keep) / 2;
        return new PixelRect(r.X0 + dx, r.Y0 + dy, r.X1 - dx, r.Y1 - dy);
    }

    private static int C(float v) => (int)MathF.Round(v * 255);

    private static bool Near((int R, int G, int B, int A) p, Color c, int tolerance) =>
        Math.Abs(p.R - C(c.R)) <= tolerance && Math.Abs(p.G - C(c.G)) <= tolerance && Math.Abs(p.B - C(c.B)) <= tolerance;

    private static double Luminance(double r, double g, double b)
    {
        static double Lin(double v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * Lin(r) + 0.7152 * Lin(g) + 0.0722 * Lin(b);
    }

    private static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>What a caption looks like in a screenshot.</summary>
    private sealed record Reading(int FillPixels, double Contrast, int InkHeight, float FontPx)
    {
        public override string ToString() => $"fill {FillPixels} px, contrast {Contrast:0.0}:1, ink {InkHeight} px high, font {FontPx:0.#} px";
    }

    /// <summary>
    /// The glyph fill is the pixels of the caption's own colour; what lies behind it is read on the ring 2 px
    /// out from the fill, past its soft edge: the caption's stroke where it has a solid one that wide, else
    /// its backing. The fill's core and the ring are each taken as their median brightness.
    /// </summary>
    private static Reading Measure(PngPixels png, PixelRect r, Style style)
    {
        int x0 = Math.Max(0, (int)r.X0), y0 = Math.Max(0, (int)r.Y0), x1 = Math.Min(png.Width, (int)r.X1), y1 = Math.Min(png.Height, (int)r.Y1);
        int w = x1 - x0, h = y1 - y0;
        var fill = new bool[w, h];
        var fills = new List<(int Distance, double Luminance)>();
        int top = int.MaxValue, bottom = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var p = png[x0 + x, y0 + y];
                if (!Near(p, style.Fill, 40)) continue;
                fill[x, y] = true;
                fills.Add((Math.Abs(p.R - C(style.Fill.R)) + Math.Abs(p.G - C(style.Fill.G)) + Math.Abs(p.B - C(style.Fill.B)),
                    Luminance(p.R, p.G, p.B)));
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        var ring = new List<double>();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (!Within(fill, x, y, 1) && Within(fill, x, y, 2))
                {
                    var p = png[x0 + x, y0 + y];
                    ring.Add(Luminance(p.R, p.G, p.B));
                }
        if (fills.Count == 0 || ring.Count == 0) return new Reading(fills.Count, 1, 0, style.FontPx);
        // the glyphs' cores: the half of the fill nearest its colour, not the soft edges
        var core = fills.OrderBy(f => f.Distance).Take(Math.Max(1, fills.Count / 2)).Select(f => f.Luminance).ToList();
        return new Reading(fills.Count, Ratio(Median(core), Median(ring)), bottom - top + 1, style.FontPx);
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static bool Within(bool[,] mask, int x, int y, int d)
    {
        for (int dy = -d; dy <= d; dy++)
            for (int dx = -d; dx <= d; dx++)
            {
                int u = x + dx, v = y + dy;
                if (u >= 0 && v >= 0 && u < mask.GetLength(0) && v < mask.GetLength(1) && mask[u, v]) return true;
            }
        return false;
    }
}
