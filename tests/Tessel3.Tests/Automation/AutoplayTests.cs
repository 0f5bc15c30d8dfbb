/*
 * Tests the automatic player at three levels: whole runs through Autoplay.Run, the command line in
 * a child process, and single decisions of Autoplay.Player. The run tests read the printed level
 * lines and the summary, or the child's exit code and streams. The decision tests lay out a small
 * board with BoardHarness, deal chosen letters onto its tiles, bring the tray to a known state by
 * tapping, and then ask the player for its next move. Tiles are named by their index in the
 * layout.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessel3.Tests.Levelplay;

namespace Tessel3.Tests.Automation;

public class AutoplayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Autoplay_prints_a_line_per_level_and_a_summary_without_errors(bool tools)
    {
        var output = new StringWriter();
        // Plays levels 1 to 4 with seed 5. The five lines expected below are one per level and the
        // summary.
        int code = Autoplay.Run(1, 4, 5, tools, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(5, lines.Length);
        // A win must leave no tile and a loss at least one, so the pattern also rejects a line
        // such as "won" with left=3.
        for (int i = 0; i < 4; i++) Assert.Matches($"^level {i + 1}: (won taps=\\d+ left=0|lost taps=\\d+ left=[1-9]\\d*)$", lines[i]);
        var summary = Regex.Match(lines[4], @"^autoplay: (\d+) won, (\d+) lost, 0 errors in \d+\.\d s$");
        Assert.True(summary.Success, lines[4]);
        Assert.Equal(4, int.Parse(summary.Groups[1].Value, CultureInfo.InvariantCulture) + int.Parse(summary.Groups[2].Value, CultureInfo.InvariantCulture));
        Assert.Equal(0, code);
        // the same seed plays the same game
        var again = new StringWriter();
        Autoplay.Run(1, 4, 5, tools, again);
        // The summary line is left out of the comparison because it ends in the elapsed time,
        // which differs between runs.
        Assert.Equal(lines[..4], again.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[..4]);
    }

    /// <summary>The last level, from the committed chapter table.</summary>
    private static int LastLevel()
    {
        // Levels are numbered on through the chapters, so the last level is the sum of the chapter
        // counts: counts of 20 and 30 would give 50.
        using var table = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestPaths.Data, "chapters.json")));
        return table.RootElement.GetProperty("ChapterLevelCount").EnumerateArray().Sum(n => n.GetInt32());
    }

    /// <summary>
    /// Attribute arguments must be constants, while the last level comes from the chapter table, so
    /// the rows hold placeholders. With a last level of 100, "{last+1}-{last+20}" becomes
    /// "101-120".
    /// </summary>
    [Theory]
    [InlineData("{last+1}-{last+20}")]
    [InlineData("{last}-{last+1}")]
    // once looped without end, the level counter wrapping round
    [InlineData("2147483647-2147483647")]
    [InlineData("5-3")]
    [InlineData("0-3")]
    public void A_range_outside_the_levels_is_refused_with_one_line_and_exit_2(string range)
    {
        int last = LastLevel();
        static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
        range = range.Replace("{last+1}", Text(last + 1), StringComparison.Ordinal)
            .Replace("{last+20}", Text(last + 20), StringComparison.Ordinal)
            .Replace("{last}", Text(last), StringComparison.Ordinal);
        // A child process lets the real exit code and streams be checked, and its timeout turns an
        // endless loop into a failed test.
        var run = ChildProcesses.Run(ChildProcesses.Game("--headless", "--autoplay", range), TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
        var line = Assert.Single(run.ErrorLines);
        Assert.Equal($"tessel3: --autoplay needs levels from 1 to {last}, got {range}", line);
        // The refusal must come before play starts: no level may have been reported.
        Assert.DoesNotContain("level ", run.Stdout);
    }

    [Fact]
    public void The_last_level_itself_is_played()
    {
        int last = LastLevel();
        var run = ChildProcesses.Run(ChildProcesses.Game("--headless", "--quiet", "--autoplay", $"{last}-{last}"), TimeSpan.FromSeconds(60));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.Matches($"(?m)^level {last}: (won|lost) ", run.Stdout);
    }

    [Fact]
    public void The_first_chapter_is_won_throughout_without_tools()
    {
        var output = new StringWriter();
        Autoplay.Run(1, 20, 1, false, output);
        var lost = output.ToString().Split('\n').Where(l => l.Contains(": lost")).ToList();
        Assert.True(lost.Count == 0, string.Join("\n", lost));
    }

    [Fact]
    public void Of_two_like_taps_the_one_that_uncovers_a_picture_waiting_in_the_tray_is_chosen()
    {
        // top layer: A at the top, B and C side by side, E at the bottom; under C half a tile down lies the second A
        string text = BoardHarness.Layers(new[] { "[-250,-50,0],[250,-50,0]", "[0,300,0],[-200,0,0],[200,0,0],[0,-300,0]" });
        using var h = new BoardHarness(levels: BoardHarness.Repeat(text));
        h.Start(1);
        // Letters go to tiles by index: 0 is D and 1 is A in the lower layer; 2 is A, 3 is B, 4 is
        // C and 5 is E on top. Tile 0 lies under B and tile 1 under C, one cover each, which makes
        // the sum of 2 below.
        h.Deal("DAABCE");
        Assert.Equal(2, h.Tile(1).collisionCount + h.Tile(0).collisionCount);
        h.TapAndSettle(2);
        Assert.Equal("A", h.TrayLetters);

        var player = new Autoplay.Player(h.Host, h.Board, tools: false);
        player.Begin();
        // B, C and E are all new to the tray, but tapping C (tile 4) frees the A that the tray's A
        // is waiting for.
        Assert.Equal(4, player.Choose());
        // with the A under B instead, B is the better tap
        h.Deal("AD", from: 0);
        Assert.Equal(3, player.Choose());
    }

    [Fact]
    public void With_five_different_pictures_in_the_tray_no_new_picture_is_started()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        h.Start(1);
        // Tiles 0 to 4 hold A to E, 5 to 7 hold F, and 8 holds the second A. After five taps two
        // of the seven slots are free, too few for three F, so tile 8 is the expected choice.
        h.Deal("ABCDEFFFA");
        h.TapAndSettle(0, 1, 2, 3, 4);
        Assert.Equal("ABCDE", h.TrayLetters);

        var player = new Autoplay.Player(h.Host, h.Board, tools: false);
        player.Begin();
        // three free F are the most free copies, but a sixth picture would leave the tray no way to a triple
        Assert.Equal(8, player.Choose());
    }

    [Fact]
    public void With_tools_a_tap_that_left_no_way_out_is_taken_back_and_another_tried()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        h.Start(1);
        // Tapping tiles 0 to 5 puts A to F in the tray and leaves the three G, tiles 6 to 8, on
        // the board.
        h.Deal("ABCDEFGGG");
        h.TapAndSettle(0, 1, 2, 3, 4, 5);
        Assert.Equal("ABCDEF", h.TrayLetters);

        // six singles and one slot: no hint fits and any tap fills the tray
        var player = new Autoplay.Player(h.Host, h.Board, tools: true);
        player.Begin();
        int taps = 0;
        // Act spends an undo here instead of a tap: F goes back to tile 5, the tap count stays 0
        // and one undo is used up.
        Assert.True(player.Act(ref taps));
        Assert.Equal(0, taps);
        Assert.Equal(Autoplay.ToolUses - 1, player.UndosLeft);
        Assert.Equal("ABCDE", h.TrayLetters);
        h.Settle();
        Assert.False(h.Tile(5).selected);
        // the tile just put back is not the next tap
        int next = player.Choose();
        // The three G are equally good, so any of them is accepted; tile 5 would only bring back
        // the same dead end.
        Assert.True(next is 6 or 7 or 8, $"chose {next}");
        Assert.False(h.Board.AlreadyLost);
    }
}
