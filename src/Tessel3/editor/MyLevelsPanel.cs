using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// "MyLevelsPanel": the player's made levels, a page at a time, each with how hard it plays; play, edit, rename
/// or delete one, or start a new one. Opened with the panel that Back returns to (the start screen by default).
/// The levels not yet measured are measured one after another while the list is open.
/// </summary>
public class MyLevelsPanel : BaseUIPanel
{
    public const int RowsPerPage = 5;

    public sealed class Row
    {
        public SceneObject? root;
        public Text? name, difficulty;
        public Button? play, edit, rename, delete;
        public NameEntry? entry;
    }

    public readonly List<Row> rows = new();
    public Button? _LevelsBack, _NewLevel, _PagePrev, _PageNext;
    public Text? _Page, _Empty;

    private List<MyLevels.Entry> _entries = new();
    private int _page;
    private string _backTo = UConst.StartPanel;
    private MyLevels? _store;
    private DifficultyMeter? _meter;
    private string? _measuring;
    // nothing on the list is left to measure: no need to look again until the list changes
    private bool _allMeasured;
    // texts the models could not play: measured once, not again
    private readonly HashSet<string> _unmeasurable = new(StringComparer.Ordinal);

    public MyLevels Store => _store ??= new MyLevels(Engine.Services.DataFolder ?? Path.GetTempPath());
    public IReadOnlyList<MyLevels.Entry> Entries => _entries;
    public int Page => _page;
    public DifficultyMeter Meter => _meter ??= new DifficultyMeter(EditorPlayers.All);

