using System.Numerics;
using Tessel3.Platform;
using Tessel3.Tests.Desktop;
using Tessel3.UI;
using Xunit.Abstractions;

namespace Tessel3.Tests.GameFlows;

/// <summary>
/// A level made from scratch in the editor, by mouse and by keys: saved under a typed name, opened again from
/// the list of made levels, played on the real board and won, back in the editor as it was. Played headless
/// first; the window repeats the script and its screenshots are judged against the headless game.
/// </summary>
public sealed class EditorFlowWindowTests(ITestOutputHelper output)
{
    private const string Name = "castle";

    /// <summary>Where the headless game drew the edited layer's tiles at a screenshot, in window pixels.</summary>
    private readonly Dictionary<string, List<Vector2>> _edited = new();

    private static EditorPanel Editor(GameFlow f) => (EditorPanel)CanvasManager.IsSpecificPanelShown(UConst.EditorPanel)!;

    private void Shot(GameFlow f, string file, params string[] ui)
    {
        f.Screenshot(file, ui);
        var editor = Editor(f);
        var camera = Camera.Main!;
        // the cursor's tint lies over the tile under it
        _edited[file] = editor.Level.Layers[editor.EditedLayer].Placed.Where(p => p != editor.Grid.Cursor)
            .Select(p => { var s = camera.WorldToScreen(new Vector3(p.WorldX, p.WorldY, 0), f.Engine.Screen); return new Vector2(s.X, s.Y); }).ToList();
    }

