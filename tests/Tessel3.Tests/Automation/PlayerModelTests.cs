/*
 * Tests how the player models choose: only from what they can see, finishing triples first, and
 * reaching for tools in a fixed order when every tap loses. Positions plays real levels to supply
 * situations, and Permuted redeals chosen pictures so that a choice resting on hidden knowledge
 * would change. Further tests check that a deal gives the same outcome alone, in parallel and from
 * its text, and that the cached view stays equal to one built afresh.
 */
using Tessel3.Tests.Levelplay;

namespace Tessel3.Tests.Automation;

public class PlayerModelTests
{
    private static PlayerBoard Level(int level) => PlayerBoard.FromText(File.ReadAllText(Path.Combine(TestPaths.Data, "levels", $"{level}.json")));

    /// <summary>Positions met along plays of a few committed levels: the game, and the tiles a player cannot read.</summary>
    private static IEnumerable<(PlayerGame Game, PlayerView View)> Positions()
    {
        foreach (var (level, seed) in new[] { (40, 1), (150, 2), (260, 3), (370, 4) })
        {
            var game = new PlayerGame(Level(level), PlayerGame.PicturesFor(level), seed);
            // At most 60 positions per level, 240 in all, which leaves room for the more than 100
            // changed ones required later.
            for (int turn = 0; turn < 60 && !game.Over; turn++)
            {
                var view = PlayerSight.See(game);
                // The game is handed out live and moves on when the next position is asked for, so
                // a caller must use it at once and not tap in it.
                yield return (game, view);
                // Without tools the choice is taken to be a tap, so its tile is used without
                // looking at the kind.
                game.Tap(PlayerModel.Skilled.Choose(view, PlayerTools.None).Tile);
            }
        }
    }

    /// <summary>The view of the same position with the pictures of the chosen tiles dealt among them anew.</summary>
    private static PlayerView Permuted(PlayerGame game, Func<int, bool> which, int seed, out bool changed)
    {
        int n = game.Board.Count;
        var pictures = Enumerable.Range(0, n).Select(game.PictureOf).ToArray();
        var onBoard = Enumerable.Range(0, n).Select(game.OnBoard).ToArray();
        // Tiles in the tray or already cleared are left out, so the tray looks the same in both
        // views.
        var chosen = Enumerable.Range(0, n).Where(i => onBoard[i] && which(i)).ToArray();
        var shuffled = chosen.Select(i => pictures[i]).ToArray();
        new Random(seed).Shuffle(shuffled);
        changed = false;
        for (int k = 0; k < chosen.Length; k++)
        {
            // A shuffle can return the same order or swap two equal pictures. Only a real
            // difference counts as changed, otherwise the caller would count positions that test
            // nothing.
            changed |= pictures[chosen[k]] != shuffled[k];
            pictures[chosen[k]] = shuffled[k];
        }
        return PlayerSight.See(game.Board, pictures, onBoard, game.Tray.Select(game.PictureOf).ToList(), game.Pictures);
    }

    [Fact]
    public void No_model_changes_its_mind_when_the_pictures_of_tiles_it_cannot_read_are_dealt_anew()
    {
        int changedPositions = 0;
        foreach (var (game, view) in Positions())
        {
            var readable = view.Tiles.Where(t => t.Known).Select(t => t.Tile).ToHashSet();
            // The number of taps serves as seed, so the redeal varies from turn to turn but
            // repeats from run to run.
            var hidden = Permuted(game, i => !readable.Contains(i), game.Taps, out bool changed);
            if (changed) changedPositions++;
            // the casual player reads no covered picture at all
            var covered = Permuted(game, i => !game.IsFree(i), game.Taps, out _);
            var tools = PlayerTools.ThreeEach with { UndoableTaps = game.UndoableTaps };
            foreach (var model in PlayerModel.All)
            {
                Assert.Equal(model.Choose(view, tools), model.Choose(hidden, tools));
                Assert.Equal(model.Choose(view, PlayerTools.None), model.Choose(hidden, PlayerTools.None));
            }
            // Stricter than the check above: every covered tile is redealt, including those whose
            // picture the other players can partly read.
            Assert.Equal(PlayerModel.Casual.Choose(view, tools), PlayerModel.Casual.Choose(covered, tools));
        }
        // If nothing hidden had really moved, the equal choices above would prove nothing.
        Assert.True(changedPositions > 100, $"only {changedPositions} positions had hidden pictures to deal anew");
    }

