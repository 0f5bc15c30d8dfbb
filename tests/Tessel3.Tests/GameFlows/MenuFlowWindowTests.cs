/*
 * Plays one fixed session of a returning player headless and checks it twice: by the game's own
 * state as it is played, and by the pixels of a window run that repeats the script the session
 * wrote. Both tests begin with PrepareSave and hand each run its own copy of that folder, so that
 * what one run writes cannot reach another. PlayReturningPlayer then clicks through the session
 * and returns the live GameFlow, whose Script drives the window and whose Shots tell the pixel
 * checks where each element lies. The headless play therefore has to finish before the window run
 * starts.
 */
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A returning player in the real window: settings with music off, the start screen in Chinese and in
/// English by the language buttons, map → chapter → level, a store purchase during the level with its rising
/// message and the tool badge updated, and the play screen after the window is resized to a wide one.
/// The save comes from a headless run of the real save store, made for this machine's device id.
/// </summary>
public sealed class MenuFlowWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Goes to the headless flow and to the window run alike; with different seeds the tiles in the
    /// two runs would not match.
    /// </summary>
    private const int Seed = 3;
    /// <summary>
    /// Must cover the purchase of 100 during the level: 250 before it, 150 after.
    /// </summary>
    private const int Coins = 250;

    /// <summary>A data folder where consent was given and the player stands at 1 - 3 with some coins.</summary>
    private static void PrepareSave(string dataDir)
    {
        // Disposed when the method returns, so the game is shut down before a caller copies the
        // folder.
        using var f = new GameFlow(Seed, dataDir);
        f.StartUpAndAgree();
        // The session relies on this position: the start screen must read "1 - 3", Level3 must be
        // open and Level4 locked.
        f.Player.LevelUp(1, 3);
        f.Player.mPlayerData.coin = Coins;
        // The coins were written straight into the data object, so the save is asked for
        // explicitly before the flow ends.
        GameDataCtrl.I.Save(true, true, true);
    }

    private static void CopyFolder(string from, string to)
    {
        // Does nothing when the folder already exists. Only the files directly in the source are
        // copied, not its subfolders.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }

    private static string LabelOf(GameFlow f, string button) => f.Engine.Find(button)!.Find("Label")!.GetComponent<Text>()!.Value;

    /// <summary>
    /// One character of the main CJK block is enough, so a caption that mixes in digits or Latin
    /// letters still counts as Chinese.
    /// </summary>
    private static bool HasChinese(string s) => s.Any(c => c is >= '\u4e00' and <= '\u9fff');

    /// <summary>
    /// Returns the flow still running, because the callers go on to read its board, screen and
    /// shots; they must dispose it.
    /// </summary>
    private static GameFlow PlayReturningPlayer(string dataDir)
    {
        var f = new GameFlow(Seed, dataDir);
        try
        {
            f.StartUp();
            // Coins and position together prove that the prepared save was loaded and not a fresh
            // one started.
            Assert.Equal(Coins, f.Player.GetCoin());
            Assert.Equal("1 - 3", f.Engine.Find("Process")!.GetComponent<Text>()!.Value);

            f.Click("Setting");
            f.Frames(3);
            f.Screenshot("settings.png", "music", "sound");
            f.Click("music");
            f.Frames(2);
            Assert.False(SoundManager.Instance.MusicOpen);
            // The fallback is the open value, so a preference that was never written fails here
            // instead of passing as muted.
            Assert.Equal(SoundManager.SOUND_MUTE, f.Engine.Prefs.GetInt(UConst.Key_Music, SoundManager.SOUND_OPEN));
            Assert.True(SoundManager.Instance.SoundOpen);
            f.Screenshot("music-off.png", "music", "sound", "LangChinese", "LangEnglish", "LangChineseT", "Back");

            f.Click("LangChinese");
            f.Frames(2);
            f.Click("Back");
            f.Frames(3);
            Assert.False(f.IsOpen(UConst.SettingPanel));
            string zh = LabelOf(f, "StartGame");
            Assert.True(HasChinese(zh), $"the play button reads '{zh}' in Chinese");
            f.Screenshot("start-zh.png", "StartGame", "ToMap", "Shop");

            f.Click("Setting");
            f.Frames(3);
            f.Click("LangEnglish");
            f.Frames(2);
            f.Click("Back");
            f.Frames(3);
            string en = LabelOf(f, "StartGame");
            Assert.False(HasChinese(en), $"the play button reads '{en}' in English");
            f.Screenshot("start-en.png", "StartGame", "ToMap", "Shop");

            f.Click("ToMap");
            f.Frames(3);
            Assert.True(f.IsOpen(UConst.MapPanel));
            f.Screenshot("map.png", "Chapter1", "Chapter2");
            f.Click("Chapter1");
            f.Frames(3);
            Assert.True(f.IsOpen(UConst.MainPanel));
            // the front is level 3: level 4 and after are locked
            Assert.True(f.Engine.Find("Level3")!.GetComponent<Button>()!.Interactable);
            Assert.False(f.Engine.Find("Level4")!.GetComponent<Button>()!.Interactable);
            f.Screenshot("grid.png", "Level1", "Level3", "Level4");
            f.Click("Level3");
            f.WaitForBoard();
            Assert.False(f.IsOpen(UConst.MainPanel));
            Assert.False(f.IsOpen(UConst.MapPanel));
            Assert.Equal("Level 1 - 3", f.Engine.Find("_Level")!.GetComponent<Text>()!.Value);
            Assert.Equal(3, f.Board.CurrentLevel);
            f.Screenshot("level3.png", "undoNumber", "_Level");

            f.Click("_Shop");
            f.Frames(3);
            Assert.True(f.IsOpen(UConst.StorePanel));
            f.Screenshot("store.png", "Buy1", "AdCoin", "Back");
            f.Click("Buy1");
            // 250 - 100 leaves 150 coins, and the undo count stands at 2. No frames are asked for
            // after the click, so the purchase must have taken effect by the time it returns.
            Assert.Equal((Coins - 100, 2), (f.Player.GetCoin(), f.Player.GetUndo()));
            Assert.Equal("Purchase successful!", f.Engine.Find("Message")!.GetComponent<Text>()!.Value);
            // The shots depend on the message's timing: two frames in it is still rising, 0.3 s
            // later it is at rest and open, and after another 0.8 s it must be gone. A change to
            // its animation or hold means changing these waits too.
            f.Frames(2);
            f.Screenshot("message-rising.png", "Bubble");
            f.Wait(0.3);
            f.Screenshot("message-up.png", "Bubble");
            Assert.True(f.IsOpen(UConst.MessagePanel), "the message closed before its hold ended");
            f.Wait(0.8);
            Assert.False(f.IsOpen(UConst.MessagePanel));
            f.Click("Back");
            f.Frames(3);
            Assert.False(f.IsOpen(UConst.StorePanel));
            Assert.Equal("2", f.Engine.Find("undoNumber")!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
            // The same names serve both shots, because the window test looks up each element of
            // wide.png in badge.png as well; a name given to only the wide shot would throw there.
            var ui = new[] { "undoNumber", "_Level", "_Pause", "_Shop", "_Undo", "_Refresh", "_Hint" };
            f.Screenshot("badge.png", ui);

            f.Resize(1280, 720);
            f.Frames(5);
            f.Screenshot("wide.png", ui);
            // Adds the quit line, so it has to stay after the last action and screenshot.
            f.EndScript();
            return f;
        }
        catch
        {
            // The caller never receives the flow when a step fails, so it is released here.
            f.Dispose();
            throw;
        }
    }

    [Fact]
    public void ReturningPlayerSettingsLanguagesMapStoreAndResizeHeadless()
    {
        // The random part keeps runs at the same time out of each other's folders.
        var prep = Path.Combine(Path.GetTempPath(), "tessel3-flow-prep-" + Guid.NewGuid().ToString("N"));
        var played = prep + "-played";
        try
        {
            PrepareSave(prep);
            CopyFolder(prep, played);
            using var f = PlayReturningPlayer(played);
            Assert.Contains(GameDataCtrl.SaveName_qz, Directory.GetFiles(prep).Select(Path.GetFileName));
            // the wide window still shows every tile, the tray and the bars
            Assert.Equal((1280, 720), (f.Engine.Screen.Width, f.Engine.Screen.Height));
            Assert.All(f.LiveTiles, t => Assert.True(WorldInside(f, t.GetComponent<SpriteRenderer>()!.Bounds), $"tile at {t.Transform.Position} is cut off"));
            Assert.True(WorldInside(f, f.Board.Bar!.GetComponent<SpriteRenderer>()!.Bounds), "the tray is cut off");
        }
        finally
        {
            // The flow is declared inside the try, so it is disposed before its folder is deleted.
            // A folder that was never made, after an early failure, throws a kind of IOException
            // and is passed over, which keeps the first failure visible.
            foreach (var d in new[] { prep, played })
                try { Directory.Delete(d, true); } catch (IOException) { }
        }
    }

    private static bool WorldInside(GameFlow f, Aabb b)
    {
        var cam = Camera.Main!;
        // World y grows upwards and screen y downwards, so the top left corner on screen comes
        // from MinX and MaxY, and the bottom right one from MaxX and MinY.
        var a = cam.WorldToScreen(new Vector3(b.MinX, b.MaxY, 0), f.Engine.Screen);
        var c = cam.WorldToScreen(new Vector3(b.MaxX, b.MinY, 0), f.Engine.Screen);
        return new PixelRect(a.X, a.Y, c.X, c.Y).Inside(f.Engine.Screen.Width, f.Engine.Screen.Height);
    }

    [Fact]
    public void ReturningPlayerSettingsLanguagesMapStoreAndResizeInTheWindow()
    {
        // Without a display the test ends here and passes with nothing compared.
        if (!Desktop.WindowRun.DisplayAvailable(output)) return;
        using var w = new FlowWindow(output, "returning");
        var prep = Path.Combine(w.Dir, "prepared");
        PrepareSave(prep);
        CopyFolder(prep, Path.Combine(w.Dir, "headless"));
        // The window gets the save as prepared, not the headless copy, in which the coins are
        // spent and the music is off.
        CopyFolder(prep, w.DataDir);
        using var f = PlayReturningPlayer(Path.Combine(w.Dir, "headless"));
        output.WriteLine(f.Script);
        w.Run(f.Script, Seed);

        // the saved record was read by the window: no first start, no consent panel
        Assert.True(w.LogIndex("不是第一次进入游戏") >= 0, "the window did not read the prepared save");
        Assert.True(w.LogIndex("关卡: 3") >= 0);

        // music off: its switch changed, the sound switch did not
        var settings = w.Shot("settings.png");
        var musicOff = w.Shot("music-off.png");
        var s = f.Shots["music-off.png"];
        ShotCheck.SizeAndNotBlank(musicOff, s);
        Assert.True(ShotCheck.Changed(settings, musicOff, s.Ui["music"]) > 0.2f, "the music switch looks the same");
        Assert.True(ShotCheck.Changed(settings, musicOff, s.Ui["sound"]) < 0.02f, "the sound switch changed too");
        foreach (var name in s.Ui.Keys) Assert.True(s.Ui[name].Inside(540, 960), $"{name} at {s.Ui[name]} is outside the window");

        // Chinese, then English: the captions of the start screen's buttons change
        var zh = w.Shot("start-zh.png");
        var en = w.Shot("start-en.png");
        ShotCheck.SizeAndNotBlank(zh, f.Shots["start-zh.png"]);
        // Both pictures are compared within the rectangle of the English layout.
        foreach (var name in new[] { "StartGame", "ToMap", "Shop" })
            Assert.True(ShotCheck.Changed(zh, en, f.Shots["start-en.png"].Ui[name]) > 0.02f, $"'{name}' reads the same in both languages");

        ShotCheck.SizeAndNotBlank(w.Shot("map.png"), f.Shots["map.png"]);
        ShotCheck.SizeAndNotBlank(w.Shot("grid.png"), f.Shots["grid.png"]);
        var level3 = w.Shot("level3.png");
        ShotCheck.TilesAsDealt(level3, f.Shots["level3.png"], atLeast: 3);

        // the message rises into place: lower first, then at rest, over the store
        var store = w.Shot("store.png");
        var rising = f.Shots["message-rising.png"].Ui["Bubble"];
        var up = f.Shots["message-up.png"].Ui["Bubble"];
        // Screen y grows downwards, so the lower bubble has the larger Y0; it must lie more than 5
        // pixels below its resting place.
        Assert.True(rising.Y0 > up.Y0 + 5, $"the bubble was not lower while rising: {rising} then {up}");
        // store.png was taken just before the purchase and serves as the picture without a
        // message; each shot is compared at its own bubble's place.
        Assert.True(ShotCheck.Changed(store, w.Shot("message-rising.png"), rising) > 0.3f, "no message while rising");
        Assert.True(ShotCheck.Changed(store, w.Shot("message-up.png"), up) > 0.3f, "no message at rest");
        // white outlined text on the dark bubble
        Assert.True(ShotCheck.CountNear(w.Shot("message-up.png"), up, (255, 255, 255), 30) > 150, "the message text is not drawn");

        // the undo badge went from 1 to 2
        var badge = w.Shot("badge.png");
        var b = f.Shots["badge.png"];
        // level3.png shows the badge before the purchase, at the same window size, so one
        // rectangle fits both pictures.
        Assert.True(ShotCheck.Changed(level3, badge, b.Ui["undoNumber"]) > 0.03f, "the undo badge looks the same after the purchase");
        ShotCheck.TilesAsDealt(badge, b, atLeast: 3);

        // the wide window: everything inside, tiles as dealt, the buttons drawn where the layout put them
        var wide = w.Shot("wide.png");
        var wf = f.Shots["wide.png"];
        ShotCheck.SizeAndNotBlank(wide, wf);
        ShotCheck.TilesAsDealt(wide, wf, atLeast: 3);
        foreach (var t in wf.Tiles)
            Assert.True(new PixelRect(t.Centre.X - t.Size / 2, t.Centre.Y - t.Size / 2, t.Centre.X + t.Size / 2, t.Centre.Y + t.Size / 2).Inside(1280, 720),
                $"a tile at {t.Centre} is cut off");
        // the tray: inside, and drawn in its own blue where the layout put it
        Assert.True(wf.Tray is { } tray && tray.Inside(1280, 720), $"the tray at {wf.Tray} is cut off");
        var (tr, tg, tb) = ShotCheck.Mean(wide, wf.Tray!.Value, keep: 0.6f);
        Assert.True(tb > tr + 60, $"no blue tray where the layout put it: ({tr:0},{tg:0},{tb:0})");
        foreach (var name in wf.Ui.Keys)
        {
            Assert.True(wf.Ui[name].Inside(1280, 720), $"{name} at {wf.Ui[name]} is outside the wide window");
            // The element may have another place and size in the wide window, so mean colours are
            // compared instead of single pixels.
            var (r1, g1, b1) = ShotCheck.Mean(badge, b.Ui[name]);
            var (r2, g2, b2) = ShotCheck.Mean(wide, wf.Ui[name]);
            // The limit is on the sum over the three channels: (200,180,90) against (180,170,70)
            // gives 20 + 10 + 20 = 50 and passes, while 30 in each channel gives 90 and fails.
            Assert.True(Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) < 90,
                $"{name} looks different in the wide window: ({r1:0},{g1:0},{b1:0}) then ({r2:0},{g2:0},{b2:0})");
        }
    }
}
