/*
 * Runs the whole game without a window and drives the editor by keys, clicks and presses on the
 * board, checking both the level behind the panel and the labels a player reads. Open starts the
 * game on the test's own data folder, passes the edit setting and clicks the privacy dialog away.
 * Frames pass when a test asks for them, while difficulty is measured on other threads; the tests
 * of the meter therefore swap in gated player models and wait with a limit in real time.
 */
using Tessel3.Platform;
using Tessel3.Tests.GameFlows;
using Tessel3.UI;

namespace Tessel3.Tests.Editor;

/// <summary>The editor screen in the whole game, headless, opened as "--edit" opens it.</summary>
public sealed class EditorPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty folder. Dispose
    /// runs after the test method, when its game has been disposed.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("tessel3-editor-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// With failOnError false the game may report errors without failing the test, which then has
    /// to collect them with TakeErrors.
    /// </summary>
    private GameFlow Open(string edit = "", bool failOnError = true)
    {
        var f = new GameFlow(11, _data, options: new Dictionary<string, string> { [EditorStart.EditSetting] = edit });
        f.Host.FailOnError = failOnError;
        f.WaitFor("PrivacyOK", 5);
        f.Frames(3);
        f.Click("PrivacyOK");
        f.Frames(3);
        return f;
    }

    /// <summary>
    /// Looked up at each use. A test that keeps the result in a variable goes on with the same
    /// panel object while other panels open over it.
    /// </summary>
    private static EditorPanel Editor => (EditorPanel)CanvasManager.IsSpecificPanelShown(UConst.EditorPanel)!;

    private static string Label(GameFlow f, string name) => f.Engine.Find(name)!.GetComponent<Text>()!.Value;

    /// <summary>A player model that wins deal d when d's seed is odd, and waits at a gate before each deal.</summary>
    private sealed class GatedPlayer(string name) : IDealPlayer
    {
        /// <summary>
        /// Written by the measuring threads and read by the test's own, hence the interlocked count
        /// and the volatile read.
        /// </summary>
        private int _played;
        public ManualResetEventSlim Gate { get; } = new(true);
        public string Name => name;
        public int Played => Volatile.Read(ref _played);
        public Func<int, DealReport> Prepare(string text, int level) => seed =>
        {
            // A deal held here is not yet in Played; it is counted once the gate opens.
            Gate.Wait();
            Interlocked.Increment(ref _played);
            // The 4 open pictures are the "opening 4.0" that the difficulty label shows.
            return new DealReport(seed % 2 == 1, 4);
        };
    }

    [Fact]
    public void Edit_L_opens_a_copy_of_the_campaign_level_unsaved_with_its_number_and_pictures()
    {
        using var f = Open("120");
        var e = Editor;
        string text = File.ReadAllText(Path.Combine(TestPaths.Data, "levels", "120.json"));
        Assert.Equal(LevelReader.Read(text, 120).Level!.tiles.Count, e.Level.TileCount);
        // The level comes from the campaign and not from the player's files, so it has no saved
        // name and counts as changed from the start.
        Assert.Equal((120, null, true), (e.Level.Number, e.SavedName, e.Dirty));
        Assert.Equal("Level 120 · 10 pictures", Label(f, "_Number"));
        Assert.Equal("New level *", Label(f, "_EditorName"));

        f.Key(Key.U);
        Assert.Equal("Level 121 · 10 pictures", Label(f, "_Number"));
        // 21 steps down from 121 give 100, the last number with 10 pictures; one more step shows
        // that the picture count follows the number.
        for (int i = 0; i < 21; i++) f.Key(Key.D);
        Assert.Equal("Level 100 · 10 pictures", Label(f, "_Number"));
        f.Key(Key.D);
        Assert.Equal("Level 99 · 9 pictures", Label(f, "_Number"));
        // the campaign's own level is untouched
        Assert.Equal(text, LevelManager.Instance.levelDatas[119]);
    }

    [Theory]
    [InlineData("99999", "--edit 99999: the game has no such level")]
    [InlineData("3 --screenshot x.png", "--edit needs a level number from 1, got '3 --screenshot x.png'")]
    public void A_value_no_level_has_opens_a_new_level_and_says_why(string edit, string line)
    {
        // Both rows report an error on purpose, so the host must not fail the test for it.
        using var f = Open(edit, failOnError: false);
        Assert.Equal((0, null), (Editor.Level.TileCount, Editor.SavedName));
        // Exactly one line is expected. In the second row the whole value is refused, and not read
        // as 3 from its first character.
        Assert.Equal(new[] { line }, f.Host.TakeErrors());
    }

    [Fact]
    public void Layer_keys_select_add_move_shift_and_remove_and_undo_redo_step_through_them()
    {
        using var f = Open();
        var e = Editor;
        f.PressWorld(0, 0);
        f.Key(Key.N);
        // Overlaps the tile at (0, 0) by a quarter, which is allowed because that tile is in
        // another layer.
        f.PressWorld(0.5f, 0.5f);
        f.PressWorld(-1.5f, 0.5f);
        // The new layer is the edited one at once. EditedLayer counts from 0, the label from 1.
        Assert.Equal((2, 1), (e.Level.Layers.Count, e.EditedLayer));
        Assert.StartsWith("Layer 2 of 2", Label(f, "_Layer"));

        f.Key(Key.Q);
        Assert.Equal(0, e.EditedLayer);
        Assert.StartsWith("Layer 1 of 2 · offset 0, 0 · 1 tiles", Label(f, "_Layer"));
        f.Key(Key.L);
        f.Key(Key.L);
        // Two presses of L move the layer two half tiles, which the label gives as +1 whole tile.
        Assert.Equal(new GridPoint(2, 0), Assert.Single(e.Level.Layers[0].Placed));
        Assert.StartsWith("Layer 1 of 2 · offset +1, 0", Label(f, "_Layer"));
        // Shift+E raises the edited layer above the other
        f.Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, Key.LeftShift));
        // Shift is still down from the event queued above, so this E moves the layer instead of
        // selecting another.
        f.Key(Key.E);
        f.Engine.Input.Enqueue(new InputEvent(InputKind.KeyUp, default, Key.LeftShift));
        // One frame takes in the release; without it the keys below might still count as shifted.
        f.Frames(1);
        // The selection goes with the layer that was moved, so X then removes that one and its
        // single tile: 3 tiles become 2.
        Assert.Equal(1, e.EditedLayer);
        Assert.Single(e.Level.Layers[1].Tiles);
        f.Key(Key.X);
        Assert.Equal(2, e.Level.TileCount);

        f.Key(Key.Z);
        Assert.Equal(3, e.Level.TileCount);
        // The first undo brought the removed layer back; this one undoes the move, so the single
        // tile is in the bottom layer again.
        f.Key(Key.Z);
        Assert.Single(e.Level.Layers[0].Tiles);
        f.Key(Key.Y);
        // Two redos repeat the move and the removal, in that order.
        f.Key(Key.Y);
        Assert.Equal(2, e.Level.TileCount);
        // a click on the layer's tile takes it away; beside the board nothing happens
        f.PressWorld(0.6f, 0.4f);
        // The point (0.6, 0.4) lies on the tile at (0.5, 0.5), so that tile goes and the one at
        // (-1.5, 0.5) is left.
        Assert.Equal(1, e.Level.TileCount);
        f.PressWorld(0f, 6.5f);
        Assert.Equal(1, e.Level.TileCount);
        Assert.Empty(f.Engine.Toasts.History);
    }

    [Fact]
    public void The_deal_order_key_rewrites_the_layers_order_in_the_saved_text()
    {
        using var f = Open();
        var e = Editor;
        foreach (var x in new[] { -1f, 0f, 1f }) f.PressWorld(x, 0);
        f.Key(Key.N);
        foreach (var x in new[] { -1f, 0f, 1f }) f.PressWorld(x, 1);
        string topDown = EditorLevelText.ToText(e.Level);
        f.Key(Key.T);
        Assert.Contains("deal bottom up", Label(f, "_Count"));
        // The text is the proof that the key did more than change the label: the layers are
        // written in the other order.
        string bottomUp = EditorLevelText.ToText(e.Level);
        Assert.NotEqual(topDown, bottomUp);
        // the same board, dealt in the other order
        Assert.Equal(LevelReader.Read(topDown, 1).Level!.tiles.Select(t => (t.x, t.y, t.z)).Order(),
            LevelReader.Read(bottomUp, 1).Level!.tiles.Select(t => (t.x, t.y, t.z)).Order());
        f.Key(Key.T);
        // The second press gives back the very same text, so the key turns between two orders for
        // a level made here.
        Assert.Equal(topDown, EditorLevelText.ToText(e.Level));
    }

    [Fact]
    public void A_saved_level_is_renamed_with_its_file_and_leaving_with_changes_asks_first()
    {
        using var f = Open();
        var e = Editor;
        foreach (var x in new[] { -1f, 0f, 1f }) f.PressWorld(x, 0);
        f.Key(Key.S);
        // Accepts the name the field proposes, "My level"; nothing has been typed.
        f.Key(Key.Enter);
        Assert.Equal("My level", e.SavedName);
        Assert.Equal("Saved as \"My level\" in my levels.", f.Engine.Toasts.History[^1]);
        f.Key(Key.R);
        f.Key(Key.Space);
        // The field opens with the current name, so a space and a 2 make "My level 2" of it.
        f.Key(Key.Digit2);
        f.Key(Key.Enter);
        Assert.Equal("My level 2", e.SavedName);
        // One file is left: the rename moved the old one and did not write a second beside it.
        Assert.Equal(new[] { "My level 2.json" }, Directory.GetFiles(e.Store.Folder).Select(Path.GetFileName));
        Assert.False(e.Dirty);

        f.PressWorld(2, 2);
        Assert.True(e.Dirty);
        Assert.Equal("My level 2 *", Label(f, "_EditorName"));
        f.Key(Key.Escape);
        f.Frames(2);
        Assert.NotNull(ConfirmDialog.Shown);
        // Cancel keeps the editor open with its changes; the same question answered with OK leads
        // to the start panel.
        f.Click("CancelButton");
        f.Frames(2);
        Assert.True(f.IsOpen(UConst.EditorPanel));
        f.Key(Key.Escape);
        f.Frames(2);
        f.Click("OkButton");
        f.Frames(2);
        Assert.True(f.IsOpen(UConst.StartPanel));
        Assert.False(f.IsOpen(UConst.EditorPanel));
    }

    [Fact]
    public void A_made_level_with_stacked_tiles_is_edited_and_saved_without_losing_one_and_one_off_the_grid_says_so()
    {
        // Six tiles on three places in the top layer and three in the bottom one, nine in all, of
        // which 3 are stacked.
        const string stacked = "{\"p\":[0,0,0,4],\"l\":[{\"p\":[0,0,-100],\"t\":[[0,100,0],[0,100,0],[100,0,0],[-100,0,0],[-100,0,0],[-100,0,0]]},"
            + "{\"p\":[50,-50,0],\"t\":[[0,0,0],[100,0,0],[-200,0,0]]}]}";
        const string offGrid = "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[-130,0,0],[130,0,0],[0,200,0]]}]}";
        var store = new MyLevels(_data);
        Directory.CreateDirectory(store.Folder);
        // The names sort in this order, which makes the stack row 1 of the list and the other row
        // 2.
        File.WriteAllText(store.PathOf("a stack"), stacked);
        File.WriteAllText(store.PathOf("b off"), offGrid);
        using var f = Open();
        f.Key(Key.O);
        f.Frames(3);
        f.Click("RowEdit1");
        f.Frames(2);
        var e = Editor;
        // Opened without a change, so the level is not marked as changed and no toast appears.
        Assert.Equal(("a stack", 9, false), (e.SavedName, e.Level.TileCount, e.Dirty));
        Assert.Contains("3 tiles lie under another", Label(f, "_Problems"));
        Assert.Empty(f.Engine.Toasts.History);

        // a change and its undo, then a save: every tile of the file is still there, and plays as before
        f.PressWorld(3, 3);
        f.Key(Key.Z);
        // No name is asked for here: the level was opened from a file, so S writes straight back
        // to it.
        f.Key(Key.S);
        Assert.Equal("Saved as \"a stack\" in my levels.", f.Engine.Toasts.History[^1]);
        // The file now holds the editor's own way of writing the level. That may differ from the
        // text it had, so the next check compares the boards as the game reads them.
        Assert.Equal(EditorLevelText.ToText(e.Level), File.ReadAllText(store.PathOf("a stack")));
        var board = (string text) => LevelReader.Read(text, 4).Level!.tiles.Select(t => (t.x, t.y, t.z));
        Assert.Equal(board(stacked), board(File.ReadAllText(store.PathOf("a stack"))));

        f.Key(Key.O);
        f.Frames(3);
        f.Click("RowEdit2");
        f.Frames(2);
        // Moving tiles onto the grid is a change in itself, so the level is marked as changed
        // before any edit.
        Assert.Equal(("b off", true), (Editor.SavedName, Editor.Dirty));
        Assert.Equal("\"b off\" opened changed: 2 tiles moved onto the editor's half-tile places. Saving keeps the change.", f.Engine.Toasts.History[^1]);
        // Opening alone does not write: the file keeps its text off the grid until the player
        // saves.
        Assert.Equal(offGrid, File.ReadAllText(store.PathOf("b off")));
    }

    [Fact]
    public void Saving_or_naming_after_a_name_whose_numbers_are_all_taken_says_so_in_one_line_and_writes_nothing()
    {
        var store = new MyLevels(_data);
        Directory.CreateDirectory(store.Folder);
        File.WriteAllText(store.PathOf("row"), "taken");
        // "row" has no number and the others run from 2, which makes MaxNumbered files together.
        for (int i = 2; i <= MyLevels.MaxNumbered; i++) File.WriteAllText(store.PathOf($"row {i}"), "taken");
        using var f = Open();
        var e = Editor;
        foreach (var x in new[] { -1f, 0f, 1f }) f.PressWorld(x, 0);
        // Opens the field with the given key, clears the proposed name with 12 backspaces, more
        // than it has letters, and types "row". The letter keys follow one another, so r is Key.A
        // + 17.
        void Type(Key action)
        {
            f.Key(action);
            for (int i = 0; i < 12; i++) f.Key(Key.Backspace);
            foreach (var c in "row") f.Key(Key.A + (c - 'a'));
            f.Key(Key.Enter);
        }
        Type(Key.S);
        string none = $"no name is free: \"row\" and \"row 2\" to \"row {MyLevels.MaxNumbered}\" are all taken";
        Assert.Equal("Not saved: " + none, f.Engine.Toasts.History[^1]);
        Type(Key.R);
        Assert.Equal("Not renamed: " + none, f.Engine.Toasts.History[^1]);
        // Neither try gave the level a name, so it still counts as one that has not been saved.
        Assert.Null(e.SavedName);
        Assert.Equal(MyLevels.MaxNumbered, Directory.GetFiles(store.Folder).Length);
        // The count alone would miss a file that was written over, so the content is checked too.
        Assert.All(Directory.GetFiles(store.Folder), file => Assert.Equal("taken", File.ReadAllText(file)));
    }

    [Fact]
    public void The_measurement_runs_beside_the_frames_and_its_figures_are_shown_once_in()
    {
        using var f = Open();
        var e = Editor;
        var typical = new GatedPlayer("typical");
        var casual = new GatedPlayer("casual");
        e.UseMeter(new DifficultyMeter(new IDealPlayer[] { casual, typical }, deals: 50, threads: 1));
        Assert.Equal("How hard it plays is measured once the board has 3 tiles.", Label(f, "_Difficulty"));

        // Holding one model is enough: the measurement cannot end until both have played all their
        // deals.
        typical.Gate.Reset();
        foreach (var x in new[] { -1f, 0f, 1f }) f.PressWorld(x, 0);
        // Long enough for the quiet spell after the last press to pass and the measurement to
        // start.
        f.Wait(1);
        Assert.True(e.Meter.Measuring);
        // the models wait: the frames go on, and an edit still lands at once
        f.PressWorld(-1, 1);
        Assert.Equal(4, e.Level.TileCount);
        Assert.Equal("Measuring how hard it plays…", Label(f, "_Difficulty"));
        // The second press on the place takes the fourth tile away again, so that three tiles are
        // measured in the end.
        f.PressWorld(-1, 1);
        typical.Gate.Set();
        // The limit is in real time, while Wait also runs the frames in which the panel updates
        // its meter.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (e.Meter.Measuring && DateTime.UtcNow < until) f.Wait(0.1);
        // A few frames more, so that the label has taken over the finished figures.
        f.Wait(0.3);

        var rates = e.Meter.Estimate!.Models;
        Assert.Equal(new[] { 50, 50 }, rates.Select(r => r.Deals));
        string[] lines = Label(f, "_Difficulty").Split('\n');
        Assert.Equal(3, lines.Length);
        // The typical model has the first line although it is second in the meter's list; casual,
        // at index 0, has the second line.
        Assert.StartsWith(DifficultyText.Rate(rates[1]) + " · ", lines[0]);
        Assert.Equal(DifficultyText.Rate(rates[0]), lines[1]);
        // The pictures come from the level's number and the 4.0 from the gated models. One layer
        // without stacks hides nothing.
        Assert.Equal("opening 4.0 of 8 pictures · hidden 0% · 50 deals each", lines[2]);
        Assert.Equal("typical", e.Meter.Estimate.Models[1].Name);
        // The finished estimate is kept under the level's text, where other panels can find it
        // without measuring again.
        Assert.NotNull(MeasuredLevels.Of(EditorLevelText.ToText(e.Level)));
    }

    [Fact]
    public void No_deal_is_measured_while_the_level_plays_and_the_measurement_goes_on_once_back()
    {
        using var f = Open();
        var e = Editor;
        var casual = new GatedPlayer("casual");
        var typical = new GatedPlayer("typical");
        e.UseMeter(new DifficultyMeter(new IDealPlayer[] { casual, typical }, deals: 50, threads: 1));
        typical.Gate.Reset();
        foreach (var x in new[] { -1f, 0f, 1f }) f.PressWorld(x, 0);
        f.Wait(1);
        Assert.True(e.Meter.Measuring);

        f.Click("_EditorPlay");
        f.WaitForBoard();
        Assert.True(f.IsOpen(UConst.MadeLevelPlayPanel));
        Assert.True(e.Meter.Paused);
        // Opened after the pause, so that the held deal is the last one able to end while the
        // level plays.
        typical.Gate.Set();
        // the deal in play when the level started ends; no other starts while the level plays
        Thread.Sleep(200);
        int played = casual.Played + typical.Played;
        // So small a count also shows that the models take turns: casual is not held, yet it has
        // not run ahead through its 50 deals.
        Assert.InRange(played, 1, 3);
        for (int i = 0; i < 3; i++)
        {
            // Frames and real time both pass here, as a deal might be started from a frame or by a
            // thread already running.
            f.Wait(0.5);
            Thread.Sleep(100);
        }
        Assert.Equal(played, casual.Played + typical.Played);
        Assert.True(f.Board.IsPlaying());

        f.Click("_MadeBack");
        f.Frames(2);
        Assert.True(f.IsOpen(UConst.EditorPanel));
        Assert.False(e.Meter.Paused);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (e.Meter.Measuring && DateTime.UtcNow < until) f.Wait(0.1);
        // Two models with 50 deals each make 100. Equal counts in the models show that the pause
        // neither lost a deal nor had one played twice.
        Assert.Equal((100, 50, 50), (e.Meter.Estimate!.Done, casual.Played, typical.Played));
    }

    [Fact]
    public void A_folder_full_of_files_at_the_size_limit_is_read_a_file_a_frame_the_page_first()
    {
        // the most tiles a board takes, stacked on the places of the board, and white space up to the limit
        var tiles = string.Join(",", Enumerable.Range(0, LevelReader.MaxTiles - 1).Select(i => $"[{(i % 7 - 3) * 100},{(i / 7 % 8 - 3) * 100},0]"));
        // The tiles fill 7 columns by 8 rows, so tile 56 falls on the place of tile 0 again and
        // stacks on it. The spaces at the end are valid JSON and bring the text to its full
        // length.
        string text = ("{\"p\":[0,0,0,4],\"l\":[{\"p\":[0,0,0],\"t\":[" + tiles + "]}]}").PadRight(LevelReader.MaxTextLength);
        Assert.Null(MadeLevelReader.Check(text));
        var store = new MyLevels(_data);
        Directory.CreateDirectory(store.Folder);
        // Five files more than the list takes, so the cut at MaxListed is tested too. Three digits
        // keep the order by name the same as by number.
        for (int i = 0; i < MyLevels.MaxListed + 5; i++) File.WriteAllText(Path.Combine(store.Folder, $"level {i:D3}.json"), text);
        // measured already, so that the list only reads
        MeasuredLevels.Keep(text, new DifficultyEstimate(new[] { new ModelRate("typical", 5, 10) }, 4, 8, 0, 10, 10));

        using var f = Open();
        // Fetched before it is opened, so that its entries can be read right after the key press.
        var list = (MyLevelsPanel)CanvasManager.GetPanel(UConst.MyLevelsPanel, true)!;
        // An entry is null until its file has been read.
        int Read() => list.Entries.Count(e => e is not null);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        f.Key(Key.O);
        // Taken right after the key, so it measures the opening and not the reading in later
        // frames.
        var opening = clock.Elapsed;
        Assert.True(f.IsOpen(UConst.MyLevelsPanel));
        Assert.Equal(MyLevels.MaxListed, list.Entries.Count);
        Assert.InRange(Read(), 0, 2);
        // the rows not read yet show their names already
        Assert.Equal("level 004", Label(f, "RowName5"));

        var perFrame = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            // The difference over one frame is the number of files read in it, at most one.
            int before = Read();
            f.Frames(1);
            perFrame.Add(Read() - before);
        }
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        // Twelve frames are enough for the first page, so its rows are read before those of other
        // pages.
        Assert.All(list.Entries.Take(MyLevelsPanel.RowsPerPage), e => Assert.NotNull(e));
        Assert.Contains("plays like chapter", Label(f, "RowDifficulty5"));
        // reading all 200 at once took seconds here; a page is a small part of that
        Assert.True(opening < TimeSpan.FromSeconds(0.5), $"the list took {opening.TotalMilliseconds:0} ms to open");

        // At one file a frame, as many frames as there are entries are sure to reach the last one.
        f.Frames(MyLevels.MaxListed);
        Assert.All(list.Entries, e => Assert.NotNull(e!.Level));
    }

    [Fact]
    public void The_list_measures_only_while_it_is_open_and_goes_on_when_it_opens_again()
    {
        // Save gives null when it succeeded and a message otherwise.
        Assert.Null(new MyLevels(_data).Save("row", "{\"p\":[0,0,0,3],\"l\":[{\"p\":[0,0,0],\"t\":[[-100,0,0],[0,0,0],[100,0,0]]}]}"));
        using var f = Open();
        var list = (MyLevelsPanel)CanvasManager.GetPanel(UConst.MyLevelsPanel, true)!;
        var model = new GatedPlayer("typical");
        // Keeps the list's measurement from ending, so that it is still under way when the panel
        // closes.
        model.Gate.Reset();
        list.UseMeter(new DifficultyMeter(new IDealPlayer[] { model }, deals: 20, threads: 1));
        f.Key(Key.O);
        f.Frames(3);
        Assert.True(f.IsOpen(UConst.MyLevelsPanel));
        Assert.True(list.Meter.Measuring);

        // to the editor: the list's measurement stops, the editor's own may start
        f.Click("_NewLevel");
        f.Frames(2);
        Assert.True(f.IsOpen(UConst.EditorPanel));
        // Leaving the list ends the measurement, unlike the editor's meter, which is paused during
        // play and still counts as measuring.
        Assert.False(list.Meter.Measuring);

        model.Gate.Set();
        f.Key(Key.O);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (MeasuredLevels.Of(list.Entries[0]!.Level!.Text) is null && DateTime.UtcNow < until) f.Wait(0.1);
        // All 20 deals are in, so the reopened list measured the level to its end.
        Assert.Equal(20, MeasuredLevels.Of(list.Entries[0]!.Level!.Text)!.Done);
    }
}
