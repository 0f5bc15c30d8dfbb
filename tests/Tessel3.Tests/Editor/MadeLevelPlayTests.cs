/*
 * Plays made levels through the running game, from opening the panel to the win or the way out,
 * and checks what that does to the campaign. The first test wins a nine-tile level, replays it and
 * leaves with Escape, comparing the player's figures and the save file with copies taken before.
 * The second leaves a made level unfinished and then wins a campaign level in the same session,
 * where anything left over from the made one would show.
 */
using Tessel3.Platform;
using Tessel3.Tests.GameFlows;

namespace Tessel3.Tests.Editor;

public class MadeLevelPlayTests
{
    /// <summary>Nine tiles side by side, all free: any order of taps wins with a tray of seven.</summary>
    internal const string NineFree = "{\"p\":[0,0,0,120],\"l\":[{\"p\":[0,0,0],\"t\":[[-200,0,0],[-100,0,0],[0,0,0],[100,0,0],[200,0,0],[-200,-100,0],[-100,-100,0],[0,-100,0],[100,-100,0]]}]}";

    [Fact]
    public void A_made_level_plays_on_the_real_board_and_its_win_pays_nothing_and_moves_nothing()
    {
        using var f = new GameFlow(seed: 3);
        f.StartUpAndAgree();
        // Both copies are taken after start-up, which may itself write the save, and before the
        // panel opens, so a difference later can only come from the made level.
        var before = (f.Player.GetChapter(), f.Player.GetLevel(), f.Player.GetCoin(), f.Player.GetUndo(), f.Player.GetShuffle(), f.Player.GetHint());
        string save = Path.Combine(f.Engine.Services.DataFolder!, "qazwsx");
        var saved = File.ReadAllBytes(save);

        Assert.True(MadeLevelPlayPanel.Open(new MadeLevel("Nine", NineFree, 120), UConst.StartPanel));
        f.WaitForBoard();
        Assert.Equal(9, f.LiveTiles.Count());
        // level 120 deals from ten pictures
        Assert.Equal(10, f.Board.characters.Count);
        Assert.Equal("Nine", f.Engine.Find("_MadeName")!.GetComponent<Text>()!.Value);

        // a tool costs the player nothing, and is used up for this play
        f.Tap(f.FreeTiles()[0]);
        f.Click("_MadeUndo");
        f.Wait(0.5);
        Assert.Empty(f.Board.bar.chosenTile);
        Assert.False(f.Engine.Find("_MadeUndo")!.GetComponent<Button>()!.Interactable);

        f.PlayToWin();
        f.Wait(0.5);
        Assert.True(f.IsOpen(UConst.MadeLevelWinPanel));
        Assert.False(f.IsOpen(UConst.WinPanel));
        Assert.Equal(before, (f.Player.GetChapter(), f.Player.GetLevel(), f.Player.GetCoin(), f.Player.GetUndo(), f.Player.GetShuffle(), f.Player.GetHint()));
        Assert.Equal(saved, File.ReadAllBytes(save));

        f.Click("_Again");
        f.WaitForBoard();
        Assert.Equal(9, f.LiveTiles.Count());
        // The undo spent in the first play is back, since a replay counts as a new play.
        Assert.True(f.Engine.Find("_MadeUndo")!.GetComponent<Button>()!.Interactable);
        f.Key(Key.Escape);
        f.Frames(2);
        Assert.False(f.Board.IsPlaying());
        // The board must let go of the made level here, or it could still be taken for the level
        // in play.
        Assert.Null(f.Board.outsideLevel);
        Assert.True(f.IsOpen(UConst.StartPanel));
        Assert.False(f.IsOpen(UConst.MadeLevelPlayPanel));
    }

    [Fact]
    public void A_campaign_level_after_a_made_one_opens_the_campaign_s_win_screen_again()
    {
        using var f = new GameFlow(seed: 3);
        f.StartUpAndAgree();
        MadeLevelPlayPanel.Open(new MadeLevel("Nine", NineFree, 1), UConst.StartPanel);
        f.WaitForBoard();
        f.Key(Key.Escape);
        f.Frames(2);
        f.Click("StartGame");
        f.WaitForBoard();
        f.PlayToWin();
        f.Wait(0.5);
        Assert.True(f.IsOpen(UConst.WinPanel));
        // Unlike a made level's win, this one moves the player on, to level 2.
        Assert.Equal(2, f.Player.GetLevel());
    }
}
