using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A first session in the real window, in each language: the guide leads level 1 with its pointer on the tile
/// the headless game chose, at three window sizes; the level's end brings no advert. In English the session
/// goes on: the tray's halo at five and six, the undo's tip, the lose card offering the player's own undo.
/// </summary>
public sealed class GuideFlowWindowTests(ITestOutputHelper output)
{
    private static readonly string[] GuideUi = { GuideOverlay.BubbleName, GuideOverlay.LineName, GuideOverlay.SkipName, GuideOverlay.PointerName };
    private static readonly (int W, int H)[] OtherSizes = { (1280, 800), (400, 700) };

    private static Tessel3.Guide GuideOf(GameFlow f) => f.Engine.FindObjectOfType<Tessel3.Guide>()!;

    /// <summary>The first seed from 11 whose level 2 can be lost by seven taps without a triple.</summary>
    private static GameFlow Session(string language, bool whole)
    {
        for (int seed = 11; seed <= 40; seed++)
        {
            try { return Session(language, whole, seed); }
            catch (GameFlow.NoLossException) { }
        }
        throw new InvalidOperationException("no seed from 11 to 40 deals a level 2 that can be lost");
    }

    private static GameFlow Session(string language, bool whole, int seed)
    {
        var f = new GameFlow(seed);
        try
        {
            f.WaitFor("PrivacyOK", 5);
            f.Click(language);
            f.Frames(3);
            f.Click("PrivacyOK");
            f.Wait(0.4);
            f.Click("StartGame");
            f.WaitForBoard();
            var guide = GuideOf(f);
            Assert.Equal(GuideStep.Tap, guide.Showing);
            f.Frames(3);
            f.Screenshot("tap.png", GuideUi);
            foreach (var (w, h) in OtherSizes)
            {
                f.Resize(w, h);
                f.Frames(3);
                f.Screenshot($"tap-{w}x{h}.png", GuideUi);
            }
            f.Resize(540, 960);
            f.Frames(3);

            f.Tap(guide.PointedTile!);
            Assert.Equal(GuideStep.Match, guide.Showing);
            f.Screenshot("match.png", GuideUi);
            while (guide.Showing == GuideStep.Match) f.Tap(guide.PointedTile!);
            Assert.Equal(GuideStep.Lose, guide.Showing);
            f.Screenshot("lose-step.png", GuideUi);
            if (!whole) return f;

            f.PlayToWin();
            f.Wait(1.5);
            Assert.Null(f.Engine.Find("SimulatedAd"));
            f.Click("_Next");
            f.WaitForBoard();
            // seven tiles, no picture three times: the tray fills without a triple
            for (int n = 1; n <= 7; n++)
            {
                var tray = f.TrayPictures();
                var pick = f.FreeTiles().Where(t => tray.Count(p => p == StackInBoard.PictureOf(t)) < 2)
                    .OrderBy(t => tray.Count(p => p == StackInBoard.PictureOf(t))).FirstOrDefault() ?? throw new GameFlow.NoLossException();
                f.Tap(pick);
                if (n == 5)
                {
                    Assert.Equal(GuideStep.TrayFive, guide.Showing);
                    f.Screenshot("five.png", GuideOverlay.LineName);
                }
                if (n == 6)
                {
                    f.Wait(GuideRules.TipMinSeconds);
                    Assert.Equal(GuideStep.Undo, guide.Showing);
                    for (int k = 0; k < 3; k++)
                    {
                        f.Screenshot($"six-{k}.png", GuideOverlay.PointerName, "_Undo");
                        f.Wait(0.3);
                    }
                }
            }
            f.WaitFor("_UndoLast", 3);
            f.WaitForCardButtons();
            f.Screenshot("lose-card.png", "_UndoLast", "_Revive", "Message");
            f.Click("_UndoLast");
            f.Wait(0.6);
            Assert.Equal(6, f.Board.bar.chosenTile.Count);
            Assert.False(f.Board.AlreadyLost);
            f.Screenshot("undone.png");
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    [Fact]
    public void TheGuideHeadless()
    {
        using var f = Session("LangEnglish", whole: true);
        Assert.Equal(GuideStep.Undo, GuideMemory.SeenSteps(f.Engine).Max());
    }

    [Theory]
    [InlineData("LangEnglish", true)]
    [InlineData("LangChinese", false)]
    [InlineData("LangChineseT", false)]
    public void TheGuideInTheWindow(string language, bool whole)
    {
        if (!Desktop.WindowRun.DisplayAvailable(output)) return;
        using var f = Session(language, whole);
        f.EndScript();
        using var w = new FlowWindow(output, "guide-" + language);
        w.Run(f.Script, f.Seed, timeoutSeconds: 120);

        foreach (var (file, facts) in f.Shots.Where(s => s.Value.Ui.ContainsKey(GuideOverlay.BubbleName)))
        {
            var png = w.Shot(file);
            ShotCheck.SizeAndNotBlank(png, facts);
            // a dark bubble with a light line on it, a yellow pointer, and the skip button's blue
            AssertBubble(png, facts.Ui[GuideOverlay.BubbleName], file);
            int ink = ShotCheck.CountNear(png, facts.Ui[GuideOverlay.LineName], (255, 255, 255), 40);
            Assert.True(ink > 80, $"{file}: the guide's line shows {ink} white pixels");
            int yellow = ShotCheck.CountNear(png, facts.Ui[GuideOverlay.PointerName], (255, 207, 58), 50);
            Assert.True(yellow > 40, $"{file}: the pointer shows {yellow} yellow pixels");
            var (sr, sg, sb) = ShotCheck.Mean(png, facts.Ui[GuideOverlay.SkipName]);
            Assert.True(sb > sr + 40, $"{file}: the skip button is ({sr:0},{sg:0},{sb:0})");
            foreach (var name in GuideUi)
                Assert.True(facts.Ui[name].Inside(facts.Width, facts.Height), $"{file}: {name} at {facts.Ui[name]} leaves the window");
        }
        ShotCheck.TilesAsDealt(w.Shot("tap.png"), f.Shots["tap.png"], atLeast: 3);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("simulated advert shown:"));
        if (!whole) return;

        // the halo round the tray: amber at five, red at six and breathing
        var five = w.Shot("five.png");
        var (ar, ag, ab) = ShotCheck.Mean(five, Halo(f.Shots["five.png"].Tray!.Value), 1f);
        Assert.True(ar > ab + 60 && ag > ab + 20, $"no amber round the tray at five: ({ar:0},{ag:0},{ab:0})");
        var reds = Enumerable.Range(0, 3).Select(k => ShotCheck.Mean(w.Shot($"six-{k}.png"), Halo(f.Shots[$"six-{k}.png"].Tray!.Value), 1f)).ToList();
        Assert.All(reds, c => Assert.True(c.R > c.G + 40 && c.R > c.B + 40, $"no red round the tray at six: ({c.R:0},{c.G:0},{c.B:0})"));
        float pulse = reds.Max(c => c.G) - reds.Min(c => c.G);
        Assert.True(pulse > 12, $"the red halo does not pulse ({pulse:0.#} between shots)");
        // the undo's tip points at the undo button
        var six = f.Shots["six-0.png"];
        Assert.InRange(six.Ui[GuideOverlay.PointerName].Centre.X, six.Ui["_Undo"].X0, six.Ui["_Undo"].X1);

        // the player's own undo first, green, above the blue video
        var card = w.Shot("lose-card.png");
        var lf = f.Shots["lose-card.png"];
        var (ur, ug, ub) = ShotCheck.Mean(card, lf.Ui["_UndoLast"]);
        var (vr, vg, vb) = ShotCheck.Mean(card, lf.Ui["_Revive"]);
        Assert.True(ug > ur + 30 && ug > ub + 30, $"the undo offer is ({ur:0},{ug:0},{ub:0})");
        Assert.True(vb > vr + 30, $"the video offer is ({vr:0},{vg:0},{vb:0})");
        Assert.True(lf.Ui["_UndoLast"].Y1 <= lf.Ui["_Revive"].Y0);
        ShotCheck.TilesAsDealt(w.Shot("undone.png"), f.Shots["undone.png"], atLeast: 6);
    }

    /// <summary>The bubble's dark fill beside its line, clear of the text and the rounded corners.</summary>
    internal static void AssertBubble(PngPixels png, PixelRect bubble, string where)
    {
        var edge = new PixelRect(bubble.X0 + 3, bubble.Y0 + bubble.Height * 0.4f, bubble.X0 + 14, bubble.Y0 + bubble.Height * 0.6f);
        var (r, g, b) = ShotCheck.Mean(png, edge, 1f);
        Assert.True(r < 120 && g < 100 && b < 90, $"{where}: no guide bubble, ({r:0},{g:0},{b:0}) where it should be");
    }

    /// <summary>A band just above the tray, inside the halo.</summary>
    private static PixelRect Halo(PixelRect tray) =>
        new(tray.X0 + tray.Width * 0.2f, tray.Y0 - tray.Height * 0.09f, tray.X1 - tray.Width * 0.2f, tray.Y0 - tray.Height * 0.03f);
}
