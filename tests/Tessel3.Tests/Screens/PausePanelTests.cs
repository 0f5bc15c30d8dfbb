/*
 * Opens the pause screen over a running level and checks its ways on: continue, restart, and the
 * music and sound switches. The tests start a level in a PlayScreenHost, then pause by the button
 * or by Escape. Time signals are collected in TimeCodes, where pausing adds a 1 and continuing a
 * 2. Restart goes through a confirm dialog first, and the old board stays whole until that is
 * answered.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

public class PausePanelTests
{
    // The tile tapped just before the pause still lands and matches behind the pause screen: the level is not frozen.
    [Fact]
    public void PauseShowsTheLevelAndContinueReturnsWhileTheBoardRunsOn()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        t.StartLevel(2, 15);
        t.Deal("AABBCC");
        t.Tap(0);
        var p = t.Tiles[1].Transform.Position;
        // Pressed without waiting for the tile to land, so it is still on its way when the pause
        // button is clicked.
        t.Host.PressWorld(p.X, p.Y);
        // Starting the level raises signals of its own; clearing them leaves just those of the
        // pause and the continue.
        t.TimeCodes.Clear();

        t.Click("_Pause");
        var pause = t.Open<PausePanel>(UConst.PausePanel)!;
        // Chapter 1 has 20 levels, so 2 - 15 is global level 35.
        Assert.Equal(35, pause.Level);
        Assert.Equal("2 - 15", pause._Level!.Value);
        Assert.Equal(new[] { 1 }, t.TimeCodes);
        t.Settle();
        // Tiles 0 and 1 both show A. Two alike do not clear, so both are still in the tray once
        // the second has landed.
        Assert.Equal(2, t.Board.bar.chosenTile.Count);

        t.Click("_Continue");
        Assert.False(t.IsOpen(UConst.PausePanel));
        Assert.True(t.IsOpen(UConst.GamePlayPanel));
        Assert.Equal(new[] { 1, 2 }, t.TimeCodes);
    }

    [Fact]
    public void EscapePausesAndEscapeContinues()
    {
        using var t = new PlayScreenHost();
        t.StartLevel(1, 1);

        t.Host.PressKey(Key.Escape);
        Assert.True(t.IsOpen(UConst.PausePanel));
        // the cover of the pop-up goes after one frame; the same Escape did not close the pause again
        t.Host.StepFrame();
        Assert.True(t.IsOpen(UConst.PausePanel));
        Assert.False(t.IsOpen(UConst.EmptyPanel));

        t.Host.PressKey(Key.Escape);
        t.Host.StepFrame();
        Assert.False(t.IsOpen(UConst.PausePanel));
        // The signals were not cleared after the level start, so only the last two are compared.
        Assert.Equal(new[] { 1, 2 }, t.TimeCodes.Skip(t.TimeCodes.Count - 2));

        t.Host.PressKey(Key.Escape);
        Assert.True(t.IsOpen(UConst.PausePanel));
    }

    /// <summary>
    /// Pictures and tile objects are taken down before the restart, because both are gone
    /// afterwards. The hint is used first, so that a restart which handed tools back would show up
    /// in the count.
    /// </summary>
    [Fact]
    public void RestartKeepsUsedToolsAndDealsAnew()
    {
        using var t = new PlayScreenHost(PlayScreenHost.TwentyOne);
        t.StartLevel(1, 3);
        var before = t.Tiles.Select(o => StackInBoard.PictureOf(o)).ToArray();
        var oldTiles = t.Tiles;
        t.Click("_Hint");
        t.Settle();

        t.Click("_Pause");
        t.Host.StepFrame();
        t.Click("_Restart");
        t.Host.StepFrame();
        // the level is given up only after a yes; the safe answer wears the suggested choice's green
        Assert.True(t.IsOpen(UConst.PausePanel));
        var box = ConfirmDialog.Shown!;
        Assert.EndsWith("ButtonGreen", ((Image)box.cancelButton!.TargetGraphic!).Sprite!.Name);
        Assert.EndsWith("ButtonOrange", ((Image)box.okButton!.TargetGraphic!).Sprite!.Name);
        // The dialog is open but unanswered, so every old tile must still exist.
        Assert.All(oldTiles, o => Assert.False(o.IsDestroyed));
        t.Click("OkButton");
        t.WaitForBoard();

        Assert.All(oldTiles, o => Assert.True(o.IsDestroyed));
        Assert.Equal(3, t.Play.Level);
        Assert.Equal("Level 1 - 3", t.Play._Level!.Value);
        // A new player owns one hint; it was spent before the restart and stays spent.
        Assert.Equal(0, t.Player.GetHint());
        Assert.Empty(t.Board.bar.chosenTile);
        Assert.NotEqual(before, t.Tiles.Select(o => StackInBoard.PictureOf(o)).ToArray());
    }

    [Fact]
    public void ThePauseScreenSwitchesMusicAndSound()
    {
        using var t = new PlayScreenHost(PlayScreenHost.TwentyOne);
        t.StartLevel(1, 1);
        t.Click("_Pause");
        t.Host.StepFrame();
        var pause = t.Open<PausePanel>(UConst.PausePanel)!;
        // Reads the switch from the picture on the toggle's first child, so the test compares what
        // the player sees with what SoundManager holds.
        bool On(SceneObject toggle) => toggle.Transform.GetChild(0).SceneObject.GetComponent<Image>()!.Enabled;
        Assert.True(On(pause.music!) && On(pause.sound!));

        t.Click("music");
        Assert.False(SoundManager.Instance.MusicOpen);
        Assert.False(On(pause.music!));
        Assert.True(SoundManager.Instance.SoundOpen);
        t.Click("sound");
        t.Click("music");
        // Music was pressed twice and sound once, so music is back on and sound is off.
        Assert.Equal((true, false), (SoundManager.Instance.MusicOpen, SoundManager.Instance.SoundOpen));
        Assert.Equal((true, false), (On(pause.music!), On(pause.sound!)));
        Assert.True(t.IsOpen(UConst.PausePanel));
    }

    [Fact]
    public void WithoutParametersTheLevelIsOne()
    {
        using var t = new PlayScreenHost();
        // Pushed directly with null in place of a level, without StartLevel, to reach the default.
        var pause = (PausePanel)CanvasManager.PushPanel(UConst.PausePanel, null)!;
        Assert.Equal(1, pause.Level);
    }
}
