/*
 * Checks that the first start writes a starting record and opens the start screen, and that a
 * second start on the same folder finds that record again. StartGame registers the templates and
 * the "Game" scene, loads it and steps a few frames. The test calls it twice with one folder and
 * tells the two starts apart by the log lines, which a sink collects.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3.Tests.Startup;

/// <summary>
/// The start-up of the game scene, composed here from the managers it carries. The start screen is a small
/// stand-in registered under its panel name until the game's own scene composition exists.
/// </summary>
public class FirstStartTests
{
    private sealed class StandInStartPanel : BaseUIPanel { }

    private static HeadlessHost StartGame(string folder)
    {
        var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots, DataFolder = folder });
        var engine = host.Engine;
        StartupTemplates.Register(engine.Resources);
        if (!engine.Resources.HasTemplate(UConst.UIDefaultPath + UConst.StartPanel))
            engine.Resources.Register(UConst.UIDefaultPath + UConst.StartPanel, new Template(UConst.StartPanel, e =>
            {
                var o = new SceneObject(e, UConst.StartPanel);
                o.AddComponent<RectTransform>().Stretch();
                o.AddComponent<StandInStartPanel>();
                return o;
            }));
        // The scene is built in dependency order: UI root, managers, then the two singletons,
        // which are touched so that they exist before GameManager is added.
        engine.RegisterScene("Game", e =>
        {
            UiSetup.CreateUiRoot(e);
            StartupSetup.AddManagers(e);
            _ = SoundManager.Instance;
            _ = GamePlayerData.I;
            new SceneObject(e, "GameManager").AddComponent<GameManager>();
        });
        engine.LoadSceneNow("Game");
        host.StepFrames(3);
        return host;
    }

    [Fact]
    public void FirstStartSavesTheStartingRecordAndOpensTheStartScreen()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tessel3-first-" + Guid.NewGuid().ToString("N"));
        var lines = new List<string>();
        // Log lines may arrive from more than one thread, hence the lock around the list.
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        try
        {
            using (var host = StartGame(folder))
            {
                // The logged line says that the game is entered for the first time; its
                // counterpart below says the opposite.
                Assert.Contains("第一次进入游戏啊啊啊啊啊啊", lines);
                Assert.True(File.Exists(Path.Combine(folder, GameDataCtrl.SaveName_qz)));
                Assert.NotNull(host.Engine.Find(UConst.StartPanel));
                Assert.True(SoundManager.Instance.musicChannel!.IsPlaying);
                Assert.Equal("BGM1", Path.GetFileNameWithoutExtension(SoundManager.Instance.musicChannel.Clip!.Name));
                // the consent panel is up over the start screen: nothing waits for it
                Assert.True(host.Engine.FindObjectOfType<PrivacyUI>()!.IsShow());
            }
            // Emptied between the starts, so that the lines checked next can only come from the
            // second one.
            lines.Clear();
            using (var again = StartGame(folder))
            {
                Assert.Contains("不是第一次进入游戏", lines);
                Assert.Contains("关卡: 1", lines);
                var record = GamePlayerData.I.mPlayerData;
                // The starting record: level 1 of chapter 1, no coins, and one each of undo,
                // shuffle and hint.
                Assert.Equal((1, 1, 0, 1, 1, 1), (record.level, record.chapter, record.coin, record.undo, record.shuffle, record.hint));
                Assert.Equal(new[] { 0 }, record.stars);
                Assert.NotNull(again.Engine.Find(UConst.StartPanel));
            }
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
