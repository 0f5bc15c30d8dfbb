using Tessel3.Platform;
using Tessel3.Tests.GameFlows;

namespace Tessel3.Tests.Audio;

/// <summary>The sounds of a button, a tap, a match, a win and a loss, played through the sound manager under its switch.</summary>
public class GameSoundsTests
{
    private static List<AudioChannel> Playing(string clip) =>
        SoundManager.Instance.audioChannels.Where(c => c.IsPlaying && c.Clip?.Name == clip).ToList();

    [Fact]
    public void Buttons_taps_matches_and_the_win_sound_and_the_switch_mutes_them()
    {
        using var f = new GameFlow(seed: 5);
        f.StartUpAndAgree();
        // the click on "agree" took a channel for its sound (short enough to have ended since)
        Assert.Contains(SoundManager.Instance.audioChannels, c => c.Clip?.Name == UConst.Audio_Button);

        f.Click("StartGame");
        f.WaitForBoard();
        bool burst = false, matched = false;
        for (int taps = 0; !f.Board.AlreadyWon && taps < 200; taps++)
        {
            var free = f.FreeTiles();
            if (free.Count == 0) { f.Wait(0.2); continue; }
            var tray = f.TrayPictures();
            var pick = free.OrderByDescending(o => tray.Count(s => s == StackInBoard.PictureOf(o))).First();
            f.Host.PressWorld(pick.Transform.Position.X, pick.Transform.Position.Y);
            Assert.NotEmpty(Playing(UConst.Audio_Tap));
            for (int i = 0; i < 14; i++)
            {
                f.Host.StepFrame();
                matched |= Playing(UConst.Audio_Match).Count > 0;
                burst |= f.Engine.Find("MatchBurst") is not null;
            }
        }
        Assert.True(f.Board.AlreadyWon);
        Assert.True(matched && burst, $"match sound {matched}, sparkles {burst}");
        Assert.True(f.Host.StepUntil(() => Playing(UConst.Audio_Win).Count > 0, 2f));

        SoundManager.Instance.StopSound();
        f.WaitForCardButtons();
        f.Click("_Back");
        var button = Assert.Single(Playing(UConst.Audio_Button));
        Assert.True(button.Mute);
    }
}
