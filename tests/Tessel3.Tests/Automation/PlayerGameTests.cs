/*
 * Pins down the rules of the plain-data game: tray order, triples, losing, undo, hint, shuffle,
 * number of pictures and refused level texts. Most positions come from Flat, which lays 21
 * uncovered tiles and turns a string into their pictures, so tapping index i plays letter i. The
 * helper Tray turns the result back into letters for comparison.
 */
using Tessel3.Tests.Levelplay;

namespace Tessel3.Tests.Automation;

public class PlayerGameTests
{
    private static readonly PlayerBoard Flat21 = PlayerBoard.FromText(BoardHarness.Flat(21));

    /// <summary>Twenty-one free tiles with the pictures of the letters ("AAB…"), the rest of them Z.</summary>
    private static PlayerGame Flat(string letters) =>
        new(Flat21, 26, 3, letters.PadRight(21, 'Z').Select(c => c - 'A').ToArray());

    private static string Tray(PlayerGame g) => string.Concat(g.Tray.Select(t => (char)('A' + g.PictureOf(t))));

    /// <summary>
    /// A tapped tile goes in after the last one of its picture: in "ABCB" the second B lands beside
    /// the first, giving ABBC. In "AABBA" the third A clears all three and leaves BB.
    /// </summary>
    [Theory]
    [InlineData("ABCB", "ABBC", false)]
    [InlineData("ABA", "AAB", false)]
    [InlineData("AABBA", "BB", false)]
    [InlineData("ABCDEFG", "ABCDEFG", true)]
    // the seventh tile completes a triple first, so four are left and the level goes on
    [InlineData("AABBCCC", "AABB", false)]
    public void Taps_fill_the_tray_after_their_picture_clear_triples_and_seven_without_one_lose(string taps, string tray, bool lost)
    {
        var g = Flat(taps);
        for (int i = 0; i < taps.Length; i++) Assert.True(g.Tap(i));
        Assert.Equal(tray, Tray(g));
        Assert.Equal(lost, g.Lost);
        // Tiles in the tray still count as left; only cleared triples do not. For "AABBCCC" that
        // is 21 - (7 - 4) = 18.
        Assert.Equal(21 - (taps.Length - tray.Length), g.Left);
        Assert.False(g.Tap(taps.Length) && lost, "a lost game takes no tap");
    }

    [Fact]
    public void Undo_takes_back_the_last_tap_that_is_not_part_of_a_triple()
    {
        var g = Flat("ABAAB");
        foreach (int i in new[] { 0, 1, 2, 3 }) g.Tap(i);
        // the third A dropped the records of all three A: only B is left to take back
        Assert.Equal("B", Tray(g));
        // Undo returns the index of the tile it put back, here the B at 1, and -1 when no record
        // is left.
        Assert.Equal(1, g.Undo());
        Assert.Equal(-1, g.Undo());
        Assert.True(g.IsFree(1));
        // Only the three cleared A are missing from 21; taking B back does not change the count.
        Assert.Equal(18, g.Left);
    }

    [Fact]
    public void The_hint_plays_the_first_picture_the_tray_can_complete_covered_tiles_included()
    {
        // B waits in the tray as a pair; A comes first in the level's pictures, its three tiles under others
        var board = PlayerSightTests.Stack((0, 0), (0, 0), (0, 0), (-300, 0), (-300, 0), (300, 0), (0, 0), (300, 300), (-300, 300));
        // The level has only two B, so the pair in the tray can never be completed. The hint takes
        // A, whose three tiles lie under tile 6, and the count goes from 9 to 6.
        var g = new PlayerGame(board, 3, 1, [0, 0, 0, 1, 1, 2, 2, 2, 2]);
        g.Tap(4);
        g.Tap(3);
        Assert.Equal(new[] { 1, 1 }, g.Tray.Select(g.PictureOf));
        Assert.True(g.Hint());
        Assert.Equal(new[] { 1, 1 }, g.Tray.Select(g.PictureOf));
        Assert.Equal(6, g.Left);
        Assert.False(g.OnBoard(0) || g.OnBoard(1) || g.OnBoard(2));
        // with one slot left only B, the pair, fits; none of it is on the board, so nothing
        var full = Flat("ABCDEFG");
        // Six different pictures leave one slot. Completing any of them would take two more tiles,
        // so the hint refuses and leaves the tray as it was.
        for (int i = 0; i < 6; i++) full.Tap(i);
        Assert.False(full.Hint());
        Assert.Equal(6, full.Tray.Count);
    }

    [Fact]
    public void The_shuffle_deals_the_board_tiles_anew_and_leaves_the_tray_and_the_counts_alone()
    {
        var g = Flat("ABCAABBCCDDDEEEFFF");
        g.Tap(0);
        g.Tap(1);
        // Sorted, so that only the stock of pictures is compared and not their places. Tiles 2 to
        // 20 are the 19 still on the board.
        var before = Enumerable.Range(2, 19).Select(g.PictureOf).Order().ToList();
        g.Shuffle();
        Assert.Equal("AB", Tray(g));
        Assert.Equal(before, Enumerable.Range(2, 19).Select(g.PictureOf).Order());
        Assert.NotEqual(Enumerable.Range(2, 19).Select(i => Flat("ABCAABBCCDDDEEEFFF").PictureOf(i)), Enumerable.Range(2, 19).Select(g.PictureOf));
    }

    /// <summary>
    /// The count is 8 plus one per full fifty levels, capped at 20: level 380 gives 8 + 7 = 15 and
    /// level 600 gives 8 + 12 = 20, where it stays.
    /// </summary>
    [Theory]
    [InlineData(49, 8)]
    [InlineData(50, 9)]
    [InlineData(380, 15)]
    [InlineData(600, 20)]
    [InlineData(999, 20)]
    public void A_level_deals_from_eight_pictures_and_one_more_every_fifty_levels(int level, int pictures) =>
        Assert.Equal(pictures, PlayerGame.PicturesFor(level));

    [Theory]
    [InlineData("")]
    [InlineData("{\"p\":[0,0,0]}")]
    [InlineData("{\"p\":[0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0]]}]}")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[]}]}")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0]]}]}")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[\"x\",0,0],[0,0,0]]}]}")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0]]}]}")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[100,0,0],[1e9,0,0]]}]}")]
    public void A_level_text_the_game_cannot_play_is_refused_with_the_level_readers_reason(string text)
    {
        var e = Assert.Throws<FormatException>(() => PlayerBoard.FromText(text));
        var reason = LevelReader.Read(text, 0).Error;
        // Without this check, a reader that found no fault could go unnoticed behind the
        // comparison below.
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.Equal(reason, e.Message);
    }

    [Fact]
    public void A_text_with_more_tiles_than_a_board_holds_is_refused()
    {
        // Eleven layers of 99 make 1089 tiles, over the limit of 1000. It is a multiple of three,
        // so the number of tiles does not also break the triples.
        string text = BoardHarness.Layers(Enumerable.Range(0, 11).Select(k => BoardHarness.Grid(99, 0, dx: k)).ToList());
        Assert.Contains("1000", Assert.Throws<FormatException>(() => PlayerBoard.FromText(text)).Message, StringComparison.Ordinal);
    }
}
