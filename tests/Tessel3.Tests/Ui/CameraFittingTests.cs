/*
 * Checks two camera sizers that share the name GameCamera, which is why both are written with
 * their namespace: one fits a board of 8 by 14 tiles, the other picks a size from the screen's
 * aspect ratio. A test makes a host with a given window size, then the camera and the sizer, and
 * steps a frame, in which the sizer sets the camera's orthographic size. That size is half the
 * visible height in world units, and the expected numbers follow from this. The resize tests
 * change the window and step once more to see the size worked out again.
 */
using Olvane;
using Tessel3.Platform;

namespace Tessel3.Tests.Ui;

public class CameraFittingTests
{
    private static HeadlessHost Host(int w, int h) => new(new HeadlessOptions { Width = w, Height = h });

    /// <summary>
    /// The board sizer is not handed this camera and has to find it; the general sizer gets it
    /// through curCamera.
    /// </summary>
    private static Camera MainCamera() => new SceneObject("Main Camera").AddComponent<Camera>();

    /// <summary>The board sizer with a tile of 1 × 1 world units (100 px at 100 px per unit).</summary>
    private static Tessel3.GameCamera BoardSizer()
    {
        var board = new SceneObject("board");
        board.AddComponent<SpriteRenderer>().Sprite = new Sprite("tile", 100, 100, 100f);
        var sizer = new SceneObject("camera sizer").AddComponent<Tessel3.GameCamera>();
        sizer.board = board;
        return sizer;
    }

    [Theory]
    [InlineData(1080, 1920, 7.1111f)] // narrower than 8:14, the width fits
    [InlineData(1080, 1620, 7f)]      // wider, the height fits: 14 tiles down
    [InlineData(1280, 720, 7f)]
    public void Board_camera_shows_8_by_14_tiles(int w, int h, float size)
    {
        using var host = Host(w, h);
        var camera = MainCamera();
        BoardSizer();
        host.StepFrame();
        // At 1080 × 1920 half of 8 tiles is 4 units, times 1920 / 1080 gives 7.1111. At 1080 ×
        // 1620 the width needs just 4 × 1.5 = 6, so the 7 for half of 14 tiles wins.
        Assert.Equal(size, camera.OrthographicSize, 3);
        float visibleWidth = camera.OrthographicSize * 2 * w / h;
        Assert.True(visibleWidth >= 8 - 1e-3 && camera.OrthographicSize * 2 >= 14 - 1e-3);
    }

    [Fact]
    public void Board_camera_refits_after_a_window_resize()
    {
        using var host = Host(1280, 720);
        var camera = MainCamera();
        BoardSizer();
        host.StepFrame();
        Assert.Equal(7f, camera.OrthographicSize, 3);

        host.Engine.Screen.Resize(540, 1200);
        host.StepFrame();
        // 540 / 1200 is 0.45, narrower than 8:14, so the width decides: 7 × 8 / 14 = 4 units of
        // half width, divided by 0.45, gives about 8.889.
        Assert.Equal(7f * (8f / 14f) / 0.45f, camera.OrthographicSize, 3);
    }

    /// <summary>
    /// In landscape the size falls in a straight line from 9 at a ratio of 1.334 to 5 at 1.77 and
    /// is held at those ends beyond them. 1.552 lies halfway, hence 7. In portrait the ratio is
    /// height over width: 1.5 gives 5 + 4 × 0.27 / 0.436 = 7.4771.
    /// </summary>
    [Theory]
    [InlineData(GameOrientation.Landscape, 1770, 1000, 5f)]
    [InlineData(GameOrientation.Landscape, 1334, 1000, 9f)]
    [InlineData(GameOrientation.Landscape, 1552, 1000, 7f)]
    [InlineData(GameOrientation.Landscape, 1000, 1000, 9f)]
    [InlineData(GameOrientation.Landscape, 2400, 1000, 5f)]
    [InlineData(GameOrientation.Portrait, 1000, 1330, 5f)]
    [InlineData(GameOrientation.Portrait, 1000, 1500, 7.4771f)]
    [InlineData(GameOrientation.Portrait, 1000, 1800, 9f)]
    public void General_sizer_slides_between_its_limits_by_aspect_ratio(GameOrientation orientation, int w, int h, float size)
    {
        using var host = Host(w, h);
        var camera = MainCamera();
        var sizer = new SceneObject("sizer").AddComponent<Olvane.GameCamera>();
        sizer.gameOrientation = orientation;
        sizer.curCamera = camera;
        host.StepFrame();
        Assert.Equal(size, sizer.CameraSize, 3);
        Assert.Equal(size, camera.OrthographicSize, 3);
    }

    [Theory]
    [InlineData(1770, 1000, "1.77  rate", "1")]
    [InlineData(1552, 1000, "1.552  rate", "3 1.552")]
    [InlineData(1000, 1000, "1  rate", "2")]
    public void General_sizer_reports_its_choice_at_the_normal_level(int w, int h, string rateLine, string bandLine)
    {
        using var host = Host(w, h);
        var lines = new List<(LogLevel Level, string Line)>();
        // The sink is added before the sizer exists, and the list is compared whole, so one extra
        // log line in that frame fails the test.
        using var sink = Log.AddSink((level, line) => lines.Add((level, line)));
        new SceneObject("sizer").AddComponent<Olvane.GameCamera>();
        host.StepFrame();
        // The second line tells which case applied: 1 for the wide end, 2 for the narrow end, 3
        // with the ratio for the slide between them.
        Assert.Equal(new[] { (LogLevel.Normal, rateLine), (LogLevel.Normal, bandLine) }, lines);
    }

    [Fact]
    public void General_sizer_measures_the_screen_edges_and_refits_after_a_resize()
    {
        using var host = Host(1770, 1000);
        var camera = MainCamera();
        // Off the origin, so that edges measured from the world's zero instead of from the camera
        // would fail.
        camera.Transform.Position = new System.Numerics.Vector3(1, 2, 0);
        var sizer = new SceneObject("sizer").AddComponent<Olvane.GameCamera>();
        sizer.curCamera = camera;
        host.StepFrame();
        // size 5 over 1000 px: 0.01 units per pixel, 8.85 units either side
        Assert.Equal(1 - 8.85f, sizer.leftCenterPos.X, 3);
        Assert.Equal(2f, sizer.leftCenterPos.Y, 3);
        Assert.Equal(1 + 8.85f, sizer.BorderRightX(), 3);
        Assert.Equal(2 + 5f, sizer.BorderTopY(), 3);
        Assert.Equal(2 - 5f, sizer.BorderBottomY(), 3);
        Assert.Equal(sizer.leftCenterPos, sizer.GetLeftCenterPos());

        host.Engine.Screen.Resize(1334, 1000);
        host.StepFrame();
        Assert.Equal(9f, camera.OrthographicSize, 3);
        // The stored edges must be measured again along with the size: 9 units above the camera's
        // height of 2.
        Assert.Equal(2 + 9f, sizer.topCenterPos.Y, 3);
    }
}
