/*
 * Runs the level editor's screen as one loop: a key, a button or a press on the board becomes a
 * change of Level, and Refresh then redraws what depends on it. InitUI chooses the level and Load
 * installs it. Keys and buttons meet in Do, changes of the level pass through Edit, which records
 * the state before them for undo, and Step puts recorded states back. Refresh also hands the
 * level's text to the difficulty meter, which Update drives frame by frame while ShowDifficulty
 * writes out its figures. That same text, compared with the one last saved, decides whether there
 * is unsaved work.
 */
using System.Globalization;
using System.Numerics;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// "EditorPanel": draws a level on the board's grid of half-tile places, layer by layer, says what is wrong with
/// it and how hard it plays while it is drawn, plays it on the real board and keeps it in the player's levels.
/// Opened with ["new"], ["level", L] (a copy of campaign level L) or ["mine", name, file name]; with nothing, it shows the
/// level it had, as after playing it.
/// </summary>
public class EditorPanel : BaseUIPanel
{
    public const string OpenNew = "new";
    public const string OpenLevel = "level";
    public const string OpenMine = "mine";
    /// <summary>The board drawn a little smaller than in play, so the editor's rows fit above and below it.</summary>
    public const float CameraZoom = 1.2f;
    /// <summary>How often the measurement's figures are written out while it runs.</summary>
    public const double DifficultyRefreshSeconds = 0.25;
    public static readonly Color ProblemColor = Color.FromHex("#a82821");
    public static readonly Color ReadyColor = Color.FromHex("#236b23");

    /// <summary>
    /// Any of these controls, and nameEntry below, may be missing: the code that wires or fills
    /// them tests for null, so a layout without one still works.
    /// </summary>
    public Button? _EditorBack, _NameButton, _Save, _Play, _MyLevels;
    public Button? _NumberDown, _NumberUp, _Deal;
    public Button? _LayerBelow, _LayerAbove, _AddLayer, _RemoveLayer, _Mirror, _Undo, _Redo;
    public Text? _EditorName, _Number, _Layer, _Count, _Problems, _Difficulty, _Help, _MirrorCaption;
    public NameEntry? nameEntry;

    private readonly EditorHistory _history = new();
    private EditorGrid _grid = null!;
    private DifficultyMeter? _meter;
    private MyLevels? _store;
    /// <summary>
    /// Both texts are output of EditorLevelText.ToText, so plain string comparison works: this one
    /// stands for the saved state, _measuredText for what the meter was last told about.
    /// </summary>
    private string _savedText = "";
    private string _measuredText = "";
    /// <summary>
    /// The lowest double makes the first Update write the figures at once, without waiting out the
    /// refresh interval.
    /// </summary>
    private double _difficultyShownAt = double.MinValue;
    /// <summary>
    /// True once the estimate for _measuredText has been handed to MeasuredLevels; Refresh resets
    /// it when the text changes.
    /// </summary>
    private bool _measurementKept;
    private bool _opened;

    public EditorLevel Level { get; private set; } = new();
    public int EditedLayer { get; private set; }
    public bool Mirror { get; private set; }
    /// <summary>The level's name among the player's levels; null until it is first saved or named.</summary>
    public string? SavedName { get; private set; }
    public EditorGrid Grid => _grid;
    /// <summary>
    /// Made on first use. The lifecycle methods go through _meter with a null test instead, so that
    /// showing, hiding or destroying the panel does not create one.
    /// </summary>
    public DifficultyMeter Meter => _meter ??= new DifficultyMeter(EditorPlayers.All);
    public MyLevels Store => _store ??= new MyLevels(Engine.Services.DataFolder ?? Path.GetTempPath());
    /// <summary>
    /// Compares texts, not edits: undoing back to the saved state makes the level clean again. What
    /// ToText leaves out does not count, so adding an empty layer does not make it dirty.
    /// </summary>
    public bool Dirty => EditorLevelText.ToText(Level) != _savedText;
    public string DisplayName => SavedName ?? GameText.Of("editor.untitled", "New level");