    private GameFlow MakeSaveReopenPlayWin(int seed, string dataDir)
    {
        var f = new GameFlow(seed, dataDir);
        try
        {
            f.StartUpAndAgree();
            f.Click("MyLevels");
            f.Frames(3);
            Assert.True(f.IsOpen(UConst.MyLevelsPanel));
            Assert.True(f.Engine.Find("_Empty")!.ActiveSelf);
            f.Click("_NewLevel");
            f.Frames(2);
            var editor = Editor(f);
            Assert.Equal(0, editor.Level.TileCount);

            // the bottom layer by mouse, mirrored: three clicks, six tiles in a row
            f.Click("_Mirror");
            foreach (var x in new[] { 0.5f, 1.5f, 2.5f }) f.PressWorld(x, 0f);
            Assert.Equal(6, editor.Level.TileCount);
            Assert.Contains("6 tiles", f.Engine.Find("_Count")!.GetComponent<Text>()!.Value);

            // the top layer by keys, not mirrored: the cursor is where the last click was; the first key shows the ring
            f.Key(Key.N);
            f.Key(Key.M);
            f.Key(Key.Down);
            f.Key(Key.Enter);
            f.Key(Key.Left);
            f.Key(Key.Enter);
            f.Key(Key.Left);
            f.Key(Key.Enter);
            Assert.Equal(new[] { new GridPoint(5, 0), new GridPoint(3, 0), new GridPoint(1, 0) }, editor.Level.Layers[1].Placed);
            // half a tile up, so that it lies over half the row below
            f.Key(Key.I);
            Assert.Equal(new GridPoint(0, 1), editor.Level.Layers[1].Offset);
            Assert.Equal(9, editor.Level.TileCount);
            Assert.Equal(6, BoardShape.FreeCount(editor.Level));
            Assert.Equal(EditorPanel.ReadyColor, f.Engine.Find("_Problems")!.GetComponent<Text>()!.Color);
            // a tile too many says what is wrong, and undo takes it back
            f.Key(Key.Left);
            f.Key(Key.Enter);
            Assert.Contains("10 tiles: tiles go in threes", f.Engine.Find("_Problems")!.GetComponent<Text>()!.Value);
            Shot(f, "editor-problem.png", "_Problems", "_EditorName");
            f.Key(Key.Z);
            Assert.Equal(9, editor.Level.TileCount);
            Shot(f, "editor.png", "_Layer", "_Count", "_Problems", "_Difficulty", "_Help", "_Save", "_EditorPlay");

            // saved under a typed name
            f.Key(Key.S);
            Assert.True(editor.nameEntry!.Active);
            for (int i = 0; i < "My level".Length; i++) f.Key(Key.Backspace);
            foreach (var c in Name) f.Key(Key.A + (c - 'a'));
            f.Key(Key.Enter);
            Assert.Equal(Name, editor.SavedName);
            Assert.False(editor.Dirty);
            string file = Path.Combine(dataDir, MyLevels.FolderName, Name + ".json");
            Assert.Equal(EditorLevelText.ToText(editor.Level), File.ReadAllText(file));

            // the start screen, the list, and the level opened again from it
            f.Key(Key.Escape);
            f.Frames(2);
            Assert.True(f.IsOpen(UConst.StartPanel));
            f.Click("MyLevels");
            f.Frames(3);
            Assert.Equal(Name, f.Engine.Find("RowName1")!.GetComponent<Text>()!.Value);
            f.Screenshot("mylevels.png", "RowName1", "RowPlay1", "_NewLevel");
            f.Click("RowEdit1");
            f.Frames(2);
            editor = Editor(f);
            Assert.Equal((Name, 9, 2), (editor.SavedName, editor.Level.TileCount, editor.Level.Layers.Count));

            // played on the real board, won, and back in the editor as it was
            var before = EditorLevelText.ToText(editor.Level);
            f.Click("_EditorPlay");
            f.WaitForBoard();
            Assert.Equal(9, f.LiveTiles.Count());
            Assert.Equal(6, f.FreeTiles().Count);
            f.Screenshot("editor-play.png", "_MadeName", "_MadeBack");
            f.PlayToWin();
            f.Wait(0.6);
            Assert.True(f.IsOpen(UConst.MadeLevelWinPanel));
            Assert.Equal(0, f.Player.GetCoin());
            f.Screenshot("editor-won.png", "_Again", "_EndBack");
            f.Click("_EndBack");
            f.Frames(2);
            Assert.Same(editor, Editor(f));
            Assert.Equal(before, EditorLevelText.ToText(editor.Level));
            Assert.False(f.Board.IsPlaying());
            Shot(f, "editor-back.png", "_EditorName");
            f.EndScript();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    [Fact]
    public void ALevelMadeFromScratchIsSavedReopenedPlayedAndWonHeadless()
    {
        string data = Directory.CreateTempSubdirectory("tessel3-editor-flow-").FullName;
        try
        {
            using var f = MakeSaveReopenPlayWin(5, data);
            Assert.Contains(f.Lines, l => l.StartsWith("level 1: won", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void ALevelMadeFromScratchIsSavedReopenedPlayedAndWonInTheWindow()
    {
        if (!WindowRun.DisplayAvailable(output)) return;
        using var w = new FlowWindow(output, "editor");
        string headlessData = Directory.CreateTempSubdirectory("tessel3-editor-flow-").FullName;
        GameFlow f;
        try { f = MakeSaveReopenPlayWin(5, headlessData); }
        finally { Directory.Delete(headlessData, recursive: true); }
        using (f)
        {
            output.WriteLine(f.Script);
            w.Run(f.Script, f.Seed);
        }
        Assert.True(File.Exists(Path.Combine(w.DataDir, MyLevels.FolderName, Name + ".json")), "the window run saved no level");

        foreach (var shot in new[] { "editor.png", "editor-problem.png", "editor-back.png" })
        {
            var png = w.Shot(shot);
            ShotCheck.SizeAndNotBlank(png, f.Shots[shot]);
            // every tile of the edited layer shows its cream face where the headless editor drew it
            foreach (var at in _edited[shot])
            {
                var (r, g, b) = ShotCheck.Mean(png, new PixelRect(at.X - 8, at.Y - 8, at.X + 8, at.Y + 8));
                Assert.True(r > 220 && g > 210 && b > 180, $"{shot}: the tile at {at} is ({r:0},{g:0},{b:0})");
            }
        }
        // the problem line is red while a tile is too many, green once the level is ready
        var problem = f.Shots["editor-problem.png"].Ui["_Problems"];
        Assert.True(ShotCheck.CountNear(w.Shot("editor-problem.png"), problem, (0xa8, 0x28, 0x21), 60) > 30, "no red problem line");
        Assert.True(ShotCheck.CountNear(w.Shot("editor.png"), f.Shots["editor.png"].Ui["_Problems"], (0x23, 0x6b, 0x23), 60) > 30, "no green ready line");
        ShotCheck.SizeAndNotBlank(w.Shot("mylevels.png"), f.Shots["mylevels.png"]);
        ShotCheck.TilesAsDealt(w.Shot("editor-play.png"), f.Shots["editor-play.png"], atLeast: 6);
        ShotCheck.SizeAndNotBlank(w.Shot("editor-won.png"), f.Shots["editor-won.png"]);
    }

    private static readonly string[] LongNames = { new('W', LevelName.MaxLength), new('短', LevelName.MaxLength) };

    /// <summary>The list with two names of the greatest length, the widest Latin and the full-width, then the editor on the first.</summary>
    private static void WriteLongNames(string dataDir)
    {
        var store = new MyLevels(dataDir);
        Directory.CreateDirectory(store.Folder);
        foreach (var name in LongNames.Append("castle"))
            File.WriteAllText(store.PathOf(name), "{\"p\":[0,0,0,4],\"l\":[{\"p\":[0,0,0],\"t\":[[-100,0,0],[0,0,0],[100,0,0]]}]}");
    }

    private static GameFlow ListLongNames(string dataDir, int width, int height, string shot)
    {
        WriteLongNames(dataDir);
        var f = new GameFlow(3, dataDir, width, height);
        try
        {
            f.StartUpAndAgree();
            f.Click("MyLevels");
            f.Frames(8);
            for (int row = 2; row <= 3; row++)
            {
                var label = f.Engine.Find("RowName" + row)!.GetComponent<Text>()!;
                Assert.EndsWith(TextMetrics.Ellipsis, label.Value);
                Assert.StartsWith(LongNames[row - 2][..8], label.Value);
                Assert.InRange(TextMetrics.Measure(label.Value, label.FontSize), 0, MyLevelsTemplate.NameWidth);
            }
            Assert.Equal("castle", f.Engine.Find("RowName1")!.GetComponent<Text>()!.Value);
            var facts = f.Screenshot(shot, "RowName2", "RowName3", "RowPlay2", "RowPlay3", "RowRename2");
            foreach (var row in new[] { "2", "3" })
                Assert.True(facts.Ui["RowName" + row].X1 < facts.Ui["RowPlay" + row].X0, $"row {row}'s name reaches its buttons");
            f.Click("RowEdit2");
            f.Frames(3);
            Assert.Equal(LongNames[0], f.Engine.Find("_EditorName")!.GetComponent<Text>()!.Value);
            f.Screenshot("editor-" + shot, "_EditorName");
            f.EndScript();
            return f;
        }
        catch
        {
            f.Dispose();
            throw;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    public void ALongNameIsCutShortBeforeTheRowsButtonsAndShownWholeInTheEditor(int width, int height)
    {
        if (!WindowRun.DisplayAvailable(output)) return;
        using var w = new FlowWindow(output, $"long-names-{width}");
        string shot = $"long-names-{width}x{height}.png";
        string headlessData = Directory.CreateTempSubdirectory("tessel3-long-names-").FullName;
        GameFlow f;
        try { f = ListLongNames(headlessData, width, height, shot); }
        finally { Directory.Delete(headlessData, recursive: true); }
        using (f)
        {
            WriteLongNames(w.DataDir);
            w.Run(f.Script, f.Seed, $"{width}x{height}");
        }
        var png = w.Shot(shot);
        var ui = f.Shots[shot].Ui;
        var dark = (0x5a, 0x3a, 0x1c);
        foreach (var row in new[] { "2", "3" })
        {
            var name = ui["RowName" + row];
            var play = ui["RowPlay" + row];
            Assert.True(ShotCheck.CountNear(png, name, dark, 50) > 40, $"row {row}: no name drawn in {name}");
            // between the end of the name's place and the buttons lies only the row
            var gap = new PixelRect(name.X1, name.Y0, play.X0, name.Y1);
            Assert.True(ShotCheck.CountNear(png, gap, dark, 50) == 0, $"row {row}: the name runs on into {gap}");
        }
        ShotCheck.SizeAndNotBlank(w.Shot("editor-" + shot), f.Shots["editor-" + shot]);
    }
}
