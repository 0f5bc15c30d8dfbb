/*
 * Checks canvas scaling, rectangle layout, pointer clicks, sibling order and grid layout against a
 * headless host. Each test creates its host first, builds a canvas through MakeCanvas and adds
 * objects beneath it where it needs them. Layout is read after a stepped frame or a direct canvas
 * refresh, while clicks go in through ClickUi or as queued pointer events. Most tests use a 750 by
 * 1334 screen, where the scale factor is 1 and canvas units equal pixels.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.UI;

public class UiModelTests
{
    /// <summary>
    /// Returns the object as well as the canvas, because children are parented to the object while
    /// the scale is read from the canvas.
    /// </summary>
    private static (SceneObject canvas, Canvas c) MakeCanvas(float match = 0f)
    {
        var o = new SceneObject("canvas");
        o.AddComponent<RectTransform>();
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        var c = o.AddComponent<Canvas>();
        return (o, c);
    }

    private static Button MakeButton(SceneObject parent, string name, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<RectTransform>();
        // Equal anchors at zero pin the button to the lower left corner, so pos counts from there
        // and size is the full size, not an amount added to a stretched parent.
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.AnchoredPosition = pos;
        r.SizeDelta = size;
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// The expected factors are screen size over 750 by 1334: 1080 / 750 = 1.44 when match is 0
    /// (width), 1920 / 1334 = 1.43928 when match is 1 (height), and 540 / 750 = 0.72.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1.44f)]
    [InlineData(1080, 1920, 1f, 1.43928f)]
    [InlineData(540, 960, 0f, 0.72f)]
    public void Scaler_scale_factor_follows_width_or_height(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = w, Height = h });
        var (_, canvas) = MakeCanvas(match);
        canvas.Refresh();
        Assert.Equal(expected, canvas.ScaleFactor, 3);
        // The canvas size is the screen divided by the factor, so matching by width gives a height
        // of 1920 / 1.44 = 1333.3, not exactly 1334.
        Assert.Equal(h / expected, canvas.Size.Y, 1);
    }

    [Fact]
    public void Anchors_pivot_and_position_place_the_rectangle()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 750, Height = 1334 });
        var (root, _) = MakeCanvas();
        var panel = new SceneObject("panel", root);
        var pr = panel.AddComponent<RectTransform>();
        pr.Stretch();
        var bar = new SceneObject("bar", panel);
        var r = bar.AddComponent<RectTransform>();
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.Pivot = new Vector2(0.5f, 1);
        // With anchors stretched across the width, the delta is added to the parent's width: 750 -
        // 20 = 730. The vertical anchors coincide, so 100 is the height itself.
        r.SizeDelta = new Vector2(-20, 100);
        r.AnchoredPosition = new Vector2(0, -10);
        host.StepFrame();
        // The pivot is the top centre, 10 below the parent's top: y runs from 1224 to 1324, and x
        // is 375 plus or minus 365, so 10 to 740.
        Assert.Equal(new Aabb(10, 1224, 740, 1324), r.WorldRect);

        // Moving the transform writes back into the anchored position, -10 - 75 = -85, and this
        // must be visible without another frame.
        bar.Transform.Position += new Vector3(0, -75, 0);
        Assert.Equal(new Vector2(0, -85), r.AnchoredPosition);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_interactable_button()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 750, Height = 1334 });
        var (root, _) = MakeCanvas();
        var ok = MakeButton(root, "ok", new Vector2(200, 200), new Vector2(100, 60));
        var other = MakeButton(root, "other", new Vector2(500, 200), new Vector2(100, 60));
        int clicks = 0;
        ok.OnClick.AddListener(() => clicks++);
        host.StepFrame();

        host.ClickUi("ok");
        Assert.Equal(1, clicks);

        // pressed on ok, released on other: no click
        host.Engine.Input.Enqueue(new InputEvent(InputKind.PointerDown, new Vector2(200, 1134)));
        host.StepFrame();
        Assert.True(ok.IsPressed);
        host.Engine.Input.Enqueue(new InputEvent(InputKind.PointerUp, new Vector2(500, 1134)));
        host.StepFrame();
        Assert.Equal(1, clicks);
        // The release clears the pressed state even though it landed on another button and gave no
        // click.
        Assert.False(ok.IsPressed);

        ok.Interactable = false;
        host.ClickUi("ok");
        Assert.Equal(1, clicks);
        _ = other;
    }

    [Fact]
    public void A_later_sibling_draws_over_and_catches_the_press()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 750, Height = 1334 });
        var (root, _) = MakeCanvas();
        var under = MakeButton(root, "under", new Vector2(300, 300), new Vector2(200, 200));
        var over = MakeButton(root, "over", new Vector2(300, 300), new Vector2(200, 200));
        int u = 0, o = 0;
        under.OnClick.AddListener(() => u++);
        over.OnClick.AddListener(() => o++);
        // ClickUi aims at the place of the named button, but the topmost one there receives the
        // click, so naming "under" raises the count of "over".
        host.ClickUi("under");
        Assert.Equal((0, 1), (u, o));
        // Moving "over" to first place makes "under" the last sibling and therefore the one on
        // top.
        over.Transform.SetAsFirstSibling();
        host.ClickUi("under");
        Assert.Equal((1, 1), (u, o));
    }

    [Fact]
    public void Grid_lays_children_out_in_rows_in_sibling_order()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 750, Height = 1334 });
        var (root, _) = MakeCanvas();
        var gridObj = new SceneObject("grid", root);
        gridObj.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 600);
        var grid = gridObj.AddComponent<GridLayout>();
        grid.Columns = 3;
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(50, 20);
        var cells = Enumerable.Range(0, 5).Select(i => { var c = new SceneObject("c" + i, gridObj); c.AddComponent<RectTransform>(); return c; }).ToList();
        // An inactive child takes up no cell, so c2 moves into the second column and c4 begins the
        // second row.
        cells[1].SetActive(false);
        host.StepFrame();
        var p = cells.Select(c => c.Transform.Rect!.AnchoredPosition).ToList();
        // three 100-wide cells with 50 between them, centred in 600: the first centre at 150
        Assert.Equal(new Vector2(150, -50), p[0]);
        Assert.Equal(new Vector2(300, -50), p[2]);
        Assert.Equal(new Vector2(450, -50), p[3]);
        // The second row is 100 + 20 lower, at -170. Its lone cell stays in the first column, so
        // rows are not centred one by one.
        Assert.Equal(new Vector2(150, -170), p[4]);
    }
}