    public EditorPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    /// <summary>Measures with these models instead of the game's (tests).</summary>
    internal void UseMeter(DifficultyMeter meter)
    {
        // Call it before the level is first shown: Refresh tells the meter about a text only when
        // that text differs from _measuredText, so a meter swapped in later hears nothing until
        // the next change.
        _meter?.Dispose();
        _meter = meter;
    }

    protected override void Wake()
    {
        // The grid has to exist before OnEnable and InitUI, which use it without a null test.
        // Pressed brings a world point from the mouse, Toggled a grid place.
        _grid = EditorGrid.Create(Engine);
        _grid.Pressed = OnBoardPress;
        _grid.Toggled = at => Edit(() => Level.Toggle(EditedLayer, at, Mirror));
    }

    protected override void Start()
    {
        (Button? Button, EditorAction Action)[] buttons =
        {
            (_EditorBack, EditorAction.Back), (_NameButton, EditorAction.Rename), (_Save, EditorAction.Save), (_Play, EditorAction.Play),
            (_MyLevels, EditorAction.MyLevels), (_NumberDown, EditorAction.NumberDown), (_NumberUp, EditorAction.NumberUp),
            (_Deal, EditorAction.DealOrder), (_LayerBelow, EditorAction.LayerBelow), (_LayerAbove, EditorAction.LayerAbove),
            (_AddLayer, EditorAction.AddLayer), (_RemoveLayer, EditorAction.RemoveLayer), (_Mirror, EditorAction.Mirror),
            (_Undo, EditorAction.Undo), (_Redo, EditorAction.Redo),
        };
        // The loop variable is new in each round, so each listener keeps its own action.
        foreach (var (button, action) in buttons) button?.OnClick.AddListener(() => Do(action));
    }

    protected override void OnDestroy()
    {
        _meter?.Dispose();
        // The grid has a scene object of its own, so it is destroyed here by hand, unless it is
        // already gone.
        if (SceneObject.IsAlive(_grid.SceneObject)) _grid.SceneObject.Destroy();
    }

    public override void InitUI(object[]? initParams)
    {
        // Without a mode, the first opening counts as "new". Later ones match no case below, so
        // the level, its undo steps and its name stay, and just the display is refreshed; Play
        // relies on this to come back.
        string how = PanelParams.GetString(initParams, 0, _opened ? "" : OpenNew);
        _opened = true;
        switch (how)
        {
            case OpenNew:
                Load(new EditorLevel(), null, saved: true);
                break;
            case OpenLevel:
                OpenCampaignLevel(PanelParams.GetInt(initParams, 1, 1));
                break;
            case OpenMine:
                string name = PanelParams.GetString(initParams, 1, "");
                string file = PanelParams.GetString(initParams, 2, LevelName.FileName(name));
                // The name is passed twice: once as the name to save under, once as the one shown
                // in messages.
                if (Store.OpenFile(file, out var problem) is { } mine) Open(mine.Text, mine.Number, mine.Name, mine.Name);
                else
                {
                    Say("editor.open_failed", "\"{0}\" cannot be opened: {1}", LevelName.Clean(name), problem ?? "");
                    // A failed opening still replaces the level edited before. The empty one
                    // counts as saved, so leaving it asks nothing.
                    Load(new EditorLevel(), null, saved: true);
                }
                break;
        }
        Refresh();
    }

    /// <summary>A copy of a campaign level, to change and keep as one's own.</summary>
    private void OpenCampaignLevel(int number)
    {
        var texts = LevelManager.Instance.levelDatas;
        // Levels count from 1 and the list from 0: level 5 is texts[4]. The range test keeps a
        // wrong number from throwing here.
        string text = number >= 1 && number <= texts.Count ? texts[number - 1] : "";
        // Checked before Open, because EditorLevelText.FromText expects a text the game can play.
        if (MadeLevelReader.Check(text) is { } problem)
        {
            Say("editor.open_failed", "\"{0}\" cannot be opened: {1}", LevelLabelOf(number), problem);
            Load(new EditorLevel(), null, saved: true);
            return;
        }
        // The null name makes this a copy: Save will ask for a name, and the level counts as
        // unsaved from the start.
        Open(text, number, null, LevelLabelOf(number));
    }

