/*
 * Checks what the board does when it wakes, starts a level, refuses one and is cleaned up, by
 * running a headless scene and reading the board's state, log lines and raised events.
 * BoardHarness steps one frame in its constructor, so the board has loaded its pictures and
 * measured the tray before a test looks at it. Tests that tap go through Start, which waits until
 * the entry animation lets go of the input; the others mostly look straight after StartNewGame. A
 * failed parse does not throw into the test: the host keeps its line until TakeErrors hands it
 * over.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public class BoardSetupTests
{
    [Fact]
    public void Start_loads_twenty_pictures_and_puts_slot_zero_inside_the_tray_picture()
    {
        using var h = new BoardHarness();
        Assert.Equal(20, h.Board.all_characters.Count);
        Assert.All(h.Board.all_characters, s => Assert.NotNull(s));
        Assert.Same(h.Engine.Resources.LoadSprite("Icon/20"), h.Board.all_characters[19]);
        // The harness captures the log from before the host is built, so a line written during the
        // first frame is counted here.
        Assert.Equal(1, h.LinesOf("瓦片图片资源加载完成"));
        // tray 960 x 166 px and tile 128 px at 128 px per unit: 7.5 x 1.296875 and 1.0
        Assert.Equal(1f / 1.5f - 3.75f, h.Board.xBar, 5);
        Assert.Equal(-4.7f + 1.296875f / 7.75f, h.Board.yBar, 5);
        Assert.Contains(h.Lines, l => l.StartsWith("xBar : -3.08", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tile_picture_of_1_2_units_gives_xBar_minus_2_95()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots, PixelsPerUnit = 128 });
        StandInPanel.BuildUi(host.Engine);
        var board = LevelPlayScene.Build(host.Engine);
        // The template is swapped before the first frame, because that is when the board measures
        // its tile; BoardHarness would already have run that frame. 120 px at 100 px per unit is
        // 1.2 units, so xBar is 1.2 / 1.5 − 3.75 = −2.95.
        board.tile = new Template("WideTile", e =>
        {
            var o = new SceneObject(e, "WideTile");
            o.AddComponent<SpriteRenderer>().Sprite = new Sprite("wide", 120, 120, 100f);
            o.AddComponent<TileInGame>();
            return o;
        });
        host.StepFrame();
        Assert.Equal(-2.95f, board.xBar, 5);
        Assert.Equal(0, GameEventSystem.current.HandlerCount); // the probe copy never woke
    }

    /// <summary>
    /// The count is 8 + level / 50 in whole numbers, at most 20: 49 gives 8 + 0, 50 gives 8 + 1,
    /// 600 gives 8 + 12, and 999 would give 27 but stops at 20.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(49, 8)]
    [InlineData(50, 9)]
    [InlineData(99, 9)]
    [InlineData(100, 10)]
    [InlineData(599, 19)]
    [InlineData(600, 20)]
    [InlineData(999, 20)]
    public void A_level_uses_the_first_pictures_one_more_every_fifty_levels(int level, int pictures)
    {
        // One nine-tile text is repeated for levels 1 to 999, so numbers past the 380 committed
        // levels can start too.
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(9)));
        h.Board.StartNewGame(level);
        Assert.Equal(h.Board.all_characters.Take(pictures), h.Board.characters);
        Assert.All(h.Tiles, t => Assert.Contains(StackInBoard.PictureOf(t), h.Board.characters));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(190, 2)]
    [InlineData(380, 3)]
    public void Every_picture_of_a_committed_level_comes_in_triples(int level, int seed)
    {
        using var h = new BoardHarness(seed: seed);
        h.Board.StartNewGame(level);
        var item = h.Board.currentLevel!;
        Assert.Equal(item.tiles.Count, h.Board.count);
        Assert.Equal(item.tiles.Count, h.Tiles.Length);
        // A picture may fill several triples, so its count must be a multiple of three rather than
        // three itself.
        var counts = h.Tiles.GroupBy(StackInBoard.PictureOf).Select(g => g.Count()).ToList();
        Assert.All(counts, c => Assert.Equal(0, c % 3));
        // created in the parsed order, at the parsed place and truncated order
        for (int i = 0; i < item.tiles.Count; i++)
        {
            // The parsed depth ends up in the sorting order, cut to a whole number; the
            // transform's z comes to rest at 0, as the last loop checks.
            Assert.Equal((int)item.tiles[i].z, h.Tiles[i].GetComponent<SpriteRenderer>()!.SortingOrder);
            Assert.Equal(h.Board.SceneObject, h.Tiles[i].Parent);
        }
        // The entry animation moves the tiles, so their places are compared only once it has had
        // time to finish.
        h.Host.StepSeconds(1.5f);
        for (int i = 0; i < item.tiles.Count; i++)
            Assert.Equal(new Vector3(item.tiles[i].x, item.tiles[i].y, 0), h.Tiles[i].Transform.Position);
    }

    /// <summary>
    /// Accepted numbers run from 1 to 999. The check comes before the first change, so Bar stays
    /// hidden and CurrentLevel keeps its 1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1000)]
    public void A_level_number_out_of_range_is_refused_and_changes_nothing(int level)
    {
        using var h = new BoardHarness();
        h.Board.StartNewGame(level);
        Assert.Equal(1, h.LinesOf(" level id error"));
        Assert.False(h.Board.IsPlaying());
        Assert.False(h.Board.Bar!.ActiveSelf);
        Assert.Equal(1, h.Board.CurrentLevel);
    }

    [Fact]
    public void Level_999_is_accepted_and_fails_in_the_parse_leaving_no_tiles()
    {
        using var h = new BoardHarness();
        // 999 passes the range check, but the committed texts end at 380. Bar is shown and
        // CurrentLevel set before the parse, which is why both hold after the failure.
        h.Board.StartNewGame(999);
        Assert.Equal("Level 999 (\"levels/999\") cannot be played: there is no level text for it (Parameter 'level')", Assert.Single(h.Host.TakeErrors()));
        Assert.True(h.Board.Bar!.ActiveSelf);
        Assert.Equal(999, h.Board.CurrentLevel);
        Assert.False(h.Board.IsPlaying());
        Assert.Equal(0, h.LinesOf(" level id error"));
    }

    [Fact]
    public void A_start_raises_the_time_bar_then_time_control_1_and_a_failed_parse_keeps_the_running_level()
    {
        // Five texts leave level 7 inside the accepted range but without a text.
        using var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(9), 5));
        var raised = new List<string>();
        // Both handlers write to one list, so the order between the two events is checked as well.
        h.Channel.onSetTimeBar.Add((a, b, c, d) => { raised.Add(FormattableString.Invariant($"bar {a} {b} {c} {d}")); return 0; });
        h.Channel.onTimeControl.Add(c => { raised.Add("time " + c); return 0; });
        h.Start(1);
        Assert.Equal(new[] { "bar 300 60 150 240", "time 1" }, raised);
        h.TapAndSettle(0);
        // The references are kept so that Assert.Same can tell an untouched object from an equal
        // replacement.
        var (tiles, tray, history, pictures, level) = (h.Board.gameTiles, h.Board.bar, h.Board.histoire, h.Board.characters, h.Board.currentLevel);
        raised.Clear();

        // level 7 has no text: Bar stays shown and CurrentLevel is set, nothing else changes
        h.Board.StartNewGame(7);
        Assert.Single(h.Host.TakeErrors());
        Assert.Equal(7, h.Board.CurrentLevel);
        Assert.True(h.Board.Bar!.ActiveSelf);
        Assert.Empty(raised);
        Assert.Same(tiles, h.Board.gameTiles);
        Assert.Same(tray, h.Board.bar);
        Assert.Same(history, h.Board.histoire);
        Assert.Single(history);
        Assert.Same(pictures, h.Board.characters);
        Assert.Equal(8, pictures.Count);
        Assert.Same(level, h.Board.currentLevel);
        Assert.Equal(9, h.Board.count);
    }

    [Fact]
    public void Clean_up_destroys_the_tiles_and_resets_the_level_state_but_keeps_chapter_and_level()
    {
        using var h = new BoardHarness();
        h.Board.world = 2;
        h.Board.level = 4;
        h.Start(24);
        Assert.True(h.Board.IsPlaying());
        Assert.True(h.Board.Bar!.ActiveSelf);
        // The array is taken before the clean-up, so the old tiles can still be asked whether they
        // are alive.
        var tiles = h.Tiles;
        h.TapAndSettle(FreeTile(h));
        // Handlers must be present now, or the zero after the clean-up would prove nothing.
        Assert.True(h.Channel.HandlerCount > 0);

        h.Board.RefreshMemory();
        Assert.False(h.Board.IsPlaying());
        Assert.False(h.Board.Bar.ActiveSelf);
        Assert.All(tiles, t => Assert.False(SceneObject.IsAlive(t)));
        Assert.Equal(0, h.Channel.HandlerCount);
        Assert.Empty(h.Board.bar.chosenTile);
        Assert.Empty(h.Board.histoire);
        Assert.Null(h.Board.currentLevel);
        Assert.Equal((3, 1, 2, 4), (h.Board.star, h.Board.CurrentLevel, h.Board.world, h.Board.level));
        Assert.Equal(1, h.LinesOf("刷新内存"));
    }

    [Fact]
    public void A_damaged_level_logs_one_line_naming_it_and_the_next_level_still_starts()
    {
        var levels = BoardHarness.Repeat(BoardHarness.Flat(9), 7);
        // The list counts from 0 and levels from 1, so levels[1] is the text of level 2.
        levels[1] = "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[1,1x5,0],[2,2,0]]}]}";
        levels[2] = BoardHarness.Layers(new[] { "[1e13,0,0],[0,0,0],[110,0,0]" });
        levels[3] = BoardHarness.Flat(2);
        // 1002 is a whole number of triples, so only the tile limit speaks against this text.
        levels[4] = BoardHarness.Many(LevelReader.MaxTiles + 2);
        // a text of 30,000 tiles: once it played 60 frames in 46 s
        levels[5] = BoardHarness.Many(30_000);
        using var h = new BoardHarness(levels: levels);
        foreach (var (level, why) in new[]
        {
            (2, "is an invalid end of a number"), (3, "must be finite and within ±1000 world units"), (4, "fewer than three"),
            (5, "it has 1002 tiles, more than the 1000 a board can hold"), (6, "characters long, more than the 262144 a level may have"),
        })
        {
            h.Board.StartNewGame(level);
            // TakeErrors also empties the host's list, so Single counts the lines of this level
            // alone.
            var line = Assert.Single(h.Host.TakeErrors());
            Assert.StartsWith($"Level {level} (\"levels/{level}\") cannot be played: ", line);
            Assert.Contains(why, line);
            Assert.DoesNotContain("\n", line);
            Assert.DoesNotContain("   at ", line);
            Assert.False(h.Board.IsPlaying());
        }
        // Level 7 kept its good text and starts on the same board that has just refused five
        // others.
        h.Start(7);
        Assert.Equal(9, h.Board.count);
        Assert.Empty(h.Host.TakeErrors());
    }

    /// <summary>The first tile in layout order that the pointer can hit.</summary>
    internal static int FreeTile(BoardHarness h) => Array.FindIndex(h.Tiles, t => t.Layer == 0 && !t.GetComponent<TileInGame>()!.selected);
}
