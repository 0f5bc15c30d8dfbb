using Tessel3.Platform;
using Tessel3.Tests.GameFlows;
using Tessel3.UI;

namespace Tessel3.Tests.Guide;

/// <summary>The guide in the whole game, headless: a first start, the settings' replay, and keys alone.</summary>
public class GuideFlowTests
{
    [Fact]
    public void A_first_start_shows_the_guide_on_level_one_and_keys_alone_can_skip_it_and_the_settings_replay_it()
    {
        using var f = new GameFlow(seed: 3);
        f.StartUpAndAgree();
        var guide = f.Engine.FindObjectOfType<Tessel3.Guide>()!;
        f.Click("StartGame");
        f.WaitForBoard();
        Assert.Equal(GuideStep.Tap, guide.Showing);

        // Tab through the level's free tiles and buttons until the ring is on the skip button, then Enter
        var focus = f.Engine.FindObjectOfType<KeyboardFocus>()!;
        for (int i = 0; i < 30 && focus.FocusedButton?.Name != GuideOverlay.SkipName; i++) f.Key(Key.Tab);
        Assert.Equal(GuideOverlay.SkipName, focus.FocusedButton?.Name);
        f.Key(Key.Enter);
        f.Frames(2);
        Assert.Null(guide.Showing);
        Assert.Equal(Enum.GetValues<GuideStep>(), GuideMemory.SeenSteps(f.Engine).Order());
        // the ring goes back to the board
        Assert.NotNull(focus.FocusedTile);

        f.Key(Key.Escape);
        f.Frames(3);
        f.Click("_Home");
        f.Frames(3);
        f.Click("OkButton");
        f.WaitFor("Setting", 3);
        f.Frames(3);
        f.Click("Setting");
        f.Wait(0.3);
        // after the mouse the first key shows the ring: on Back, not on the guide that would leave the screen
        f.Key(Key.Down);
        Assert.Equal("Back", focus.FocusedButton?.Name);
        f.Key(Key.Left);
        Assert.Equal("btnGuide", focus.FocusedButton?.Name);
        f.Key(Key.Enter);
        f.WaitForBoard();
        Assert.True(f.IsOpen(UConst.GamePlayPanel));
        Assert.False(f.IsOpen(UConst.StartPanel));
        Assert.False(f.IsOpen(UConst.SettingPanel));
        Assert.Equal((1, 1), (f.Board.world, f.Board.level));
        Assert.Equal(GuideStep.Tap, guide.Showing);
    }
}