    /// <summary>
    /// Opens a level text the board plays. What the editor's grid cannot hold as the text has it is said in one
    /// line, and the level counts as not saved, so nothing changes unseen.
    /// </summary>
    private void Open(string text, int number, string? name, string shown)
    {
        var level = EditorLevelText.FromText(text, number);
        var difference = EditorLevelText.Difference(text, level);
        Load(level, name, saved: name is not null && difference is null);
        if (difference is null) return;
        Log.Info($"editor: \"{shown}\" opened changed: {difference}");
        Say("editor.opened_changed", "\"{0}\" opened changed: {1}. Saving keeps the change.", shown, difference);
    }

    private static string LevelLabelOf(int number) => GameText.Format("editor.level_n", "Level {0}", number);

    private void Load(EditorLevel level, string? name, bool saved)
    {
        // Callers refresh afterwards; Load itself draws nothing but the moved cursor. The level
        // must have at least one layer, which both new EditorLevel() and FromText provide, or the
        // index of the top layer would be -1.
        Level = level;
        SavedName = name;
        EditedLayer = level.Layers.Count - 1;
        // Otherwise undo could bring back the previous level under the new one's name.
        _history.Clear();
        // Taken from ToText rather than from the file's own text, which may be written differently
        // and would then make an untouched level look dirty.
        _savedText = saved ? EditorLevelText.ToText(level) : "";
        _grid.MoveCursor(new GridPoint(0, 2));
    }

    protected override void OnEnable()
    {
        _grid.SceneObject.SetActive(true);
        _meter?.Resume();
        FitCamera();
    }

    // measured only while shown: the level in play, or the list's own measurement, has the cores meanwhile
    protected override void OnDisable()
    {
        base.OnDisable();
        _meter?.Pause();
        if (SceneObject.IsAlive(_grid.SceneObject)) _grid.SceneObject.SetActive(false);
        // the play screen and the menus have the board at its usual size
        Engine.FindObjectOfType<GameCamera>()?.Fit();
    }

    private void FitCamera()
    {
        if (Camera.Main is not { } camera || Engine.FindObjectOfType<GameCamera>() is not { } sizer) return;
        // Fit first sets the usual size, then the zoom is applied. LateUpdate repeats this each
        // frame, so without Fit the factor would pile up: a size of 10 would become 12, then 14.4,
        // then 17.28.
        sizer.Fit();
        camera.OrthographicSize *= CameraZoom;
    }

    protected override void LateUpdate() => FitCamera();

    // ---- keys and frames -------------------------------------------------------------------

