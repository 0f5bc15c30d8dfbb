/*
 * Runs automatic play over four levels, with and without tools, and checks the printed text, the
 * exit code and that a repeated run prints the same level lines.
 */
using System.Text.RegularExpressions;

namespace Tessel3.Tests.Levelplay;

public class AutoplayTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Autoplay_prints_a_line_per_level_and_a_summary_without_errors(bool tools)
    {
        var output = new StringWriter();
        int code = Autoplay.Run(1, 4, 5, tools, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(5, lines.Length);
        // A won level must have nothing left and a lost one at least one tile, so "lost left=0"
        // fails the match.
        for (int i = 0; i < 4; i++) Assert.Matches($"^level {i + 1}: (won taps=\\d+ left=0|lost taps=\\d+ left=[1-9]\\d*)$", lines[i]);
        var summary = Regex.Match(lines[4], @"^autoplay: (\d+) won, (\d+) lost, 0 errors in \d+\.\d s$");
        Assert.True(summary.Success, lines[4]);
        Assert.Equal(4, int.Parse(summary.Groups[1].Value) + int.Parse(summary.Groups[2].Value));
        Assert.Equal(0, code);
        // the same seed plays the same game
        var again = new StringWriter();
        Autoplay.Run(1, 4, 5, tools, again);
        // The summary line is left out because it ends in the elapsed seconds, which differ
        // between runs.
        Assert.Equal(lines[..4], again.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[..4]);
    }
}
