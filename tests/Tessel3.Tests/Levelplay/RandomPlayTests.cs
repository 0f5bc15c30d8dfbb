using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Levelplay;

/// <summary>Seeded levels under random taps, undos, shuffles, hints and departures at random frames.</summary>
public class RandomPlayTests
{
    [Theory]
    [InlineData(11, new[] { 1, 37, 95, 180 })]
    [InlineData(23, new[] { 5, 150, 260, 380 })]
    public void The_tray_and_the_counts_hold_after_every_frame(int seed, int[] levels)
    {
        using var h = new BoardHarness(seed: seed);
        // a hint can start several matches at once; a dropped sound is the only error line allowed
        h.Host.FailOnError = false;
        var rng = new Random(seed);
        foreach (var level in levels)
        {
            for (int round = 0; round < 2; round++)
            {
                h.Board.StartNewGame(level);
                for (int frame = 0; frame < 900 && !h.Board.AlreadyWon && !h.Board.AlreadyLost; frame++)
                {
                    if (!h.EmptyPanelOpen) Act(h, rng);
                    else h.Host.StepFrame();
                    Check(h);
                    // now and then the player walks away in the middle of things, when the screen lets them
                    if (round == 1 && frame > 60 && !h.EmptyPanelOpen && rng.Next(400) == 0) break;
                }
                // a lost level can be left only from the lose screen
                if (h.Board.AlreadyLost) Assert.True(h.Host.StepUntil(() => CanvasManager.IsSpecificPanelShown(UConst.LosePanel) is not null, 2f));
                h.Host.StepSeconds(rng.Next(2) == 0 ? 0.1f : 0.7f);
                CanvasManager.ShowPanel(UConst.WinPanel);
                CanvasManager.ShowPanel(UConst.LosePanel);
                h.Board.RefreshMemory();
                Assert.Equal(0, h.Channel.HandlerCount);
                h.Host.StepSeconds(1f);
                Assert.Null(CanvasManager.IsSpecificPanelShown(UConst.WinPanel));
                Assert.False(h.EmptyPanelOpen && !h.Host.StepUntil(() => !h.EmptyPanelOpen, 1f));
            }
        }
        Assert.All(h.Host.Errors, e => Assert.Equal("null == audio source", e));
        // the run did get somewhere: matches, undone taps and at least one level end
        Assert.True(h.LinesOf("Delete") > 10);
        Assert.True(h.LinesOf("CheckIfWon") + h.LinesOf("CheckIfLost  ") > 10);
        Assert.True(h.LinesOf("Hint") > 0 && h.LinesOf("RefreshAnimation") > levels.Length * 2);
    }

    private static void Act(BoardHarness h, Random rng)
    {
        int roll = rng.Next(100);
        var tiles = h.Tiles.Where(SceneObject.IsAlive).ToList();
        if (roll < 30 && tiles.Count > 0)
        {
            // anywhere on a tile, covered or not: the pointer decides who gets it
            var p = tiles[rng.Next(tiles.Count)].Transform.Position;
            h.Host.PressWorld(p.X + (float)(rng.NextDouble() - 0.5) * 0.9f, p.Y + (float)(rng.NextDouble() - 0.5) * 0.9f);
            return;
        }
        if (roll < 34) h.Board.UndoRecord();
        else if (roll < 36) h.Board.Refresh();
        else if (roll < 38) h.Board.Hint();
        h.Host.StepFrame();
    }

    private static void Check(BoardHarness h)
    {
        var board = h.Board;
        if (!board.IsPlaying()) return;
        var tray = board.bar.chosenTile.ToList();
        Assert.InRange(tray.Count, 0, 7);
        // a picture's tiles stand together
        var seen = new List<Sprite?>();
        foreach (var t in tray)
        {
            var s = StackInBoard.PictureOf(t);
            if (seen.Count > 0 && seen[^1] == s) continue;
            Assert.DoesNotContain(s, seen);
            seen.Add(s);
        }
        Assert.All(tray, t => Assert.True(SceneObject.IsAlive(t) && t.GetComponent<TileInGame>()!.selected));
        // the count is the tiles on the board and in the tray; the rest alive are withering
        var alive = h.Tiles.Where(SceneObject.IsAlive).ToList();
        int onBoard = alive.Count(t => !t.GetComponent<TileInGame>()!.selected);
        Assert.Equal(board.count, onBoard + tray.Count);
        int withering = alive.Count - onBoard - tray.Count;
        Assert.Equal(0, withering % 3);
        Assert.InRange(board.histoire.Count, 0, tray.Count);
        Assert.All(board.histoire, r => Assert.Contains(r.tile, tray));
        Assert.Equal(tray.Count + withering, h.Channel.onUndo.Count);
        Assert.Equal(onBoard, h.Channel.onHint.Count);
    }
}
