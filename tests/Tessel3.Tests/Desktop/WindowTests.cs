/*
 * Runs the real game host in its demo scene as a separate process and checks its exit code, its
 * printed output and the pixels of its screenshots. Each windowed test hands a script to RunDemo,
 * which fails on a non-zero exit, then loads pictures through Shot and compares single pixels
 * through AssertColour. The script, the data folder and the pictures share one temporary folder,
 * so RunDemo has to finish before Shot is called. The last test needs no window and checks how a
 * bad option is refused.
 */
using Tessel3.Platform;
using Tessel3.Desktop;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The real desktop host in a window (under xvfb-run), driven by a script, judged by its screenshots.
/// Positions follow from the demo scene's layout at the window size, through the same scaling as drawing.
/// </summary>
public sealed class WindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh GUID keeps one test's pictures from
    /// being taken for another's.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind rather than
        // failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private WindowRun.Result RunDemo(string script, params string[] more)
    {
        File.WriteAllText(Path.Combine(_dir, "script.txt"), script);
        var args = new List<string> { "--demo", "--data-dir", Path.Combine(_dir, "data"), "--seed", "7", "--script", "script.txt" };
        args.AddRange(more);
        var result = WindowRun.Run(_dir, TimeSpan.FromSeconds(90), args.ToArray());
        // Written before the exit code is checked, so a failed run still leaves its output in the
        // test log.
        _output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        return result;
    }

    private PngPixels Shot(string name)
    {
        var path = Path.Combine(_dir, name);
        Assert.True(File.Exists(path), $"no screenshot {name}; is the game's Main wired to HostLauncher (with --demo)?");
        return PngPixels.Read(path);
    }

    /// <summary>
    /// Compares each channel on the 0 to 255 scale: an expected 0.5 becomes 128, so with the
    /// default tolerance 114 to 142 passes.
    /// </summary>
    private static void AssertColour(PngPixels png, int x, int y, Color expected, string what, int tolerance = 14)
    {
        var (r, g, b, _) = png[x, y];
        int er = (int)MathF.Round(expected.R * 255), eg = (int)MathF.Round(expected.G * 255), eb = (int)MathF.Round(expected.B * 255);
        Assert.True(Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance,
            $"{what} at ({x},{y}) is ({r},{g},{b}), expected about ({er},{eg},{eb})");
    }

    private static Color FacePixel()
    {
        var face = PngPixels.Read(Path.Combine(TestPaths.Resources, "Tile", "Face.png"));
        var (r, g, b, _) = face[64, 54];
        // Scaled to 0..1 so that it can be multiplied by a tint; AssertColour scales it back.
        return new Color(r / 255f, g / 255f, b / 255f);
    }

    [Fact]
    public void Scripted_clicks_key_and_press_show_in_the_screenshots()
    {
        // Without a display the test returns here and checks nothing.
        if (!WindowRun.DisplayAvailable(_output)) return;
        var result = RunDemo("""
            # let the first frames settle
            frames 3
            screenshot before.png
            click-ui DemoButton
            press-world 0 4.85
            key ESCAPE
            frames 2
            screenshot after.png
            """, "--frames", "30", "--screenshot", "last.png");

        // The printed lines show that the presses reached their handlers; the pixels below show
        // that the new state was drawn.
        Assert.Contains("demo button clicked 1", result.Output);
        Assert.Contains("demo marker pressed", result.Output);
        var before = Shot("before.png");
        var after = Shot("after.png");
        var last = Shot("last.png");
        foreach (var png in new[] { before, after, last })
        {
            Assert.Equal((HostOptions.DefaultWidth, HostOptions.DefaultHeight), (png.Width, png.Height));
            Assert.True(png.DistinctColours() > 200, "the picture looks blank");
        }

        // 540 x 960: canvas scale 0.72, camera 960 / (2 x 7.11) pixels per unit, origin in the middle.
        float ppu = 960f / (2 * DemoScene.CameraSize);
        // World y points up and picture y down, hence the subtraction from the middle row, 480. At
        // about 67.5 pixels per unit, one unit up is 67.5 rows less; the final 7 moves the sample
        // above the marker's centre.
        int markerX = 270, markerY = (int)MathF.Round(480 - DemoScene.MarkerPosition.Y * ppu) - 7;
        // Starts at the button's left edge and goes 12 pixels in, away from the label counted
        // further down.
        int buttonX = (int)MathF.Round((DemoScene.ButtonCentre.X - DemoScene.ButtonSize.X / 2) * 0.72f) + 12;
        // Canvas y is measured from the bottom: a centre at 100 would be 72 pixels up, at row 888.
        int buttonY = (int)MathF.Round(960 - DemoScene.ButtonCentre.Y * 0.72f);
        const int bgX = 470, bgY = 330;

        // The tile's expected colour is its picture's own pixel times the tint, so the sampled
        // spot and the pixel read in FacePixel have to correspond.
        var face = FacePixel();
        AssertColour(before, markerX, markerY, face * DemoScene.MarkerTint, "marker tile");
        AssertColour(before, buttonX, buttonY, DemoScene.ButtonColor, "demo button");
        AssertColour(before, bgX, bgY, DemoScene.Background, "background");

        AssertColour(after, markerX, markerY, face * DemoScene.MarkerPressedTint, "pressed marker tile");
        AssertColour(after, buttonX, buttonY, DemoScene.ButtonClickedColor, "clicked demo button");
        AssertColour(after, bgX, bgY, DemoScene.EscapeBackground, "background after Escape");

        // The button's label is drawn: white glyph pixels inside the button.
        int white = 0;
        // The box is 141 by 51 pixels round the window's middle column, 270; it must stay within
        // the button, or white from elsewhere would count.
        for (int y = buttonY - 25; y <= buttonY + 25; y++)
            for (int x = 200; x <= 340; x++)
                if (before[x, y] is { R: > 235, G: > 235, B: > 235 }) white++;
        Assert.True(white > 150, $"only {white} white text pixels on the button");
    }

    [Fact]
    public void After_a_resize_clicks_map_through_the_new_scale()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        var result = RunDemo("""
            resize 800 600
            frames 3
            click 375 230
            frames 2
            screenshot resized.png
            quit
            """, "--size", "600x900");

        Assert.Contains("demo button clicked 1", result.Output);
        var png = Shot("resized.png");
        // The picture must have the new size, not the 600x900 the window started with.
        Assert.Equal((800, 600), (png.Width, png.Height));
        // Canvas scale is now 800 / 750; the button's left part sits at the scaled place.
        float sf = 800f / 750f;
        // The same spot as in the first test, with 800 / 750 (about 1.067) in place of 0.72.
        int x = (int)MathF.Round((DemoScene.ButtonCentre.X - DemoScene.ButtonSize.X / 2) * sf) + 12;
        int y = (int)MathF.Round(600 - DemoScene.ButtonCentre.Y * sf);
        AssertColour(png, x, y, DemoScene.ButtonClickedColor, "clicked demo button after resize");
    }

    [Fact]
    public void A_wrong_option_exits_with_2_and_a_message()
    {
        var result = WindowRun.RunPlain(_dir, "--frames", "many");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--frames needs a whole number above 0, got 'many'", result.Output);
        // Lines of a .NET stack trace begin with this text, so the refusal has to be a plain
        // message and not an exception dump.
        Assert.DoesNotContain("   at ", result.Output);
    }
}