    [Fact]
    public void The_typical_player_takes_the_tap_that_uncovers_the_picture_its_tray_waits_for_and_the_casual_one_cannot_tell()
    {
        // two A to tap into the tray; B lies half over an A on the right, C half over a D on the left
        var board = PlayerSightTests.Stack((200, 0), (-200, 0), (250, 0), (-250, 0), (0, 300), (150, 300));
        // By index: tile 0 is an A under the B at 2, tile 1 a D under the C at 3, and tiles 4 and
        // 5 are the two A tapped first. Taking 2 therefore frees the third A.
        var game = new PlayerGame(board, 4, 1, [0, 3, 1, 2, 0, 0]);
        game.Tap(4);
        game.Tap(5);
        var view = PlayerSight.See(game);
        // The half-covered A is readable in the view; the typical and skilled choices below rest
        // on that.
        Assert.Equal(0, view.Tiles.Single(t => t.Tile == 0).Picture);
        Assert.Equal(PlayerMove.TapOn(2), PlayerModel.Typical.Choose(view, PlayerTools.None));
        Assert.Equal(PlayerMove.TapOn(2), PlayerModel.Skilled.Choose(view, PlayerTools.None));
        // to the casual player both taps start a picture it cannot finish; it reads from the left
        Assert.Equal(PlayerMove.TapOn(3), PlayerModel.Casual.Choose(view, PlayerTools.None));
    }

    [Fact]
    public void Every_model_completes_a_triple_it_can_rather_than_start_another_picture()
    {
        // The third A is the very last tile, index 20, so a model that simply took the first free
        // tile would fail.
        var game = new PlayerGame(PlayerBoard.FromText(BoardHarness.Flat(21)), 26, 1, "AABCCCDDDEEEFFFGGGHHA".Select(c => c - 'A').ToArray());
        game.Tap(0);
        game.Tap(1);
        foreach (var model in PlayerModel.All)
            Assert.Equal(PlayerMove.TapOn(20), model.Choose(PlayerSight.See(game), PlayerTools.None));
    }

    /// <summary>
    /// Each row takes away the tool chosen before it: hints go before undo, and undo before shuffle
    /// even when both are at hand. With nothing left, the player still makes the losing tap.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3, PlayerMoveKind.Hint)]
    [InlineData(3, 3, 0, PlayerMoveKind.Undo)]
    [InlineData(0, 3, 0, PlayerMoveKind.Shuffle)]
    [InlineData(0, 0, 0, PlayerMoveKind.Tap)]
    public void When_every_tap_loses_a_player_hints_then_takes_a_tap_back_then_shuffles(int undos, int shuffles, int hints, PlayerMoveKind kind)
    {
        // six pictures in the tray, one slot left and only G free: any tap fills the tray
        var game = new PlayerGame(PlayerBoard.FromText(BoardHarness.Flat(9)), 7, 1, "ABCDEFGGG".Select(c => c - 'A').ToArray());
        for (int i = 0; i < 6; i++) game.Tap(i);
        // Six taps without a triple leave their undo records in place, so in the second row undo
        // is held back by nothing.
        var tools = new PlayerTools(undos, shuffles, hints, game.UndoableTaps);
        foreach (var model in PlayerModel.All)
            Assert.Equal(kind, model.Choose(PlayerSight.See(game), tools).Kind);
    }

    [Fact]
    public void A_deal_plays_the_same_whether_alone_or_beside_others_and_from_its_text()
    {
        var jobs = new[] { (12, 5), (120, 6), (240, 7), (360, 8) }
            .SelectMany(j => PlayerModel.All.Select(m => (Level: j.Item1, Seed: j.Item2, Model: m))).ToList();
        var texts = jobs.Select(j => File.ReadAllText(Path.Combine(TestPaths.Data, "levels", $"{j.Level}.json"))).ToList();
        // These runs start from the level text and the parallel ones from a board that is already
        // read, so the comparison covers both ways into Play.
        var alone = jobs.Select((j, k) => j.Model.Play(texts[k], j.Level, j.Seed, tools: true)).ToList();
        var together = new DealOutcome[jobs.Count];
        // Every job runs four times and writes to its own slot, so the same deal may be played by
        // several threads at once; the last result written is the one compared.
        Parallel.For(0, jobs.Count * 4, x =>
        {
            int k = x % jobs.Count;
            var j = jobs[k];
            together[k] = j.Model.Play(Level(j.Level), PlayerGame.PicturesFor(j.Level), j.Seed, tools: true);
        });
        Assert.Equal(alone, together);
        Assert.All(alone, o => Assert.True(o.Won ? o.Left == 0 : o.Left > 0, o.ToString()));
        // Makes sure the compared deals include some that used tools.
        Assert.Contains(alone, o => o.Undos + o.Shuffles + o.Hints > 0);
    }

