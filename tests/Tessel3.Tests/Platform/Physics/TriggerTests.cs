/*
 * Checks when trigger boxes report the start and end of an overlap, which object a pointer press
 * reaches, and whether GridBroadPhase finds the right pairs. The engine tests build tiles in a
 * HeadlessHost, change them, step frames and compare the strings logged by each tile's Probe. A
 * begin waits for the next step, while disabling or destroying a box delivers its end inside that
 * call, so the order of changes, steps and assertions matters. The larger grid tests need no host:
 * they replay the grid's begins and ends into a set and compare it with the brute-force result of
 * AllPairs.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Physics;

public class TriggerTests
{
    /// <summary>Logs reports with the sorting orders it sees at that moment.</summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Reports = new();
        public int Presses;
        /// <summary>
        /// Frame and orders are read while the handler runs, so the text shows what state the
        /// report saw: "begin b f1 order 1/2" is frame 1, own order 1, other's order 2.
        /// </summary>
        protected override void OnTriggerBegin(TriggerBox other) => Reports.Add($"begin {other.Name} f{Engine.Time.FrameCount} order {Order(this)}/{Order(other)}");
        protected override void OnTriggerEnd(TriggerBox other) => Reports.Add($"end {other.Name} f{Engine.Time.FrameCount} order {Order(this)}/{Order(other)}");
        protected override void OnPointerPress() => Presses++;
        /// <summary>
        /// Both objects in a report need a SpriteRenderer; without one this throws inside the
        /// handler.
        /// </summary>
        private static int Order(Component c) => c.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder;
    }

    /// <summary>
    /// The box is centred on (x, y): at x 0 and size 1 it covers -0.5 to 0.5.
    /// </summary>
    private static Probe Tile(string name, float x, float y, int order, float size = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<SpriteRenderer>().SortingOrder = order;
        o.AddComponent<TriggerBox>().Size = new Vector2(size, size);
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void Begin_comes_in_the_next_physics_step_after_create_enable_or_move_and_both_are_told()
    {
        using var host = new HeadlessHost();
        var a = Tile("a", 0, 0, 1);
        var b = Tile("b", 0.5f, 0, 2);
        // a covers -0.5 to 0.5 and b 0 to 1, so they overlap already, but creation alone reports
        // nothing.
        Assert.Empty(a.Reports);
        host.StepFrame();
        Assert.Equal(new[] { "begin b f1 order 1/2" }, a.Reports);
        Assert.Equal(new[] { "begin a f1 order 2/1" }, b.Reports);

        var c = Tile("c", 5, 5, 3);
        host.StepFrame();
        Assert.Empty(c.Reports);
        // c now covers -0.3 to 0.7 on both axes and meets a and b, hence two begins after the
        // step.
        c.Transform.Position = new Vector3(0.2f, 0.2f, 0);
        Assert.Empty(c.Reports);
        host.StepFrame();
        Assert.Equal(2, c.Reports.Count);
    }

    [Fact]
    public void Moving_a_parent_or_growing_a_box_is_seen_by_the_next_step()
    {
        using var host = new HeadlessHost();
        var a = Tile("a", 0, 0, 1);
        var holder = new SceneObject("holder");
        var b = Tile("b", 3, 0, 2);
        b.SceneObject.SetParent(holder);
        host.StepFrames(2);
        Assert.Empty(a.Reports);

        holder.Transform.Position = new Vector3(-2.5f, 0, 0);   // b now stands at 0.5
        host.StepFrame();
        Assert.Equal("begin b f3 order 1/2", a.Reports[^1]);

        var c = Tile("c", 0, 1.5f, 3);
        host.StepFrame();
        Assert.DoesNotContain(c.Reports, r => r.Contains(" a "));
        // c covered 1 to 2 in height, above a's top at 0.5. Grown, it reaches down to 0.25 without
        // having moved. It also meets b, so the check looks for one report and not for an exact
        // list.
        c.SceneObject.GetComponent<TriggerBox>()!.Size = new Vector2(2.5f, 2.5f);
        host.StepFrame();
        Assert.Contains(c.Reports, r => r.StartsWith("begin a", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grandparent_scaling_up_grows_the_box_and_boxes_that_move_together_report_in_creation_order()
    {
        using var host = new HeadlessHost();
        var a = Tile("a", 0, 0, 1);
        var grand = new SceneObject("grand");
        grand.Transform.Position = new Vector3(1.2f, 0, 0);
        var holder = new SceneObject("holder", grand);
        var b = Tile("b", 1.2f, 0, 2);
        var c = Tile("c", -1.2f, 0, 3);
        b.SceneObject.SetParent(holder);
        host.StepFrames(2);
        // a is 0.2 clear on either side: b starts at 0.7 and c ends at -0.7.
        Assert.Empty(a.Reports);

        // c moves first, then b's grandparent: still b is looked at before c, as it was made first
        c.Transform.Position = new Vector3(-0.5f, 0, 0);
        grand.Transform.LocalScale = new Vector3(3, 3, 1);   // b, at the grandparent's centre, is three units wide
        // b now covers -0.3 to 2.7 and c -1 to 0, so both reach a and also each other, a third
        // pair that a's log can't show.
        host.StepFrame();
        Assert.Equal(new[] { "begin b f3 order 1/2", "begin c f3 order 1/3" }, a.Reports);
        Assert.True(host.Engine.Physics.AreOverlapping(b.SceneObject.GetComponent<TriggerBox>()!, c.SceneObject.GetComponent<TriggerBox>()!));
    }

    /// <summary>Steps away from any box it comes to overlap.</summary>
    private sealed class Shy : Component
    {
        public readonly List<string> Reports = new();
        protected override void OnTriggerBegin(TriggerBox other)
        {
            Reports.Add($"begin {other.Name} f{Engine.Time.FrameCount}");
            // Moves the object while reports are being delivered. The pair just begun stays until
            // the next step compares positions again, so shy, gone from 0.5 to 5.5 in frame 1,
            // gets its end in frame 2.
            Transform.Position += new Vector3(5, 0, 0);
        }
        protected override void OnTriggerEnd(TriggerBox other) => Reports.Add($"end {other.Name} f{Engine.Time.FrameCount}");
    }

    [Fact]
    public void A_move_made_by_a_report_handler_is_seen_by_the_next_step()
    {
        using var host = new HeadlessHost();
        Tile("a", 0, 0, 1);
        var shy = Tile("shy", 0.5f, 0, 2).SceneObject.AddComponent<Shy>();
        host.StepFrame();
        Assert.Equal(new[] { "begin a f1" }, shy.Reports);
        host.StepFrame();
        Assert.Equal(new[] { "begin a f1", "end a f2" }, shy.Reports);
        host.StepFrames(2);
        Assert.Equal(2, shy.Reports.Count);
    }

    [Fact]
    public void A_box_off_while_its_parent_moves_reports_from_where_it_stands_when_back_on()
    {
        using var host = new HeadlessHost();
        var a = Tile("a", 0, 0, 1);
        var holder = new SceneObject("holder");
        var b = Tile("b", 5, 0, 2);
        b.SceneObject.SetParent(holder);
        host.StepFrame();
        var box = b.SceneObject.GetComponent<TriggerBox>()!;
        // While the box is off, b stands over a at 0.5 in frame 2 and at 0.4 in frame 3, and
        // neither may be reported. Turning it on must use the current place: the one from when it
        // was turned off, 5, would give no begin in frame 4.
        box.Enabled = false;
        holder.Transform.Position = new Vector3(-4.5f, 0, 0);
        host.StepFrame();
        holder.Transform.Position = new Vector3(-10f, 0, 0);
        holder.Transform.Position = new Vector3(-4.6f, 0, 0);
        host.StepFrame();
        Assert.Empty(a.Reports);
        box.Enabled = true;
        host.StepFrame();
        Assert.Equal(new[] { "begin b f4 order 1/2" }, a.Reports);
        holder.Transform.Position = new Vector3(0, 0, 0);
        host.StepFrame();
        Assert.Equal("end b f5 order 1/2", a.Reports[^1]);
    }

    [Fact]
    public void Disabling_delivers_ends_at_once_with_the_order_from_before_a_move()
    {
        using var host = new HeadlessHost();
        var low = Tile("low", 0, 0, 1);
        var high = Tile("high", 0.5f, 0, 2);
        host.StepFrame();
        low.Reports.Clear();

        // a tile takes off: its box is disabled first, then its order is raised
        var box = high.SceneObject.GetComponent<TriggerBox>()!;
        // The end is delivered inside this assignment, so it carries frame 1 and order 2. With the
        // order raised first, the handler would read 30000.
        box.Enabled = false;
        high.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder = 30000;
        Assert.Equal(new[] { "end high f1 order 1/2" }, low.Reports);

        box.Enabled = true;
        host.StepFrame();
        Assert.Equal("begin high f2 order 1/30000", low.Reports[^1]);
    }

    [Fact]
    public void Destroy_delivers_ends_and_touching_edges_report_nothing()
    {
        using var host = new HeadlessHost();
        var a = Tile("a", 0, 0, 1);
        // Covers 0.5 to 1.5 and so shares only the edge at 0.5 with a and b.
        var touching = Tile("touch", 1f, 0, 2);
        var b = Tile("b", 0, 0.5f, 3);
        host.StepFrame();
        Assert.DoesNotContain(a.Reports, r => r.Contains("touch"));
        Assert.Empty(touching.Reports);
        // The end arrives before Destroy returns, with b's order 3 still readable. This was the
        // only pair, so the count falls to 0.
        b.SceneObject.Destroy();
        Assert.Equal("end b f1 order 1/3", a.Reports[^1]);
        Assert.Equal(0, host.Engine.Physics.PairCount);
    }

    [Fact]
    public void A_press_skips_layer_2_and_goes_to_the_top_sorting_order()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam");
        cam.AddComponent<Camera>();
        var bottom = Tile("bottom", 0, 0, 5);
        var top = Tile("top", 0.3f, 0, 9);
        var covered = Tile("covered", 0.1f, 0, 12);
        covered.SceneObject.Layer = 2;
        host.StepFrame();
        // All three tiles lie under x 0.2: bottom covers -0.5 to 0.5, top -0.2 to 0.8, covered
        // -0.4 to 0.6. The layer rules out covered despite its order 12, and top wins with 9 over
        // 5.
        host.PressWorld(0.2f, 0);
        Assert.Equal((0, 1, 0), (bottom.Presses, top.Presses, covered.Presses));
        host.PressWorld(-0.4f, 0);
        Assert.Equal(1, bottom.Presses);
    }

    [Fact]
    public void A_raycast_target_ui_picture_over_a_tile_takes_the_press()
    {
        using var host = new HeadlessHost();
        new SceneObject("cam").AddComponent<Camera>();
        var tile = Tile("tile", 0, 0, 1);
        var canvasObj = new SceneObject("canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();
        var cover = new SceneObject("cover", canvasObj);
        cover.AddComponent<RectTransform>().Stretch();
        var image = cover.AddComponent<Image>();
        // A fully transparent picture still takes the press; RaycastTarget decides, not
        // visibility.
        image.Color = Color.Clear;
        host.StepFrame();

        host.PressWorld(0, 0);
        Assert.Equal(0, tile.Presses);
        image.RaycastTarget = false;
        host.PressWorld(0, 0);
        Assert.Equal(1, tile.Presses);
    }

    /// <summary>
    /// The first box ends at 1 and the second starts at 0.9, 1.0 or 1.1: an overlap of 0.1, a
    /// shared edge, a gap. The box test and a fresh grid must agree on each.
    /// </summary>
    [Theory]
    [InlineData(1, 0.9f, true)]
    [InlineData(1, 1.0f, false)]
    [InlineData(1, 1.1f, false)]
    public void Overlap_means_interiors_intersect(float size, float gap, bool overlaps)
    {
        var a = new Aabb(0, 0, size, size);
        var b = new Aabb(gap, 0, gap + size, size);
        Assert.Equal(overlaps, a.Overlaps(b));
        var began = new List<(int, int)>();
        new GridBroadPhase().Update(new[] { a, b }, began, new List<(int, int)>());
        Assert.Equal(overlaps ? 1 : 0, began.Count);
    }

    [Fact]
    public void Grid_keeps_exactly_the_pairs_of_all_pairs_and_reports_each_change_once()
    {
        var rnd = new System.Random(5);
        var boxes = new Aabb[250];
        for (int i = 0; i < boxes.Length; i++)
        {
            // Corners lie on a half-unit lattice, so boxes of side 0.96 overlap by 0.46 when 0.5
            // apart and miss by 0.04 when 1 apart. The fixed seed repeats the layout.
            float x = rnd.Next(-8, 9) * 0.5f, y = rnd.Next(-8, 12) * 0.5f;
            boxes[i] = new Aabb(x, y, x + 0.96f, y + 0.96f);
        }
        var grid = new GridBroadPhase();
        var live = new HashSet<(int, int)>();
        for (int round = 0; round < 8; round++)
        {
            var began = new List<(int, int)>();
            var ended = new List<(int, int)>();
            // Round 5 leaves out the last 20 boxes, so their pairs must end; round 6 passes all
            // 250 again.
            int count = round == 5 ? boxes.Length - 20 : boxes.Length;  // some vanish, then come back
            grid.Update(boxes.AsSpan(0, count), began, ended);
            // Remove and Add return false for a pair that is absent or already present, which
            // exposes an end without a begin or a repeated begin.
            foreach (var p in ended) Assert.True(live.Remove(Sorted(p)), $"ended {p} was not live");
            foreach (var p in began) Assert.True(live.Add(Sorted(p)), $"began {p} twice");
            Assert.Equal(AllPairs(boxes.AsSpan(0, count)), live.OrderBy(x => x));
            Assert.Equal(live.Count, grid.PairCount);
            // Shifts every sixth box by up to 1.5 sideways and 0.5 in height; pairs that don't
            // change must not be reported again.
            for (int i = round; i < boxes.Length; i += 6)
            {
                float dx = (float)(rnd.NextDouble() - 0.5) * 3, dy = (float)(rnd.NextDouble() - 0.5);
                boxes[i] = new Aabb(boxes[i].MinX + dx, boxes[i].MinY + dy, boxes[i].MaxX + dx, boxes[i].MaxY + dy);
            }
        }
        static (int, int) Sorted((int, int) p) => p.Item1 < p.Item2 ? p : (p.Item2, p.Item1);
    }

    [Fact]
    public void Grid_takes_boxes_far_out_or_not_finite_in_bounded_time_and_keeps_the_pairs()
    {
        var boxes = new[]
        {
            new Aabb(1e13f, 0, 1e13f, 1e13f),               // a level coordinate of about 1e13
            new Aabb(5000, 0, 5001, 1),                     // far out, two overlapping, one apart in the same edge cell
            new Aabb(5000.5f, 0.5f, 5001.5f, 1.5f),
            new Aabb(6000, 0, 6001, 1),
            new Aabb(-1e13f, -1e13f, 1e13f, 1e13f),         // covers everything
            new Aabb(float.NaN, 0, 1, 1),
            new Aabb(0, 0, float.PositiveInfinity, 1),
            new Aabb(0.5f, 0.5f, 1.5f, 1.5f),
        };
        var grid = new GridBroadPhase();
        var live = new HashSet<(int, int)>();
        Exception? failure = null;
        // A grid that runs on and on would hang the test, so it works on a background thread with
        // a time limit. An exception here would not reach the test by itself, so it is stored for
        // the check after the join.
        var worker = new Thread(() =>
        {
            try
            {
                for (int round = 0; round < 3; round++)
                {
                    var began = new List<(int, int)>();
                    var ended = new List<(int, int)>();
                    grid.Update(boxes, began, ended);
                    foreach (var p in ended) live.Remove(Sorted(p));
                    foreach (var p in began) live.Add(Sorted(p));
                    // The expected set comes from Overlaps, so the grid must agree with it on NaN
                    // and infinite edges too.
                    Assert.Equal(AllPairs(boxes), live.OrderBy(x => x));
                    // the far boxes come home, one by one
                    boxes[round + 1] = new Aabb(round, 0, round + 1, 1);
                }
            }
            catch (Exception ex) { failure = ex; }
        }) { IsBackground = true };
        worker.Start();
        // The join is checked first, because failure is also null while the worker is still
        // running.
        Assert.True(worker.Join(TimeSpan.FromSeconds(20)), "the grid did not finish");
        Assert.Null(failure);
        static (int, int) Sorted((int, int) p) => p.Item1 < p.Item2 ? p : (p.Item2, p.Item1);
    }

    /// <summary>The reference: every pair tested, lower index first, in order.</summary>
    private static List<(int, int)> AllPairs(ReadOnlySpan<Aabb> boxes)
    {
        var pairs = new List<(int, int)>();
        // Pairs come out already sorted, (0, 3) before (1, 2), which matches the OrderBy applied
        // to the live set.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                if (boxes[i].Overlaps(boxes[j])) pairs.Add((i, j));
        return pairs;
    }
}
