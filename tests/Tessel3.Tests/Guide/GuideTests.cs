using Tessel3.Platform;
using Tessel3.Tests.Levelplay;
using Tessel3.Tests.Screens;
using Tessel3.UI;

namespace Tessel3.Tests.Guide;

public class GuideTests
{
    /// <summary>Two layers: seven tiles lie half a tile across the joints of fourteen, so some of those are covered.</summary>
    private static readonly List<string> Stacked = BoardHarness.Repeat(BoardHarness.Layers(new[]
        { BoardHarness.Grid(14, 0), BoardHarness.Grid(7, 0, dx: 55, dy: -55) }), 380);

    private static (PlayScreenHost Host, Tessel3.Guide Guide) Start(IReadOnlyList<string> levels, int level, string deal)
    {
        var t = new PlayScreenHost(levels);
        var guide = Tessel3.Guide.Create(t.Engine);
        t.StartLevel(1, level);
        t.Deal(deal);
        t.Host.StepFrame();
        return (t, guide);
    }

    private static void TapTile(PlayScreenHost t, SceneObject tile)
    {
        var p = tile.Transform.Position;
        t.Host.PressWorld(p.X, p.Y);
        t.Settle();
        t.Host.StepFrames(2);
    }

    // Following the pointer through the first level: every tile it points at is free (judged from the board,
    // not from a place), the steps come in order with their lines, the pointer leads to a triple, and each step
    // is kept as seen, so the level played again is quiet.
    [Fact]
    public void The_first_level_is_led_by_a_pointer_on_free_tiles_and_each_step_is_shown_once()
    {
        var (t, guide) = Start(Stacked, 1, "CCDDEEFFGGDEFG" + "AAABBBC");
        using var _ = t;
        var focus = t.Board.GetComponent<BoardFocus>()!;
        var line = t.Engine.Find(GuideOverlay.LineName)!.GetComponent<Text>()!;
        var steps = new List<GuideStep>();
        for (int taps = 0; guide.Showing is { } step; taps++)
        {
            Assert.True(taps < 12, "the guide never finished: " + string.Join(" ", steps));
            if (steps.Count == 0 || steps[^1] != step) steps.Add(step);
            Assert.Equal(Tessel3.Localization.Instance.GetString(Tessel3.Guide.KeyOf(step)), line.Value);
            var tile = guide.PointedTile;
            Assert.NotNull(tile);
            Assert.True(focus.IsFree(tile), $"the pointer is on a covered tile at tap {taps}");
            Assert.Equal(0, tile!.GetComponent<TileInGame>()!.collisionCount);
            TapTile(t, tile);
            Assert.False(t.Board.AlreadyLost);
        }
        Assert.Equal(new[] { GuideStep.Tap, GuideStep.Match, GuideStep.Lose }, steps);
        Assert.True(t.Board.count < t.Tiles.Length, "no triple came of following the pointer");
        Assert.Equal(new[] { GuideStep.Tap, GuideStep.Match, GuideStep.Lose }, GuideMemory.SeenSteps(t.Engine).Order());

        t.Board.RefreshMemory();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        t.StartLevel(1, 1);
        t.Host.StepFrames(3);
        Assert.Null(guide.Showing);
    }

    // An undo of the first tap empties the tray: the bubble says to tap a tile again, not to tap "two more".
    [Fact]
    public void After_the_first_tap_is_undone_the_bubble_asks_for_a_tap_again()
    {
        var (t, guide) = Start(PlayScreenHost.TwentyOne, 1, "ABCDEFGABCDEFGABCDEFG");
        using var _ = t;
        var line = t.Engine.Find(GuideOverlay.LineName)!.GetComponent<Text>()!;
        string Line(GuideStep step) => Tessel3.Localization.Instance.GetString(Tessel3.Guide.KeyOf(step));
        TapTile(t, guide.PointedTile!);
        Assert.Equal(Line(GuideStep.Match), line.Value);
        t.Click("_Undo");
        t.Settle();
        t.Host.StepFrames(2);
        Assert.Empty(t.Board.bar.chosenTile);
        Assert.Equal(Line(GuideStep.Tap), line.Value);
        TapTile(t, guide.PointedTile!);
        Assert.Equal(Line(GuideStep.Match), line.Value);
    }

