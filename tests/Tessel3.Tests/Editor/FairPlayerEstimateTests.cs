using LevelLab;
using Xunit.Abstractions;

namespace Tessel3.Tests.Editor;

/// <summary>The editor's measurement with the game's fair player models, against the level lab's way of measuring.</summary>
public class FairPlayerEstimateTests(ITestOutputHelper output)
{
    private static DifficultyEstimate Measure(IReadOnlyList<IDealPlayer> players, string text, int level)
    {
        using var meter = new DifficultyMeter(players, threads: 2);
        meter.Changed(text, level, PlayerGame.PicturesFor(level), 0, now: 0);
        meter.Update(now: 1);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (meter.Measuring)
        {
            Assert.True(DateTime.UtcNow < until, "the measurement did not end");
            Thread.Sleep(10);
        }
        Assert.Null(meter.Problem);
        return meter.Estimate!;
    }

    // the lab's figure: the typical player over the lab's own deals of the level, each dealt and played as the lab does
    private static double LabRate(string text, int level, int deals)
    {
        var board = PlayerBoard.FromText(text);
        int pictures = PlayerGame.PicturesFor(level);
        int won = Enumerable.Range(0, deals).AsParallel()
            .Count(d => PlayerModel.Typical.Play(new PlayerGame(board, pictures, DealSeeds.For(DealSeeds.LabSalt, level, d)), tools: false).Won);
        return won / (double)deals;
    }

    [Theory]
    [InlineData(57)]
    // not a breather: a breather plays easier than its chapter by design
    [InlineData(252)]
    public void The_editor_s_estimate_of_a_committed_level_agrees_with_the_lab_s_figure_within_its_interval(int level)
    {
        string text = File.ReadAllText(Path.Combine(TestPaths.Data, "levels", level + ".json"));
        var typical = new FairDealPlayer(PlayerModel.Typical);
        var estimate = Measure(new IDealPlayer[] { typical }, text, level);
        var rate = Assert.Single(estimate.Models);
        Assert.Equal((DifficultyEstimate.Typical, DifficultyMeter.DealsPerModel), (rate.Name, rate.Deals));
        double lab = LabRate(text, level, 200);
        var (lo, hi) = rate.Interval;
        output.WriteLine($"level {level}: editor {rate.Rate:0.000} ({lo:0.000}-{hi:0.000}), lab {lab:0.000}, plays like chapter {estimate.PlaysLike}");
        Assert.True(lab >= lo && lab <= hi, $"level {level}: the lab reads {lab:0.000}, the editor {rate.Rate:0.000} ({lo:0.000}-{hi:0.000})");
        // and the chapter it plays like is the level's own or a neighbour
        Assert.InRange(estimate.PlaysLike ?? 11, Target.ChapterOf(level) - 1, Target.ChapterOf(level) + 1);
    }

    [Fact]
    public void Every_model_is_measured_and_the_skilled_player_wins_at_least_as_often_as_the_casual_one()
    {
        string text = File.ReadAllText(Path.Combine(TestPaths.Data, "levels", "120.json"));
        var e = Measure(EditorPlayers.All, text, 120);
        output.WriteLine(string.Join(", ", e.Models.Select(DifficultyText.Rate)) + $", opening {e.OpenPictures:0.0}");
        Assert.Equal(new[] { "casual", "typical", "skilled" }, e.Models.Select(m => m.Name));
        Assert.All(e.Models, m => Assert.Equal(DifficultyMeter.DealsPerModel, m.Deals));
        Assert.True(e.Models[2].Rate >= e.Models[0].Rate, string.Join(", ", e.Models.Select(m => $"{m.Name} {m.Rate:0.00}")));
        // every deal shows some pictures at its start, never more than the level deals from
        Assert.InRange(e.OpenPictures, 1, PlayerGame.PicturesFor(120));
    }
}
