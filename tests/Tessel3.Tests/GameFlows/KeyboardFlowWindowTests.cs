using System.Globalization;
using System.Text.RegularExpressions;
using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Tessel3.UI;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A first start played in the real window with real key presses only (the X server's own, through xdotool):
/// Enter agrees to the consent, Enter opens level 1, Enter taps tiles until it is won. The focus ring must be
/// seen in the screenshots where the headless game says the focus is. The run is recorded, and the recording
/// replayed headless must print the same outcome lines.
/// </summary>
public sealed partial class KeyboardFlowWindowTests(ITestOutputHelper output)
{
    private const int Seed = 5;

    [GeneratedRegex(@"^level \d+: (won|lost) taps=\d+ left=\d+$")]
    private static partial Regex OutcomeLine();

    /// <summary>Where the ring must be, as the headless game has it at the same points.</summary>
    private sealed record Expected(PixelRect Agree, PixelRect FirstTile, PixelRect Bubble, PixelRect Pointer, PixelRect Next);

    private static Expected Headless()
    {
        using var f = new GameFlow(Seed);
        f.WaitFor("PrivacyOK", 5);
        f.Frames(3);
        var agree = f.Screenshot("consent.png", "PrivacyOK").Ui["PrivacyOK"];
        f.Host.PressKey(Key.Enter);
        f.Frames(20);
        f.Host.PressKey(Key.Enter);
        f.WaitForBoard();
        var focus = f.Engine.FindObjectOfType<KeyboardFocus>()!;
        var first = focus.FocusedTile!;
        Assert.Same(f.Board.GetComponent<BoardFocus>()!.FreeTiles()[0], first);
        var camera = Camera.Main!;
        float half = 0.5f / camera.UnitsPerPixel(f.Engine.Screen);
        var c = camera.WorldToScreen(first.Transform.Position, f.Engine.Screen);
        var tile = new PixelRect(c.X - half, c.Y - half, c.X + half, c.Y + half);
        // the guide leads the first level, by keys as by the mouse
        Assert.Equal(GuideStep.Tap, f.Engine.FindObjectOfType<Tessel3.Guide>()!.Showing);
        var guide = f.Screenshot("level.png", GuideOverlay.BubbleName, GuideOverlay.PointerName).Ui;
        for (int i = 0; i < 60 && !f.Board.AlreadyWon; i++)
        {
            f.Host.PressKey(Key.Enter);
            f.Frames(18);
        }
        Assert.True(f.Board.AlreadyWon, "Enter alone did not win level 1 headless");
        // no advert follows the level's end: the win screen takes the focus at once
        f.Wait(1.5);
        Assert.Null(f.Engine.Find("SimulatedAd"));
        Assert.Equal("_Next", focus.FocusedButton?.Name);
        var next = f.Screenshot("win.png", "_Next").Ui["_Next"];
        return new Expected(agree, tile, guide[GuideOverlay.BubbleName], guide[GuideOverlay.PointerName], next);
    }

    [Fact]
    public void Keys_alone_win_level_one_in_the_window_and_its_recording_replays_headless_alike()
    {
        using var x = XDisplay.Start(output);
        if (x is null) return;
        var expected = Headless();
        using var w = new FlowWindow(output, "keyboard");
        File.WriteAllText(Path.Combine(w.Dir, "script.txt"), """
            wait-for PrivacyOK 20
            frames 3
            screenshot consent.png
            wait-for _Pause 60
            wait 1.5
            screenshot level.png
            wait-for _Next 120
            wait 1.5
            screenshot win.png
            quit
            """);
        var recording = Path.Combine(w.Dir, "run.rec");
        using var game = x.StartGame(w.Dir, "--data-dir", w.DataDir, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--size", "540x960", "--script", "script.txt", "--record", recording);
        var at = game.WaitForLine("window at ")["window at ".Length..].Split(' ')[0].Split(',');
        // the pointer rests over the window, so that the X server hands it the keys
        x.Tool("xdotool", "mousemove", (int.Parse(at[0], CultureInfo.InvariantCulture) + 270).ToString(CultureInfo.InvariantCulture),
            (int.Parse(at[1], CultureInfo.InvariantCulture) + 700).ToString(CultureInfo.InvariantCulture));
        game.WaitForLine("screenshot: " + Path.Combine(w.Dir, "consent.png"));
        x.Key("Return");
        Thread.Sleep(1000);
        x.Key("Return");
        game.WaitForLine("screenshot: " + Path.Combine(w.Dir, "level.png"));
        for (int i = 0; i < 80 && !game.HasExited && !game.Lines.Any(l => OutcomeLine().IsMatch(l)); i++)
        {
            x.Key("Return");
            Thread.Sleep(600);
        }
        Assert.Equal(0, game.WaitForExit(60));
        output.WriteLine(game.Output);
        var outcomes = game.Lines.Where(l => OutcomeLine().IsMatch(l)).ToList();
        Assert.Equal(new[] { "level 1: won taps=9 left=0" }, outcomes);
        Assert.DoesNotContain(w.LogLines, l => l.Contains("simulated advert shown:"));

        AssertRing(PngPixels.Read(Path.Combine(w.Dir, "consent.png")), expected.Agree, "the agree button");
        var level = PngPixels.Read(Path.Combine(w.Dir, "level.png"));
        AssertRing(level, expected.FirstTile, "the first free tile");
        GuideFlowWindowTests.AssertBubble(level, expected.Bubble, "level 1 by keys");
        Assert.True(ShotCheck.CountNear(level, expected.Pointer, (255, 207, 58), 50) > 40, "no guide pointer on level 1");
        Assert.True(w.LogIndex("guide: Match") > w.LogIndex("guide: Tap"), "the guide did not follow the keys' taps");
        AssertRing(PngPixels.Read(Path.Combine(w.Dir, "win.png")), expected.Next, "the next-level button");

        var replay = WindowRun.RunPlain(w.Dir, "--headless", "--replay", recording);
        Assert.True(replay.ExitCode == 0, replay.Output);
        Assert.Equal(outcomes, replay.Output.Split('\n').Select(l => l.Trim()).Where(l => OutcomeLine().IsMatch(l)));
        // and in the window again, at the recorded pace
        var again = WindowRun.Run(w.Dir, TimeSpan.FromSeconds(120), "--replay", recording);
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.Equal(outcomes, again.Output.Split('\n').Select(l => l.Trim()).Where(l => OutcomeLine().IsMatch(l)));
    }

    /// <summary>The ring's bright yellow in the band just around the rectangle, and little of it inside.</summary>
    private static void AssertRing(PngPixels png, PixelRect target, string what)
    {
        int band = 0, inside = 0;
        for (int y = (int)target.Y0 - 10; y <= (int)target.Y1 + 10; y++)
            for (int px = (int)target.X0 - 10; px <= (int)target.X1 + 10; px++)
            {
                if (px < 0 || y < 0 || px >= png.Width || y >= png.Height) continue;
                var (r, g, b, _) = png[px, y];
                if (Math.Abs(r - 0xff) > 30 || Math.Abs(g - 0xd8) > 40 || Math.Abs(b - 0x4a) > 50) continue;
                bool within = px > target.X0 + 0.15f * target.Width && px < target.X1 - 0.15f * target.Width
                    && y > target.Y0 + 0.15f * target.Height && y < target.Y1 - 0.15f * target.Height;
                if (within) inside++; else band++;
            }
        float perimeter = 2 * (target.Width + target.Height);
        Assert.True(band > perimeter * 0.6f, $"no focus ring around {what} at {target}: {band} ring pixels for a perimeter of {perimeter:0}");
        Assert.True(inside < band / 2, $"ring colour inside {what}: {inside} against {band}");
    }
}