    // On any level: the first time the tray holds five, a tip; at six, with an undo in hand, the undo's tip with
    // the pointer on the undo button; using the undo ends it at once.
    [Fact]
    public void Tips_come_at_five_and_at_six_and_point_at_the_tool()
    {
        var (t, guide) = Start(PlayScreenHost.TwentyOne, 2, "ABCDEFGABCDEFGABCDEFG");
        using var _ = t;
        Assert.Null(guide.Showing);
        t.Tap(0, 1, 2, 3);
        t.Host.StepFrames(2);
        Assert.Null(guide.Showing);
        t.Tap(4);
        t.Host.StepFrames(2);
        Assert.Equal(GuideStep.TrayFive, guide.Showing);
        t.Tap(5);
        t.Host.StepFrames(2);
        // still being read
        Assert.Equal(GuideStep.TrayFive, guide.Showing);
        t.Host.StepSeconds(GuideRules.TipMinSeconds);
        Assert.Equal(GuideStep.Undo, guide.Showing);
        Assert.Null(guide.PointedTile);
        UiTree.RefreshLayout(t.Engine);
        var tool = t.Play._Undo!.Transform.Rect!.WorldRect;
        var arrow = t.Engine.Find(GuideOverlay.PointerName)!.Transform.Rect!.WorldRect;
        Assert.InRange((arrow.MinX + arrow.MaxX) / 2, tool.MinX, tool.MaxX);
        Assert.InRange(arrow.MinY, tool.MinY, tool.MaxY + GuideOverlay.BobHeight + 1);

        t.Click("_Undo");
        t.Host.StepFrames(2);
        Assert.Null(guide.Showing);
        Assert.Equal(new[] { GuideStep.TrayFive, GuideStep.Undo }, GuideMemory.SeenSteps(t.Engine).Order());
    }

    // The skip button ends the whole guide: no step of the first level, no tip later.
    [Fact]
    public void Skipping_ends_every_step()
    {
        var (t, guide) = Start(PlayScreenHost.TwentyOne, 1, "ABCDEFGABCDEFGABCDEFG");
        using var _ = t;
        Assert.Equal(GuideStep.Tap, guide.Showing);
        t.Click(GuideOverlay.SkipName);
        t.Host.StepFrames(2);
        Assert.Null(guide.Showing);
        Assert.False(t.Engine.Find(GuideOverlay.BubbleName)?.ActiveInHierarchy ?? false);
        Assert.Equal(Enum.GetValues<GuideStep>(), GuideMemory.SeenSteps(t.Engine).Order());
        t.Tap(0, 1, 2, 3, 4, 5);
        t.Host.StepFrames(2);
        Assert.Null(guide.Showing);
    }

    // The guide hides under every screen over the level and comes back with the level.
    [Fact]
    public void The_guide_hides_under_the_pause_screen()
    {
        var (t, guide) = Start(PlayScreenHost.TwentyOne, 1, "ABCDEFGABCDEFGABCDEFG");
        using var _ = t;
        Assert.Equal(GuideStep.Tap, guide.Showing);
        t.Play.Pause();
        t.Host.StepFrames(2);
        Assert.Null(guide.Showing);
        CanvasManager.ShowPanel(UConst.PausePanel);
        t.Host.StepFrames(2);
        Assert.Equal(GuideStep.Tap, guide.Showing);
    }

    // A toast answers what the player just did and is drawn high up, where the bubble stands over a low board:
    // the bubble gives way while the toast is there, the pointer stays.
    [Fact]
    public void The_bubble_gives_way_to_a_toast_over_it()
    {
        var low = BoardHarness.Repeat(BoardHarness.Layers(new[] { BoardHarness.Grid(3, 0, dy: -500) }), 380);
        var (t, guide) = Start(low, 1, "AAA");
        using var _ = t;
        Assert.Equal(GuideStep.Tap, guide.Showing);
        var bubble = t.Engine.Find(GuideOverlay.BubbleName)!.Transform.Rect!.WorldRect;
        var canvas = t.Engine.Find(GuideOverlay.ObjectName)!.GetComponent<Canvas>()!;
        Assert.True(bubble.MaxY > canvas.Size.Y * (1 - ToastService.PlaceFromTop - ToastService.Reach), "the bubble is not up where toasts show");

        t.Engine.Toasts.Show("Nothing to shuffle", 1f);
        t.Host.StepFrames(2);
        Assert.Null(guide.Showing);
        Assert.True(t.Engine.Find(GuideOverlay.PointerName)!.ActiveSelf);
        t.Host.StepSeconds(1.2f);
        Assert.Equal(GuideStep.Tap, guide.Showing);
    }

    [Fact]
    public void The_seen_steps_survive_in_the_preferences_and_unknown_names_are_ignored()
    {
        using var t = new PlayScreenHost();
        t.Engine.Prefs.SetString(GuideMemory.PrefKey, "Tap, Bogus,3,Hint");
        Assert.Equal(new[] { GuideStep.Tap, GuideStep.Hint }, GuideMemory.SeenSteps(t.Engine).Order());
        GuideMemory.MarkSeen(t.Engine, GuideStep.Match);
        Assert.Equal("Tap,Match,Hint", t.Engine.Prefs.GetString(GuideMemory.PrefKey));
        GuideMemory.Forget(t.Engine);
        Assert.Empty(GuideMemory.SeenSteps(t.Engine));
    }
}
