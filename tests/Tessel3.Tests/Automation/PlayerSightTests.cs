/*
 * Checks how PlayerSight turns a board of overlapping tiles into what a player sees: the share of
 * a face left showing, the picture, whether the tile is free, and which tiles lie above it.
 * VisibleShare is tried alone on plain coordinates, then See is tried on small boards built by
 * Stack and on a real level. Pictures are dealt by an explicit list on the small boards, so a
 * picture number tells which tile it came from. The last test plays a game from the view alone and
 * compares it with the game's own rules at each turn.
 */
using Tessel3.Tests.Levelplay;

namespace Tessel3.Tests.Automation;

public class PlayerSightTests
{
    [Theory]
    // nothing over it, a face beside it, half, a quarter, exactly over it
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 1f, 0f }, 1f)]
    [InlineData(new[] { 0.5f, 0f }, 0.5f)]
    [InlineData(new[] { 0.5f, 0.5f }, 0.75f)]
    [InlineData(new[] { 0f, 0f }, 0f)]
    // two faces over the same corner count once; four corner faces leave nothing
    [InlineData(new[] { 0.5f, 0f, 0.5f, 0.5f }, 0.5f)]
    [InlineData(new[] { 0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, -0.5f, -0.5f }, 0f)]
    // the right half and a quarter off the left: a quarter shows
    [InlineData(new[] { 0.5f, 0f, -0.75f, 0f }, 0.25f)]
    [InlineData(new[] { 0.3f, 0.2f }, 1f - 0.7f * 0.8f)]
    public void The_share_of_a_face_that_shows_is_what_the_faces_over_it_leave(float[] above, float share)
    {
        // The flat array holds x, y offsets from the face under test, which sits at (2, -1). A
        // face is one unit wide, so the offset (0.5, 0.5) covers 0.5 * 0.5 = 0.25 and leaves 0.75.
        var faces = Enumerable.Range(0, above.Length / 2).Select(i => (above[2 * i] + 2f, above[2 * i + 1] - 1f)).ToArray();
        Assert.Equal(share, PlayerSight.VisibleShare(2f, -1f, faces), 4);
    }

    /// <summary>A board of single tiles, one layer each, from the bottom up: (x, y) in hundredths.</summary>
    internal static PlayerBoard Stack(params (int X, int Y)[] bottomUp) =>
        PlayerBoard.FromText(BoardHarness.Layers(bottomUp.Select(t => $"[{t.X},{t.Y},0]").ToList()));

    [Fact]
    public void Free_tiles_show_their_pictures_covered_ones_only_from_a_quarter_of_their_face_and_hidden_ones_not_at_all()
    {
        // 0: showing a quarter past 1 and 2; 3: exactly under 4; 5: showing an eighth past 6 and 7; 8 alone
        var board = Stack((0, 0), (50, 0), (-50, 50), (300, 0), (300, 0), (-300, 0), (-250, 0), (-350, 25), (0, -300));
        var game = new PlayerGame(board, 9, 1, [0, 1, 2, 3, 4, 5, 6, 7, 8]);
        var view = PlayerSight.See(game);
        var seen = view.Tiles.ToDictionary(t => t.Tile);

        Assert.False(seen.ContainsKey(3));
        // Tile 1 covers the right half and tile 2 the upper part of the left half, which leaves
        // 0.5 * 0.5.
        Assert.Equal(0.25f, seen[0].Share, 4);
        Assert.Equal(0, seen[0].Picture);
        Assert.False(seen[0].Free);
        Assert.Equal(new[] { 1, 2 }, seen[0].Above.Order());
        // A share of 0.125 is under the quarter needed to make out a picture, so -1 stands for
        // unknown. Tile 7 covers three quarters of the half that tile 6 leaves.
        Assert.Equal(-1, seen[5].Picture);
        Assert.Equal(0.125f, seen[5].Share, 4);
        Assert.Equal(new[] { 6, 7 }, seen[5].Above.Order());
        foreach (int free in new[] { 1, 2, 4, 6, 7, 8 })
            Assert.True(seen[free].Free && seen[free].Share == 1f && seen[free].Picture == free && seen[free].Above.Length == 0, $"tile {free}");
        Assert.Empty(view.Tray);
    }

    [Fact]
    public void Tiles_exactly_under_another_change_nothing_in_the_view_and_show_once_their_cover_goes()
    {
        var plain = Stack((0, 0), (50, 50), (300, 300));
        // three tiles more, each exactly under the one at (50, 50)
        var deeper = Stack((0, 0), (50, 50), (50, 50), (50, 50), (50, 50), (300, 300));
        var a = PlayerSight.See(new PlayerGame(plain, 8, 1, [0, 1, 2]));
        // The buried tiles 1 to 3 get pictures 5 to 7, and the visible ones keep 0, 1 and 2 as in
        // the plain board. Tile numbers differ between the boards, so the comparison leaves them
        // out.
        var b = PlayerSight.See(new PlayerGame(deeper, 8, 1, [0, 5, 6, 7, 1, 2]));
        Assert.Equal(a.Tiles.Select(t => (t.Picture, t.Free, t.Share, t.Above.Length)), b.Tiles.Select(t => (t.Picture, t.Free, t.Share, t.Above.Length)));

        var game = new PlayerGame(deeper, 8, 1, [0, 5, 6, 7, 1, 2]);
        Assert.True(game.Tap(4));
        var view = PlayerSight.See(game);
        Assert.Equal((true, 7), view.Tiles.Where(t => t.Tile == 3).Select(t => (t.Free, t.Picture)).Single());
        Assert.DoesNotContain(view.Tiles, t => t.Tile is 1 or 2);
        // The tray holds picture numbers, not tile numbers: tile 4 was dealt picture 1.
        Assert.Equal(new[] { 1 }, view.Tray);
    }

    [Fact]
    public void Tiles_are_free_in_the_view_exactly_when_the_game_lets_them_be_tapped()
    {
        var board = PlayerBoard.FromText(File.ReadAllText(Path.Combine(TestPaths.Data, "levels", "200.json")));
        var game = new PlayerGame(board, PlayerGame.PicturesFor(200), 5);
        for (int turn = 0; turn < 40 && !game.Over; turn++)
        {
            var view = PlayerSight.See(game);
            var free = view.Tiles.Where(t => t.Free).Select(t => t.Tile).ToList();
            // Order counts here: the view must list its free tiles by rising tile number.
            Assert.Equal(Enumerable.Range(0, board.Count).Where(game.IsFree), free);
            Assert.All(view.Tiles, t => Assert.True(game.OnBoard(t.Tile)));
            Assert.True(game.Tap(PlayerModel.Typical.Choose(view, PlayerTools.None).Tile));
        }
    }
}
