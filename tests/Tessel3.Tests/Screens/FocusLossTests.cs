/*
 * Checks what happens when the host reports the application as paused: a running level gets the
 * pause screen, and the sound is held in any of the situations tried. Each test brings a
 * PlayScreenHost into a situation, calls SetApplicationPaused and steps at least one frame before
 * it looks at the panels.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Screens;

/// <summary>The window losing the focus (or being minimised) during a level, as the host reports it.</summary>
public class FocusLossTests
{
    [Fact]
    public void Losing_the_focus_during_a_level_opens_the_pause_screen_and_holds_the_sound_until_the_player_is_back()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        t.StartLevel(1, 1);
        var music = t.Engine.Audio.CreateChannel(streamed: true);
        music.Clip = new AudioClip("loop", "loop.wav", 2f);
        music.Loop = true;
        music.Play();
        // Drops the codes recorded while the level started, so the single 1 expected below can
        // only come from the focus loss.
        t.TimeCodes.Clear();

        t.Host.SetApplicationPaused(true);
        t.Host.StepFrame();
        Assert.True(t.IsOpen(UConst.PausePanel));
        Assert.Equal(new[] { 1 }, t.TimeCodes);
        Assert.True(t.Engine.App.IsPaused);
        // The position is taken after the pause has had its frame. Ten more frames must not move
        // it.
        float held = music.Position;
        t.Host.StepFrames(10);
        Assert.Equal(held, music.Position);

        t.Host.SetApplicationPaused(false);
        t.Host.StepFrames(3);
        Assert.False(t.Engine.Audio.Paused);
        Assert.True(music.Position > held);
        // back in front, the player finds the pause screen and continues from there
        Assert.True(t.IsOpen(UConst.PausePanel));
        t.Click("_Continue");
        Assert.False(t.IsOpen(UConst.PausePanel));
    }

    /// <summary>
    /// EmptyPanel covers the screen while the tiles slide in.
    /// </summary>
    [Fact]
    public void During_the_entry_animation_the_pause_screen_opens_over_its_cover()
    {
        using var t = new PlayScreenHost(PlayScreenHost.SixTiles);
        t.Board.world = 1;
        t.Board.level = 1;
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { 1 });
        Assert.True(t.IsOpen(UConst.EmptyPanel));
        t.Host.SetApplicationPaused(true);
        t.Host.StepFrame();
        Assert.True(t.IsOpen(UConst.PausePanel));
        // The application is still paused here, yet the entry runs to its end. The pause panel
        // must remain the current one of the Menu layer afterwards.
        t.WaitForBoard();
        Assert.Same(t.Open<PausePanel>(UConst.PausePanel), CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu));
    }

    /// <summary>
    /// Each text selects a case of the switch below, so a new one needs its own case or it sets
    /// nothing up.
    /// </summary>
    public static TheoryData<string> NotDuringALevel => new() { "store open", "level won", "no level" };

    [Theory]
    [MemberData(nameof(NotDuringALevel))]
    public void Away_from_a_running_level_the_focus_loss_opens_nothing(string situation)
    {
        using var t = new PlayScreenHost(PlayScreenHost.ThreeTiles);
        switch (situation)
        {
            case "store open":
                t.StartLevel(1, 1);
                t.Click("_Shop");
                Assert.NotNull(t.Store);
                break;
            case "level won":
                t.StartLevel(1, 1);
                t.WinThree();
                break;
            case "no level":
                CanvasManager.PushPanel(UConst.StartPanel, null);
                break;
        }
        t.Host.SetApplicationPaused(true);
        t.Host.StepFrames(2);
        Assert.False(t.IsOpen(UConst.PausePanel));
        // Holding the sound does not depend on the pause screen: it happens even where no panel
        // opens.
        Assert.True(t.Engine.Audio.Paused);
    }
}