    public MyLevelsPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        _LevelsBack?.OnClick.AddListener(Back);
        _NewLevel?.OnClick.AddListener(() => OpenEditor(new object[] { EditorPanel.OpenNew }));
        _PagePrev?.OnClick.AddListener(() => ShowPage(_page - 1));
        _PageNext?.OnClick.AddListener(() => ShowPage(_page + 1));
        for (int i = 0; i < rows.Count; i++)
        {
            int row = i;
            rows[i].play?.OnClick.AddListener(() => Play(row));
            rows[i].edit?.OnClick.AddListener(() => Edit(row));
            rows[i].rename?.OnClick.AddListener(() => Rename(row));
            rows[i].delete?.OnClick.AddListener(() => Delete(row));
        }
    }

    protected override void OnDestroy() => _meter?.Dispose();

    /// <summary>Measures with these models instead of the game's (tests).</summary>
    internal void UseMeter(DifficultyMeter meter)
    {
        _meter?.Dispose();
        _meter = meter;
    }

    // a closed list measures nothing: the editor or a level in play may need the cores, and the list starts
    // again where it stopped when it opens
    protected override void OnDisable()
    {
        _meter?.Stop();
        _measuring = null;
    }

    public override void InitUI(object[]? initParams)
    {
        if (initParams is not null) _backTo = PanelParams.GetString(initParams, 0, UConst.StartPanel);
        Reload();
        PopWithCover();
    }

    private void Reload()
    {
        _entries = Store.List();
        _allMeasured = false;
        ShowPage(_page);
    }

    private MyLevels.Entry? At(int row) => _page * RowsPerPage + row is int i && i < _entries.Count ? _entries[i] : null;

    public void ShowPage(int page)
    {
        int pages = Math.Max(1, (_entries.Count + RowsPerPage - 1) / RowsPerPage);
        _page = Math.Clamp(page, 0, pages - 1);
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var entry = At(i);
            row.root?.SetActive(entry is not null);
            if (entry is null) continue;
            if (row.name is not null) row.name.Value = entry.Name;
            bool playable = entry.Level is not null;
            if (row.play is not null) row.play.Interactable = playable;
            if (row.edit is not null) row.edit.Interactable = playable;
        }
        ShowDifficulties();
        if (_Page is not null) _Page.Value = $"{_page + 1} / {pages}";
        if (_PagePrev is not null) _PagePrev.Interactable = _page > 0;
        if (_PageNext is not null) _PageNext.Interactable = _page < pages - 1;
        _Empty?.SceneObject.SetActive(_entries.Count == 0);
    }

    private void ShowDifficulties()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            if (At(i) is not { } entry || rows[i].difficulty is not { } label) continue;
            label.Value = entry.Level is { } level ? MeasuredLevels.Summary(level.Text, level.Text == _measuring) : entry.Problem ?? "";
            label.Color = entry.Level is null ? EditorPanel.ProblemColor : UiTheme.TextMuted;
        }
    }

    // ---- the rows' buttons -------------------------------------------------------------------

    public void Play(int row)
    {
        if (At(row)?.Level is not { } level) return;
        ShowUI();
        if (!MadeLevelPlayPanel.Open(level, UConst.MyLevelsPanel)) CanvasManager.PushPanel(UConst.MyLevelsPanel, null);
    }

    public void Edit(int row)
    {
        if (At(row) is { Level: { } level } entry) OpenEditor(new object[] { EditorPanel.OpenMine, level.Name, entry.FileName });
    }

    /// <summary>Opens the editor on a level; a level in the editor with changes not saved is given up only when the player says so.</summary>
    private void OpenEditor(object[] how)
    {
        void Open()
        {
            ShowUI();
            CanvasManager.PushPanel(UConst.EditorPanel, how);
        }
        if (CanvasManager.GetPanel(UConst.EditorPanel, false) is EditorPanel { Dirty: true })
            ConfirmDialog.Ask("mylevels.replace_message", "The editor holds a level that is not saved. Give it up?", "mylevels.replace_yes", "Give up",
                "editor.leave_no", "Stay", Open);
        else Open();
    }

    public void Rename(int row)
    {
        if (At(row) is not { } entry || rows[row].entry is not { } typing) return;
        typing.Begin(entry.Name, name =>
        {
            if (name is not null && Store.RenameFile(entry.FileName, name) is { } problem)
                Engine.Toasts.Show(GameText.Format("editor.rename_failed", "Not renamed: {0}", problem), 2.5f);
            Reload();
        });
    }

    public void Delete(int row)
    {
        if (At(row) is not { } entry) return;
        ConfirmDialog.Ask("mylevels.delete_message", "Delete this level? It cannot be brought back.", "mylevels.delete_yes", "Delete",
            "editor.leave_no", "Keep", () =>
            {
                if (Store.DeleteFile(entry.FileName) is { } problem) Engine.Toasts.Show(problem, 2.5f);
                Reload();
            });
    }

    public void Back()
    {
        ShowUI();
        CanvasManager.PushPanel(_backTo, null);
    }

    // ---- frames ----------------------------------------------------------------------------------

    protected override void Update()
    {
        MeasureNext();
        if (rows.Any(r => r.entry is { Active: true }) || CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) != this) return;
        if (ConfirmDialog.Shown is { } box)
        {
            if (Engine.Input.ConsumeKey(Key.Escape)) box.Hide();
            return;
        }
        if (Engine.Input.ConsumeKey(Key.Escape)) Back();
    }

    /// <summary>One level at a time, the ones on the page first: a finished measurement is kept, the next one starts.</summary>
    private void MeasureNext()
    {
        if (_allMeasured) return;
        double now = Engine.Time.UnscaledTime;
        Meter.Update(now);
        if (_measuring is not null)
        {
            if (Meter.Measuring) return;
            if (Meter.Estimate is { } done && Meter.Problem is null) MeasuredLevels.Keep(_measuring, done);
            else _unmeasurable.Add(_measuring);
            _measuring = null;
            ShowDifficulties();
        }
        var next = Enumerable.Range(0, _entries.Count).Select(i => (_page * RowsPerPage + i) % _entries.Count).Select(i => _entries[i].Level)
            .FirstOrDefault(l => l is not null && MeasuredLevels.Of(l.Text) is null && !_unmeasurable.Contains(l.Text));
        if (next is null)
        {
            _allMeasured = true;
            return;
        }
        _measuring = next.Text;
        var shape = EditorLevelText.FromText(next.Text, next.Number);
        Meter.Changed(next.Text, next.Number, BoardManager.instance.SpriteIsUse(next.Number), BoardShape.HiddenShare(shape), now - DifficultyMeter.QuietSeconds);
        Meter.Update(now);
        ShowDifficulties();
    }
}
