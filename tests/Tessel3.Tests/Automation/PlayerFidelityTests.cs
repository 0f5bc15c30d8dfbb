/*
 * Compares the plain-data game used by the player models with the real board. One test checks that
 * both read the same tiles from the level texts. The other deals the same pictures on both sides,
 * lets a model choose, makes its move on both and compares positions before every choice and the
 * result at the end. Both sides must stay in step: a move made on one only, or a board read before
 * it has settled, shows up as a difference.
 */
using Tessel3.Platform;
using Tessel3.Tests.Levelplay;

namespace Tessel3.Tests.Automation;

/// <summary>The player models play on plain data: these check it against the real board, headless.</summary>
public class PlayerFidelityTests
{
    [Fact]
    public void Every_committed_level_reads_as_the_game_places_it()
    {
        using var h = new BoardHarness();
        var texts = LevelManager.Instance.levelDatas;
        // The fixed count keeps a missing or shortened level list from passing the loop unnoticed.
        // Levels count from 1 and the list from 0, hence level - 1 below.
        Assert.Equal(380, texts.Count);
        for (int level = 1; level <= texts.Count; level++)
        {
            var game = Tessel3Util.GetGameLevelItem(level).tiles;
            var board = PlayerBoard.FromText(texts[level - 1]);
            Assert.Equal(game.Count, board.Count);
            for (int i = 0; i < board.Count; i++)
                Assert.True(game[i].x == board.X(i) && game[i].y == board.Y(i) && (int)game[i].z == board.Order(i), $"level {level}, tile {i}");
        }
    }

    /// <summary>The real board's position as plain data: each tile's picture (0 once it is gone), whether it is on the board, the tray.</summary>
    private static (int[] Pictures, bool[] OnBoard, List<int> Tray) Read(BoardHarness h)
    {
        // Destroyed tiles keep their place in the array, so an index means the same tile here and
        // in PlayerBoard. Picture 0 is also a real picture, so the 0 of a tile that is gone means
        // something only together with OnBoard.
        var tiles = h.Tiles;
        var pictures = tiles.Select(t => SceneObject.IsAlive(t) ? h.Board.characters.IndexOf(StackInBoard.PictureOf(t)) : 0).ToArray();
        // A tile in the tray is still alive but selected, so being alive is not enough to be on
        // the board.
        var onBoard = tiles.Select(t => SceneObject.IsAlive(t) && !t.GetComponent<TileInGame>()!.selected).ToArray();
        return (pictures, onBoard, h.Board.bar.chosenTile.Select(t => h.Board.characters.IndexOf(StackInBoard.PictureOf(t))).ToList());
    }

    [Theory]
    [InlineData("typical", 8, 11, false)]
    [InlineData("typical", 95, 12, false)]
    [InlineData("typical", 230, 13, false)]
    [InlineData("skilled", 350, 14, false)]
    [InlineData("typical", 370, 30, true)]
    // every tool, won and lost
    [InlineData("casual", 290, 17, true)]
    [InlineData("casual", 150, 92, true)]
    public void A_deal_a_model_plays_goes_the_same_way_on_the_real_board(string name, int level, int seed, bool tools)
    {
        using var h = new BoardHarness();
        // Reseeding comes before Start, which draws the deal. PlayerGame gets the same seed and
        // has to arrive at the same pictures by itself.
        h.Engine.Random.Reseed(seed);
        h.Start(level);
        var board = PlayerBoard.From(h.Board.currentLevel!.tiles);
        var game = new PlayerGame(board, PlayerGame.PicturesFor(level), seed);
        Assert.Equal(h.Board.characters.Count, game.Pictures);

        var model = PlayerModel.Find(name)!;
        var left = tools ? PlayerTools.ThreeEach : PlayerTools.None;
        int used = 0;
        while (!game.Over)
        {
            var (pictures, onBoard, tray) = Read(h);
            Assert.Equal(Enumerable.Range(0, board.Count).Select(game.OnBoard), onBoard);
            // Pictures are compared only for tiles on the board; those that are gone read as 0 on
            // the real side.
            Assert.Equal(Enumerable.Range(0, board.Count).Where(game.OnBoard).Select(game.PictureOf), Enumerable.Range(0, board.Count).Where(i => onBoard[i]).Select(i => pictures[i]));
            Assert.Equal(game.Tray.Select(game.PictureOf), tray);
            // the game's own cover state: what a tap can take
            Assert.Equal(Enumerable.Range(0, board.Count).Where(game.IsFree),
                Enumerable.Range(0, board.Count).Where(i => onBoard[i] && h.Tile(i).collisionCount == 0));

            // Refreshed every turn from the game, because completing a triple also drops undo
            // records.
            left = left with { UndoableTaps = game.UndoableTaps };
            var move = model.Choose(PlayerSight.See(board, pictures, onBoard, tray, game.Pictures), left);
            // The move chosen from the real board's position must equal the one chosen from the
            // plain game, so both ways of building the view are checked.
            Assert.Equal(model.Choose(PlayerSight.See(game), left), move);
            switch (move.Kind)
            {
                case PlayerMoveKind.Tap:
                    Assert.True(game.Tap(move.Tile));
                    h.Tap(move.Tile);
                    break;
                case PlayerMoveKind.Undo:
                    Assert.True(h.Board.UndoRecord());
                    game.Undo();
                    left = left with { Undos = left.Undos - 1 };
                    break;
                case PlayerMoveKind.Hint:
                    h.Board.Hint();
                    game.Hint();
                    left = left with { Hints = left.Hints - 1 };
                    break;
                case PlayerMoveKind.Shuffle:
                    h.Board.Refresh();
                    game.Shuffle();
                    left = left with { Shuffles = left.Shuffles - 1 };
                    break;
            }
            used += move.Kind == PlayerMoveKind.Tap ? 0 : 1;
            h.Settle();
            // The loop compares again at once, so the board has to be ready. A lost level ends the
            // wait even if the panel stays open.
            Assert.True(h.Host.StepUntil(() => !h.EmptyPanelOpen || h.Board.AlreadyLost, 5f));
        }
        h.Host.StepSeconds(1f);
        Assert.Equal((game.Won, game.Lost, game.Left), (h.Board.AlreadyWon, h.Board.AlreadyLost, h.Board.count));
        // Guards the cases with tools, which would prove little if the model had only tapped.
        if (tools) Assert.True(used > 0, "no tool was used");
    }
}
