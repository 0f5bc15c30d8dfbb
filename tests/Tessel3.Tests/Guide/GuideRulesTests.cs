namespace Tessel3.Tests.Guide;

public class GuideRulesTests
{
    private static GuideView View(int level = 1, int taps = 0, int removed = 0, int[]? tray = null, int[]? free = null, int[]? board = null,
        int undos = 1, int shuffles = 1, int hints = 1) => new()
    {
        Level = level,
        Taps = taps,
        Removed = removed,
        Tray = tray ?? Array.Empty<int>(),
        Free = free ?? new[] { 0, 1, 2 },
        Board = board ?? free ?? new[] { 0, 1, 2 },
        Undos = undos,
        Shuffles = shuffles,
        Hints = hints,
        CanUndo = (tray?.Length ?? 0) > 0,
    };

    // The first level leads step by step; a step already seen is not shown again, and one not due yet waits.
    [Theory]
    [InlineData("", 0, 0, GuideStep.Tap)]
    [InlineData("Tap", 0, 0, null)]
    [InlineData("Tap", 1, 0, GuideStep.Match)]
    [InlineData("Tap,Match", 2, 0, null)]
    [InlineData("Tap,Match", 3, 3, GuideStep.Lose)]
    [InlineData("Tap,Match,Lose", 6, 3, null)]
    public void The_first_level_leads_tap_match_lose(string seen, int taps, int removed, GuideStep? expected)
    {
        var set = seen.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<GuideStep>).ToHashSet();
        var tray = Enumerable.Range(0, taps - removed).ToArray();
        Assert.Equal(expected, GuideRules.Wanted(View(taps: taps, removed: removed, tray: tray), set.Contains));
        // other levels have no guided steps
        Assert.Null(GuideRules.Wanted(View(level: 2, taps: taps, removed: removed, tray: tray), set.Contains));
    }

    // The triple's line asks for two more of a picture the tray holds; after an undo that emptied the tray the
    // first line shows again until the next tap.
    [Theory]
    [InlineData(GuideStep.Match, 1, GuideStep.Match)]
    [InlineData(GuideStep.Match, 0, GuideStep.Tap)]
    [InlineData(GuideStep.Lose, 0, GuideStep.Lose)]
    [InlineData(GuideStep.Tap, 0, GuideStep.Tap)]
    public void The_triples_line_waits_for_a_tile_in_the_tray(GuideStep step, int inTray, GuideStep line) =>
        Assert.Equal(line, GuideRules.LineOf(step, View(taps: 1, tray: Enumerable.Range(0, inTray).ToArray())));

    // The tips, on any level, each where it first helps and only with the tool in hand.
    [Fact]
    public void Each_tip_comes_where_it_helps()
    {
        static bool None(GuideStep s) => s <= GuideStep.Lose;
        Assert.Null(GuideRules.Wanted(View(level: 9, tray: new[] { 0, 1, 2, 3 }), None));
        Assert.Equal(GuideStep.TrayFive, GuideRules.Wanted(View(level: 9, tray: new[] { 0, 1, 2, 3, 4 }), None));
        Assert.Equal(GuideStep.Undo, GuideRules.Wanted(View(level: 9, tray: new[] { 0, 1, 2, 3, 4, 5 }), None));
        // without an undo the six still get the five's tip
        Assert.Equal(GuideStep.TrayFive, GuideRules.Wanted(View(level: 9, tray: new[] { 0, 1, 2, 3, 4, 5 }, undos: 0), None));
        // the tap that finishes a triple fills the tray for a moment only: no tip for it
        Assert.Null(GuideRules.Wanted(View(level: 9, tray: new[] { 0, 1, 1, 1, 2 }), None));
        Assert.Equal(GuideStep.TrayFive, GuideRules.Wanted(View(level: 9, tray: new[] { 0, 1, 1, 1, 2, 3, 4, 5 }), None));
        Assert.Null(GuideRules.Wanted(View(level: 9, tray: new[] { 0, 1, 2, 2, 2, 3 }), s => s != GuideStep.TrayFive && None(s)));

        // a pair whose third lies only under other tiles: the hint takes covered tiles too
        var covered = View(level: 9, tray: new[] { 4, 4 }, free: new[] { 1, 2 }, board: new[] { 1, 2, 4 });
        Assert.Equal(GuideStep.Hint, GuideRules.Wanted(covered, None));
        Assert.Equal(GuideStep.Shuffle, GuideRules.Wanted(covered with { Hints = 0 }, None));
        Assert.Null(GuideRules.Wanted(covered with { Hints = 0, Shuffles = 0 }, None));
        // a free tile fits the tray, or three free alike: neither tool is needed
        Assert.Null(GuideRules.Wanted(View(level: 9, tray: new[] { 4, 4 }, free: new[] { 4, 2 }), None));
        Assert.Null(GuideRules.Wanted(View(level: 9, tray: new[] { 3, 4 }, free: new[] { 1, 1, 1 }, board: new[] { 1, 1, 1, 3, 4 }), None));
    }

    [Fact]
    public void Tips_give_way_once_read_and_at_once_when_their_tool_is_used()
    {
        var before = View(level: 9, taps: 5, tray: new[] { 0, 1, 2, 3, 4, 5 });
        var tapped = before with { Taps = 6, Tray = new[] { 0, 1, 2, 3, 4, 5, 6 } };
        Assert.False(GuideRules.Done(GuideStep.Undo, before, before, 10));
        Assert.False(GuideRules.Done(GuideStep.Undo, before, tapped, 0.5));
        Assert.True(GuideRules.Done(GuideStep.Undo, before, tapped, GuideRules.TipMinSeconds));
        Assert.True(GuideRules.Done(GuideStep.Undo, before, before with { Undos = 0 }, 0.1));
        Assert.True(GuideRules.Done(GuideStep.TrayFive, before, tapped, GuideRules.TipMinSeconds));
        // the loss warning stays for its taps, whatever the time
        Assert.False(GuideRules.Done(GuideStep.Lose, before, before with { Taps = 7 }, 60));
        Assert.True(GuideRules.Done(GuideStep.Lose, before, before with { Taps = 8 }, 0));
    }

    // Free pictures in reading order and the tray: a picture the tray holds most of first, else the picture
    // most often free; of equals one where the pointer would hide no other tile, then the first.
    [Theory]
    [InlineData("", "", "", -1)]
    [InlineData("0 1 2", "", "", 0)]
    [InlineData("0 1 1 2 1", "", "", 1)]
    [InlineData("0 1 1 2 1", "", "1", 2)]
    [InlineData("0 1 1 2 1", "", "1 2 4", 1)]
    [InlineData("0 1 1 2 1", "2", "", 3)]
    [InlineData("0 1 1 2 1", "2", "3", 3)]
    [InlineData("0 1 2 0", "2 0 0", "", 0)]
    [InlineData("3 4", "0 1", "", 0)]
    public void The_pointer_picks_a_tile_that_leads_to_a_triple(string free, string tray, string hiding, int expected)
    {
        static int[] Parse(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        Assert.Equal(expected, GuideRules.PickTile(Parse(free), Parse(tray), i => Parse(hiding).Contains(i)));
    }
}
