/*
 * Checks how the canvas scaler and the background picture fit windows of different shapes, on a
 * bare HeadlessHost with small hand-made canvases. A test makes the host first, because the
 * helpers create scene objects without being handed an engine, then builds a canvas and adds the
 * component under test. Start-up and resizing take effect in a stepped frame, so StepFrame comes
 * before the sizes are read.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Ui;

public class UiFittingTests
{
    private static HeadlessHost Host(int w, int h) => new(new HeadlessOptions { Width = w, Height = h });

    /// <summary>
    /// The default match of 0.5 is neither of the values chosen for long or short windows, so the
    /// square case can show that it was left alone.
    /// </summary>
    private static SceneObject ScaledCanvas(string name = "UIRootCanvas", float match = 0.5f)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(750, 1334);
        scaler.MatchWidthOrHeight = match;
        o.AddComponent<Canvas>();
        return o;
    }

    /// <summary>A canvas of exactly the screen's pixel size (no scaler).</summary>
    private static SceneObject PlainCanvas(string name = "UIRootCanvas")
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    private static (RectTransform rect, BackgroundFitter fitter) Background(SceneObject canvas, int pw, int ph)
    {
        var o = new SceneObject("background", canvas);
        var rect = o.AddComponent<RectTransform>();
        // The sprite is set before the fitter is added, so the picture's size is there to read
        // when the fitter starts.
        o.AddComponent<Image>().Sprite = new Sprite("bg", pw, ph);
        return (rect, o.AddComponent<BackgroundFitter>());
    }

    [Theory]
    [InlineData(1080, 1920, 1f)] // 1.7778, just under 16:9's threshold: match the height
    [InlineData(1080, 2340, 0f)] // longer than 16:9: match the width
    [InlineData(1920, 1080, 0f)]
    [InlineData(2340, 1080, 1f)]
    [InlineData(1000, 1000, 0.5f)] // square: left as the scene set it
    public void Canvas_scaler_matches_by_aspect_ratio(int w, int h, float match)
    {
        using var host = Host(w, h);
        var canvas = ScaledCanvas();
        var scaler = canvas.AddComponent<UICanvasScaler>();
        host.StepFrame();
        Assert.Equal(match, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        var size = canvas.GetComponent<Canvas>()!.Size;
        Assert.Equal(size.X, scaler.CanvasWidth(), 2);
        Assert.Equal(size.Y, scaler.CanvasHeight(), 2);
    }

    [Fact]
    public void Canvas_scaler_chooses_again_after_a_resize_and_the_canvas_follows_in_the_same_frame()
    {
        using var host = Host(1080, 1920);
        var canvas = ScaledCanvas();
        var scaler = canvas.AddComponent<UICanvasScaler>();
        host.StepFrame();
        // Match weight 1 pins the canvas height to the reference 1334; the width follows as 1080 ×
        // 1334 / 1920, about 750.4.
        Assert.Equal(1334f, scaler.CanvasHeight(), 1);

        host.Engine.Screen.Resize(1080, 2340);
        // A single step must both choose the new weight and resize the canvas; a second one here
        // would hide a lag of a frame.
        host.StepFrame();
        Assert.Equal(0f, canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
        Assert.Equal(750f, scaler.CanvasWidth(), 1);
        // Weight 0 pins the width to 750, a scale of 1080 / 750 = 1.44, so the height is 2340 /
        // 1.44 = 1625.
        Assert.Equal(2340f * 750f / 1080f, scaler.CanvasHeight(), 1);
    }

    /// <summary>
    /// The canvas is in screen pixels, so the sizes can be worked out directly. Row one has scale 1
    /// and leaves bands of (2340 - 1920) / 2 = 210. Row two scales by 720 / 1000 to 2160 wide, 440
    /// over on each side. Row three scales by 2340 / 1080 to 4160 high, with 3080 hanging below the
    /// canvas.
    /// </summary>
    [Theory]
    // portrait canvas: full width, proportional height, centred (bands above and below)
    [InlineData(1080, 2340, 1080, 1920, 1080f, 1920f, 0.5f)]
    // landscape canvas, picture wider than it: full height, centred, overflowing left and right
    [InlineData(1280, 720, 3000, 1000, 2160f, 720f, 0.5f)]
    // landscape canvas, picture narrower than it: full width, hanging from the top edge
    [InlineData(2340, 1080, 1080, 1920, 2340f, 4160f, 1f)]
    public void Background_keeps_its_proportions_on_the_canvas(int sw, int sh, int pw, int ph, float w, float h, float pivotY)
    {
        using var host = Host(sw, sh);
        var canvas = PlainCanvas();
        var (rect, _) = Background(canvas, pw, ph);
        host.StepFrame();
        Assert.Equal(w, rect.Size.X, 1);
        Assert.Equal(h, rect.Size.Y, 1);
        Assert.Equal(new Vector2(0.5f, pivotY), rect.Pivot);
        // Both anchors meet at the pivot, so the picture keeps its own size instead of stretching,
        // and stays tied to the canvas centre or top edge.
        Assert.Equal(rect.Pivot, rect.AnchorMin);
        Assert.Equal(rect.Pivot, rect.AnchorMax);
        var r = rect.WorldRect;
        Assert.Equal(sw / 2f, (r.MinX + r.MaxX) / 2, 1);
        if (pivotY == 1f) Assert.Equal(sh, r.MaxY, 1);
        else Assert.Equal(sh / 2f, (r.MinY + r.MaxY) / 2, 1);
    }

    [Fact]
    public void Background_refits_after_a_resize_and_takes_a_new_picture_at_its_own_size()
    {
        using var host = Host(1080, 2340);
        var canvas = PlainCanvas();
        var (rect, fitter) = Background(canvas, 1080, 1920);
        host.StepFrame();
        Assert.Equal(new Vector2(1080, 1920), rect.Size);

        host.Engine.Screen.Resize(2340, 1080);
        host.StepFrame();
        Assert.Equal(new Vector2(0.5f, 1f), rect.Pivot);
        Assert.Equal(2340f, rect.Size.X, 1);
        Assert.Equal(4160f, rect.Size.Y, 1);

        // The new picture is fitted inside the call, with no frame stepped. Its ratio of 4 is
        // wider than the canvas's 2.17, so it takes the full height: 4000 × 1080 / 1000 = 4320
        // wide, with the pivot back at the centre.
        fitter.SetImageSize(new Sprite("wide", 4000, 1000));
        Assert.Equal(new Vector2(0.5f, 0.5f), rect.Pivot);
        Assert.Equal(new Vector2(4320, 1080), rect.Size);
    }

    [Fact]
    public void Background_follows_a_canvas_whose_scaler_is_set_after_the_fitter_started()
    {
        using var host = Host(1080, 2340);
        var canvas = ScaledCanvas(match: 1f);
        var (rect, _) = Background(canvas, 1080, 1920);
        // Added after the fitter, this changes the weight from 1 to 0 and so the canvas under the
        // picture. At weight 1 the canvas is only about 615.7 wide, the width a fitter that
        // measured once and too early would keep.
        canvas.AddComponent<UICanvasScaler>();
        host.StepFrame();
        // match weight 0: canvas 750 wide, the picture full width
        Assert.Equal(750f, rect.Size.X, 1);
        Assert.Equal(1920f * 750f / 1080f, rect.Size.Y, 1);
    }

    [Fact]
    public void Background_prefers_the_dialog_managers_canvas()
    {
        using var host = Host(1280, 720);
        var managerCanvas = PlainCanvas("dialog canvas");
        managerCanvas.AddComponent<Tessel3.UI.UIManager>();
        // The UIManager component marks the canvas to be preferred. The second object carries the
        // usual root name but is 100 by 100, so a fit to it could not come out 720 high.
        var other = new SceneObject("UIRootCanvas");
        other.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        var (rect, fitter) = Background(managerCanvas, 3000, 1000);
        host.StepFrame();
        Assert.Same(managerCanvas.GetComponent<RectTransform>(), fitter.m_uiCanvasRect);
        Assert.Equal(720f, rect.Size.Y, 1);
    }
}
