using Tessel3.Platform;
using Tessel3.Tests.GameFlows;
using Tessel3.Tests.Progress;

namespace Tessel3.Tests.Startup;

public class SaveFailureTests
{
    [Fact]
    public void The_first_failed_save_tells_the_player_once_with_the_folder_and_every_failure_is_logged()
    {
        using var dir = new TempFolder();
        // a folder where the save file should go: no save can land, as in a folder that cannot be written
        Directory.CreateDirectory(dir.File(GameDataCtrl.SaveName_qz));
        using var f = new GameFlow(3, dir.Path);
        f.Host.FailOnError = false;
        f.WaitFor("StartGame", 5);
        f.Frames(2);

        var box = Assert.Single(f.Engine.FindObjectsOfType<MessageBoxUI>());
        Assert.True(box.IsShow());
        Assert.True(Tessel3.Localization.Instance.TryGetString(GameManager.SaveFailedKey, out _));
        Assert.Equal(Tessel3.Localization.Instance.GetFormatString(GameManager.SaveFailedKey, dir.Path), box.contentText!.Value);
        Assert.Contains(dir.Path, box.contentText.Value);
        var errors = f.Host.TakeErrors();
        Assert.Single(errors, e => e.StartsWith($"Save file \"{dir.File(GameDataCtrl.SaveName_qz)}\" could not be written", StringComparison.Ordinal));

        // a later failure is logged again, but the player is not told twice
        GamePlayerData.I.GetCoin(5);
        GameDataCtrl.I.Save(true, true, true);
        f.Frames(2);
        Assert.Contains("could not be written", Assert.Single(f.Host.TakeErrors()));
        Assert.Single(f.Engine.FindObjectsOfType<MessageBoxUI>());

        f.Click("OkButton");
        Assert.False(box.IsShow());
        // the start screen works on: the record of this run is still there
        Assert.Equal(5, GamePlayerData.I.GetCoin());
    }
}