    protected override void Update()
    {
        double now = Engine.Time.UnscaledTime;
        // The meter runs before the early returns below, so measuring goes on while a name is
        // typed or a dialog is open.
        Meter.Update(now);
        if (now - _difficultyShownAt >= DifficultyRefreshSeconds) ShowDifficulty(now);
        // Letters are editor keys too: without this test, typing an "s" in a name would also save.
        // Keys are likewise left alone while another panel is on top of the menu layer.
        if (nameEntry is { Active: true } || CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) != this) return;
        if (ConfirmDialog.Shown is { } box)
        {
            // Escape closes the dialog here and must not reach the key table, where it means Back.
            // Other editor keys do nothing while the box is shown.
            if (Engine.Input.ConsumeKey(Key.Escape)) box.Hide();
            return;
        }
        if (EditorKeys.Pressed(Engine.Input) is { } action) Do(action);
    }

    public void Do(EditorAction action)
    {
        // Tested again because buttons call Do directly, past the test in Update.
        if (nameEntry is { Active: true }) return;
        switch (action)
        {
            case EditorAction.Back: Back(); break;
            case EditorAction.Undo: Step(_history.Undo(Level)); break;
            case EditorAction.Redo: Step(_history.Redo(Level)); break;
            case EditorAction.Mirror:
                // Mirror is a setting for later edits and no part of the level, so it is not
                // recorded for undo.
                Mirror = !Mirror;
                Refresh();
                break;
            case EditorAction.Play: Play(); break;
            case EditorAction.Save: Save(); break;
            case EditorAction.Rename: Rename(); break;
            case EditorAction.MyLevels:
                ShowUI();
                CanvasManager.PushPanel(UConst.MyLevelsPanel, new object[] { UConst.EditorPanel });
                break;
            case EditorAction.LayerAbove: SelectLayer(EditedLayer + 1); break;
            case EditorAction.LayerBelow: SelectLayer(EditedLayer - 1); break;
            case EditorAction.AddLayer:
                Edit(() =>
                {
                    // The new layer goes right above the edited one and becomes the edited one:
                    // from index 2 it is 3. At the limit AddLayer gives -1, and Unchanged makes
                    // Edit show the message passed below.
                    int added = Level.AddLayer(EditedLayer);
                    if (added < 0) return EditResult.Unchanged;
                    EditedLayer = added;
                    return EditResult.Changed;
                }, "editor.too_many_layers", "A level has at most {0} layers.", EditorLevel.MaxLayers);
                break;
            case EditorAction.RemoveLayer:
                Edit(() =>
                {
                    // The last layer is emptied, not removed, so with no tiles left there is
                    // nothing to do; reporting Changed would record an undo step that undoes
                    // nothing.
                    if (Level.Layers.Count == 1 && Level.TileCount == 0) return EditResult.Unchanged;
                    EditedLayer = Level.RemoveLayer(EditedLayer);
                    return EditResult.Changed;
                });
                break;
            case EditorAction.RaiseLayer: MoveLayer(+1); break;
            case EditorAction.LowerLayer: MoveLayer(-1); break;
            // Grid steps are half tiles, so one press moves the layer by half a tile.
            case EditorAction.ShiftUp: Edit(() => Level.ShiftLayer(EditedLayer, new GridPoint(0, 1))); break;
            case EditorAction.ShiftDown: Edit(() => Level.ShiftLayer(EditedLayer, new GridPoint(0, -1))); break;
            case EditorAction.ShiftLeft: Edit(() => Level.ShiftLayer(EditedLayer, new GridPoint(-1, 0))); break;
            case EditorAction.ShiftRight: Edit(() => Level.ShiftLayer(EditedLayer, new GridPoint(1, 0))); break;
            // SetNumber clamps to 1..999, so at 999 this gives Unchanged: no undo step and no
            // message.
            case EditorAction.NumberUp: Edit(() => Level.SetNumber(Level.Number + 1)); break;
            case EditorAction.NumberDown: Edit(() => Level.SetNumber(Level.Number - 1)); break;
            case EditorAction.DealOrder: Edit(Level.NextDeal); break;
        }
    }

    // ---- edits -------------------------------------------------------------------------

    private void OnBoardPress(Vector2 world)
    {
        if (nameEntry is { Active: true } || CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) != this) return;
        // a press beside the board is no try at a tile
        if (!BoardArea.Contains(GridPoint.Nearest(world.X, world.Y)) && Level.Layers[EditedLayer].TileAt(world.X, world.Y) < 0) return;
        Edit(() => Level.Tap(EditedLayer, world.X, world.Y, Mirror));
    }

    /// <summary>Runs a change of the level; one that changed something can be undone, one that did not says why.</summary>
    private void Edit(Func<EditResult> change, string? refusedKey = null, string? refused = null, params object[] args)
    {
        // Copied first because the change alters Level in place. The copy is not put back on a
        // refusal, so a change that returns Blocked, Outside or Unchanged must have left the level
        // as it was; history and redo then stay untouched too.
        var before = Level.Clone();
        int layer = EditedLayer;
        var result = change();
        switch (result)
        {
            case EditResult.Placed or EditResult.Removed or EditResult.Changed:
                _history.Keep(before);
                Refresh();
                break;
            case EditResult.Blocked:
                Say("editor.blocked", "That place overlaps a tile of this layer.");
                break;
            case EditResult.Outside:
                Say("editor.outside", "That would put a tile off the board.");
                break;
            default:
                EditedLayer = layer;
                if (refusedKey is not null) Say(refusedKey, refused!, args);
                break;
        }
    }

    private void Step(EditorLevel? level)
    {
        if (level is null) return;
        // The history has let go of this level and kept a clone of the one it replaces, so later
        // edits cannot alter a recorded step.
        Level = level;
        // The edited layer is not part of the history. Undoing the addition of a fourth layer
        // while it is edited (index 3) leaves three layers, so the index becomes 2.
        EditedLayer = Math.Clamp(EditedLayer, 0, Level.Layers.Count - 1);
        Refresh();
    }

    private void SelectLayer(int layer)
    {
        EditedLayer = Math.Clamp(layer, 0, Level.Layers.Count - 1);
        Refresh();
    }

    private void MoveLayer(int delta) => Edit(() =>
    {
        int to = Level.MoveLayer(EditedLayer, delta);
        // At the top or bottom Level.MoveLayer returns the same index, and no undo step is
        // recorded. Otherwise the selection follows the moved layer.
        if (to == EditedLayer) return EditResult.Unchanged;
        EditedLayer = to;
        return EditResult.Changed;
    });

    // ---- play, save, name ----------------------------------------------------------------

    /// <summary>Plays the level on the real board; the editor comes back as it was when the play ends.</summary>
    public void Play()
    {
        if (!Playable()) return;
        ShowUI();
        // Plays the level as it stands, saved or not. If the play panel does not open, the editor
        // is pushed again with no parameters, which keeps its level.
        if (!MadeLevelPlayPanel.Open(new MadeLevel(DisplayName, EditorLevelText.ToText(Level), Level.Number), UConst.EditorPanel))
            CanvasManager.PushPanel(UConst.EditorPanel, null);
    }

    private bool Playable()
    {
        // Three tiles make one triple, the least that can be played or saved; other problems are
        // shown but do not hold either back. The index [0] below needs LevelProblems.Of to report
        // at least one problem for such a small level.
        if (Level.TileCount >= 3) return true;
        Engine.Toasts.Show(LevelProblems.Of(Level)[0].Text, 2.5f);
        return false;
    }

    /// <summary>Saves under the level's name; a level without one is named first.</summary>
    public void Save()
    {
        if (!Playable()) return;
        if (SavedName is not null)
        {
            SaveAs(SavedName);
            return;
        }
        // with every numbered default taken the player can still type another name
        AskName(Store.FreeName(DefaultName(), out _) ?? DefaultName(), name =>
        {
            if (name is null) return;
            // FreeName may give back another name than the one typed; that one is used, so a first
            // save does not write over a level already kept.
            if (Store.FreeName(name, out var taken) is { } free) SaveAs(free);
            else Say("editor.save_failed", "Not saved: {0}", taken!);
        });
    }

    /// <summary>
    /// Number 1 is what a new level starts with and so says nothing about it; a level numbered 7 is
    /// offered as "Level 7".
    /// </summary>
    private string DefaultName() => Level.Number > 1 ? LevelLabelOf(Level.Number) : GameText.Of("editor.default_name", "My level");

    private void SaveAs(string name)
    {
        name = LevelName.Clean(name);
        // Built once, so the text written is the very one Dirty compares with. When saving fails,
        // the name and _savedText stay as they were and the level remains dirty.
        string text = EditorLevelText.ToText(Level);
        if (Store.Save(name, text) is { } problem)
        {
            Log.Error("editor: " + problem);
            Say("editor.save_failed", "Not saved: {0}", problem);
            return;
        }
        SavedName = name;
        _savedText = text;
        Say("editor.saved", "Saved as \"{0}\" in my levels.", name);
        Refresh();
    }

    public void Rename() => AskName(SavedName ?? DefaultName(), typed =>
    {
        if (typed is null) return;
        string name = LevelName.Clean(typed);
        // A level already in the store is renamed there. One not yet stored just gets its name
        // here, made free if another level has it, and the next Save writes under it without
        // asking.
        if (SavedName is not null && Store.Exists(SavedName))
        {
            if (Store.Rename(SavedName, name) is { } problem)
            {
                Say("editor.rename_failed", "Not renamed: {0}", problem);
                return;
            }
        }
        else if (Store.Exists(name))
        {
            if (Store.FreeName(name, out var taken) is not { } free)
            {
                Say("editor.rename_failed", "Not renamed: {0}", taken!);
                return;
            }
            name = free;
        }
        SavedName = name;
        Refresh();
    });

    private void AskName(string current, Action<string?> done)
    {
        // Without a name entry nothing is asked and done is not called, so saving an unnamed level
        // does nothing.
        if (nameEntry is null) return;
        nameEntry.Begin(current, typed =>
        {
            done(typed);
            // Needed even when no name was given: Refresh leaves the title alone while the entry
            // is active, so it has to be written again afterwards.
            Refresh();
        });
    }

    private void Back()
    {
        if (!Dirty)
        {
            Leave();
            return;
        }
        ConfirmDialog.Ask("editor.leave_message", "Leave the editor? What is not saved is lost.", "editor.leave_yes", "Leave",
            "editor.leave_no", "Stay", Leave);
    }

    private void Leave()
    {
        ShowUI();
        CanvasManager.PushPanel(UConst.StartPanel, null);
    }

    private void Say(string key, string english, params object[] args) => Engine.Toasts.Show(GameText.Format(key, english, args), 2.5f);

    // ---- what the screen shows -----------------------------------------------------------------

    private void Refresh()
    {
        // Keeps the index valid for the layer lookups below, whatever changed the level.
        EditedLayer = Math.Clamp(EditedLayer, 0, Level.Layers.Count - 1);
        _grid.Show(Level, EditedLayer);
        int pictures = BoardManager.instance.SpriteIsUse(Level.Number);
        if (nameEntry is not { Active: true } && _EditorName is not null) _EditorName.Value = DisplayName + (Dirty ? " *" : "");
        Set(_Number, GameText.Format("editor.number", "Level {0} · {1} pictures", Level.Number, pictures));
        var layer = Level.Layers[EditedLayer];
        Set(_Layer, GameText.Format("editor.layer", "Layer {0} of {1} · offset {2}, {3} · {4} tiles", EditedLayer + 1, Level.Layers.Count,
            Tiles(layer.Offset.X), Tiles(layer.Offset.Y), layer.Tiles.Count));
        Set(_Count, GameText.Format("editor.count", "{0} tiles · {1} free at the start · deal {2}", Level.TileCount, BoardShape.FreeCount(Level),
            GameText.Of("editor.deal." + Level.Deal.ToString().ToLowerInvariant(), Level.Deal.ToString())));
        Set(_MirrorCaption, Mirror ? GameText.Of("editor.mirror_on", "Mirror on") : GameText.Of("editor.mirror_off", "Mirror off"));

        var problems = LevelProblems.Of(Level);
        if (_Problems is not null)
        {
            _Problems.Value = problems.Count > 0 ? string.Join("\n", problems.Select(p => p.Text))
                : GameText.Format("editor.ready", "Ready to play: {0} triples from {1} pictures.", Level.TileCount / 3, pictures);
            _Problems.Color = problems.Count > 0 ? ProblemColor : ReadyColor;
        }

        string text = EditorLevelText.ToText(Level);
        // Refresh also runs for things that leave the text alone, such as choosing a layer or
        // switching the mirror; without this comparison each of them would start the measurement
        // over.
        if (text != _measuredText)
        {
            _measuredText = text;
            _measurementKept = false;
            // With fewer than three tiles there is no triple to play, so a running measurement is
            // stopped.
            if (Level.TileCount >= 3) Meter.Changed(text, Level.Number, pictures, BoardShape.HiddenShare(Level), Engine.Time.UnscaledTime);
            else Meter.Stop();
        }
        ShowDifficulty(Engine.Time.UnscaledTime);
    }

    private void ShowDifficulty(double now)
    {
        _difficultyShownAt = now;
        // Stores a finished estimate once per text. Without the flag it would be stored again at
        // each refresh, about four times a second.
        if (!_measurementKept && !Meter.Measuring && Meter.Problem is null && Meter.Estimate is { Finished: true } done)
        {
            MeasuredLevels.Keep(_measuredText, done);
            _measurementKept = true;
        }
        if (_Difficulty is not null) _Difficulty.Value = DifficultyText.Of(Meter, Level.TileCount >= 3);
    }

    private static void Set(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }

    /// <summary>Half-tile steps as tiles: "0", "+0.5", "-1".</summary>
    private static string Tiles(int halves) =>
        halves == 0 ? "0" : (halves > 0 ? "+" : "") + (halves / 2f).ToString("0.#", CultureInfo.InvariantCulture);
}
