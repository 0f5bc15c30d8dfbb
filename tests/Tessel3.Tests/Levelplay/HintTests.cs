/*
 * Checks which tiles Hint sends to the tray, and how CheckIfClickable judges a covered and a free
 * tile. The hint tests start a level, deal a known string of letters, one picture per letter, and
 * may tap some tiles before calling Hint. They then read which tiles became selected. A tile's
 * index is its position in the dealt string, so the expected arrays can be read off the letters.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public class HintTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it. The string needs 21 letters, one
    /// for each tile of the level.
    /// </summary>
    private static BoardHarness Flat(string letters)
    {
        var h = new BoardHarness(levels: BoardHarness.Repeat(BoardHarness.Flat(21)));
        h.Start(1);
        h.Deal(letters);
        return h;
    }

    /// <summary>
    /// A tapped tile is selected too, so tests that tap first pass the number of taps as from and
    /// see just the tiles the hint added. Destroyed tiles are skipped before their component is
    /// read.
    /// </summary>
    private static int[] Selected(BoardHarness h, int from = 0) =>
        Enumerable.Range(from, h.Tiles.Length - from).Where(i => SceneObject.IsAlive(h.Tiles[i]) && h.Tile(i).selected).ToArray();

    [Fact]
    public void With_an_empty_tray_the_first_picture_with_three_board_tiles_is_played_and_matched()
    {
        using var h = Flat("CABCABCABDEFGHDEFGHDE");
        h.Board.Hint();
        // C lies first on the board (0, 3, 6), yet A at 1, 4, 7 is played: the search goes by
        // picture order, not by board order.
        Assert.Equal(new[] { 1, 4, 7 }, Selected(h));
        Assert.All(new[] { 1, 4, 7 }, i => Assert.True(h.Tile(i).isMoving));
        Assert.Equal(1, h.LinesOf("Hint"));
        h.Settle();
        Assert.Equal(1, h.LinesOf("Delete"));
        Assert.Empty(h.Board.bar.chosenTile);
    }

    [Fact]
    public void An_earlier_picture_is_played_before_the_one_the_tray_nearly_has()
    {
        // B waits in the tray with two and has its third at index 5, but A comes earlier and has
        // three on the board at 2, 3, 4.
        using var h = Flat("BBAAABCDEFGHCDEFGHCDE");
        h.TapAndSettle(0, 1);
        h.Board.Hint();
        Assert.Equal(new[] { 2, 3, 4 }, Selected(h, 2));
    }

    [Fact]
    public void With_one_free_slot_only_a_picture_with_two_in_the_tray_is_played()
    {
        using var h = Flat("CCBBDEAAABBCCDEFGHDEF");
        h.TapAndSettle(0, 1, 2, 3, 4, 5);
        Assert.Equal(1, h.Board.bar.Available());
        h.Board.Hint();
        // A needs three, so B, the first with two in the tray, gets its first board tile
        Assert.Equal(new[] { 9 }, Selected(h, 6));
    }

    [Fact]
    public void A_full_tray_plays_nothing()
    {
        using var h = Flat("ABCDEFGAABBCCDDEEFFGG");
        // Seven different pictures, so no match can free a slot before the hint.
        for (int i = 0; i < 7; i++) h.Tap(i);
        h.Board.Hint();
        Assert.Empty(Selected(h, 7));
    }

    [Fact]
    public void A_picture_with_two_in_the_tray_and_none_on_the_board_is_passed_over()
    {
        // These are the only two A tiles, so A can't be completed and the hint must go on to B.
        using var h = Flat("AABBBCCCDDDEEEFFFGGGH");
        h.TapAndSettle(0, 1);
        h.Board.Hint();
        Assert.Equal(new[] { 2, 3, 4 }, Selected(h, 2));
    }

    [Fact]
    public void Covered_tiles_are_pulled_out_and_lose_their_tint_as_they_take_off()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(TileTests.Covered));
        h.Start(1);
        h.Deal("AAABBB");
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(2, h.Tiles[i].Layer));
        h.Board.Hint();
        Assert.All(new[] { 0, 1, 2 }, i =>
        {
            Assert.True(h.Tile(i).selected);
            Assert.Equal(0, h.Tile(i).collisionCount);
            Assert.Equal(Color.White, h.Tiles[i].GetComponent<SpriteRenderer>()!.Color);
        });
        Assert.All(new[] { 3, 4, 5 }, i => Assert.False(h.Tile(i).selected));
        // A played tile has also left the onHint channel, so a later hint can't pick it again.
        Assert.Equal(0, h.Channel.onHint.CountOf(h.Tile(0)));
    }

    // Our choice for a tray count of 3 or more: a whole triple already on its way out does not count, so the hint
    // completes the rest of that picture instead of playing nothing (3) or every board tile of it (4 and more).
    [Theory]
    [InlineData("AAAAAA", 3, new[] { 3, 4, 5 })]
    [InlineData("AAAAAAA", 4, new[] { 4, 5 })]
    public void A_picture_with_a_triple_still_withering_is_completed_from_what_is_left(string letters, int tapped, int[] played)
    {
        // The filler brings the deal to 21 letters: six A take all 15 of it, seven A the first 14.
        using var h = Flat(string.Concat(letters, "BBBCCCDDDEEEFFF".AsSpan(0, 21 - letters.Length)));
        for (int i = 0; i < tapped; i++) h.Tap(i);
        Assert.True(h.Host.StepUntil(() => h.LinesOf("Delete") == 1, 2f));
        // the three matched tiles still wither at the tray row
        Assert.All(new[] { 0, 1, 2 }, i => Assert.Equal(h.Board.yBar, h.Tiles[i].Transform.Position.Y));
        h.Board.Hint();
        // With three tapped, none count and three more are needed: 3, 4, 5. With four tapped, one
        // counts, so 4 and 5 complete it.
        Assert.Equal(played, Selected(h, tapped));
        h.Settle();
        h.Host.StepSeconds(1f);
        Assert.Empty(h.Board.bar.chosenTile);
    }

    [Fact]
    public void The_clickable_test_looks_for_higher_tiles_within_half_a_unit()
    {
        using var h = new BoardHarness(levels: BoardHarness.Repeat(TileTests.Covered));
        h.Start(1);
        Assert.False(h.Board.CheckIfClickable(h.Tiles[1]));
        Assert.True(h.Board.CheckIfClickable(h.Tiles[4]));
        Assert.Equal(2, h.LinesOf("CheckIfClickable"));
    }
}