    /// <summary>Layers of a 4 × 3 grid, each shifted half a tile from the one under it, so every fifth lies exactly over the first.</summary>
    private static PlayerBoard Shifted(int layers)
    {
        var text = new System.Text.StringBuilder("{\"p\":[0,0,0],\"l\":[");
        for (int layer = 0; layer < layers; layer++)
        {
            // The shift repeats every four layers: (0,0), (50,0), (0,50), (50,50), then (0,0)
            // again, so layer 4 covers layer 0 exactly.
            int dx = layer % 2 * 50, dy = layer / 2 % 2 * 50;
            text.Append(layer > 0 ? "," : "").Append(System.Globalization.CultureInfo.InvariantCulture, $"{{\"p\":[{dx - 150},{dy - 100},{-100 * layer}],\"t\":[");
            text.AppendJoin(',', Enumerable.Range(0, 12).Select(i => $"[{i % 4 * 100},{i / 4 * 100},0]")).Append("]}");
        }
        return PlayerBoard.FromText(text.Append("]}").ToString());
    }

    /// <summary>
    /// The list of tiles above is joined into text because arrays and lists inside a tuple compare
    /// by reference, which would make equal views look different.
    /// </summary>
    private static object SeenAs(SeenTile t) => (t.Tile, t.X, t.Y, t.Free, t.Share, t.Picture, string.Join(',', t.Above));

    [Theory]
    [InlineData("casual", 0, 3, true)]
    [InlineData("typical", 0, 4, true)]
    [InlineData("skilled", 0, 5, true)]
    [InlineData("typical", 321, 6, true)]
    [InlineData("skilled", 200, 7, false)]
    [InlineData("casual", 150, 92, true)]
    public void A_deal_played_through_sees_and_chooses_at_every_step_as_a_fresh_look_would(string name, int level, int seed, bool tools)
    {
        // level 0: a deep stack of shifted layers, tiles lying exactly under others coming back with every undo
        var board = level == 0 ? Shifted(20) : Level(level);
        // The made-up level 0 is dealt with the 15 pictures of level 380.
        int pictures = PlayerGame.PicturesFor(level == 0 ? 380 : level);
        var model = PlayerModel.Find(name)!;
        var game = new PlayerGame(board, pictures, seed);
        // One cache lives through the whole deal, so anything it failed to update after a tap,
        // undo, shuffle or hint shows against the fresh view of the next turn.
        var cache = new SightCache(board);
        var left = tools ? PlayerTools.ThreeEach : PlayerTools.None;
        int avoid = -1, usedTools = 0;
        while (!game.Over)
        {
            var kept = PlayerSight.See(cache, game);
            var fresh = PlayerSight.See(game);
            Assert.Equal(fresh.Tiles.Select(SeenAs), kept.Tiles.Select(SeenAs));
            Assert.Equal(fresh.Tray, kept.Tray);
            var move = model.Choose(fresh, left with { UndoableTaps = game.UndoableTaps }, avoid);
            // The tile put back by an undo is passed to the next choice only; after that choice
            // the value returns to -1, meaning none.
            avoid = -1;
            if (move.Kind != PlayerMoveKind.Tap) usedTools++;
            if (move.Kind == PlayerMoveKind.Tap) Assert.True(game.Tap(move.Tile));
            else if (move.Kind == PlayerMoveKind.Undo) { avoid = game.Undo(); left = left with { Undos = left.Undos - 1 }; }
            else if (move.Kind == PlayerMoveKind.Shuffle) { game.Shuffle(); left = left with { Shuffles = left.Shuffles - 1 }; }
            else if (move.Kind == PlayerMoveKind.Hint) { Assert.True(game.Hint()); left = left with { Hints = left.Hints - 1 }; }
            else break;
        }
        // Play must reach the same end as the loop above with the same seed, which also checks
        // that it hands on the undone tile and counts its tools in the same way.
        var played = model.Play(board, pictures, seed, tools);
        Assert.Equal((game.Won, game.Taps, game.Left), (played.Won, played.Taps, played.Left));
        Assert.Equal(usedTools, played.Undos + played.Shuffles + played.Hints);
    }
}
