using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// "MyLevelsPanel": the player's made levels, a page at a time, each with how hard it plays; play, edit, rename
/// or delete one, or start a new one. Opened with the panel that Back returns to (the start screen by default).
/// A file is read when its row is first shown, so a folder of large files opens as quickly as a page of them;
/// while the list is open the levels not yet measured are measured one after another, the others read one a frame.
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

    private List<string> _files = new();
    // by the place of its file in the list; null until read
    private MyLevels.Entry?[] _entries = Array.Empty<MyLevels.Entry?>();
    // of the level files, counted from the page's first row: how many have been looked at for one to measure
    private int _scanned;
    // one file is read a frame, so a folder of large files never holds a frame up for long
    private int _readsLeft;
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
    /// <summary>The listed files' rows, null for those not read yet.</summary>
    public IReadOnlyList<MyLevels.Entry?> Entries => _entries;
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
        base.OnDisable();
        _meter?.Stop();
        _measuring = null;
        _scanned = 0;
        _allMeasured = false;
    }

    public override void InitUI(object[]? initParams)
    {
        if (initParams is not null) _backTo = PanelParams.GetString(initParams, 0, UConst.StartPanel);
        Reload();
        PopWithCover();
    }

    private void Reload()
    {
        _files = Store.FileNames();
        _entries = new MyLevels.Entry?[_files.Count];
        _allMeasured = false;
        _scanned = 0;
        ShowPage(_page);
    }

    private int IndexOf(int row) => _page * RowsPerPage + row;

    /// <summary>The row's file, read now if it was not (a click on it).</summary>
    private MyLevels.Entry? At(int row) => IndexOf(row) is int i && i < _files.Count ? _entries[i] ??= Store.Read(_files[i]) : null;

    /// <summary>The file at the index, read if this frame has not read one yet; else null, for a later frame.</summary>
    private MyLevels.Entry? ReadInTurn(int index)
    {
        if (_entries[index] is { } read) return read;
        if (_readsLeft <= 0) return null;
        _readsLeft--;
        return _entries[index] = Store.Read(_files[index]);
    }

    public void ShowPage(int page)
    {
        int pages = Math.Max(1, (_files.Count + RowsPerPage - 1) / RowsPerPage);
        int shown = _page;
        _page = Math.Clamp(page, 0, pages - 1);
        // the new page's levels are measured first
        if (_page != shown) _scanned = 0;
        for (int i = 0; i < rows.Count; i++) ShowRow(i);
        if (_Page is not null) _Page.Value = $"{_page + 1} / {pages}";
        if (_PagePrev is not null) _PagePrev.Interactable = _page > 0;
        if (_PageNext is not null) _PageNext.Interactable = _page < pages - 1;
        _Empty?.SceneObject.SetActive(_files.Count == 0);
    }

    /// <summary>A row as far as its file is read: its name at once, the rest once read.</summary>
    private void ShowRow(int i)
    {
        var row = rows[i];
        int index = IndexOf(i);
        row.root?.SetActive(index < _files.Count);
        if (index >= _files.Count) return;
        var entry = _entries[index];
        if (row.name is not null && row.entry is not { Active: true }) ShowName(row.name, entry?.Name ?? LevelName.FromFileName(_files[index]));
        // a row not read yet reads when pressed
        bool playable = entry is null || entry.Level is not null;
        if (row.play is not null) row.play.Interactable = playable;
        if (row.edit is not null) row.edit.Interactable = playable;
        if (row.difficulty is not { } label) return;
        label.Value = entry is null ? GameText.Of("mylevels.reading", "Reading…")
            : entry.Level is { } level ? MeasuredLevels.Summary(level.Text, level.Text == _measuring) : entry.Problem ?? "";
        label.Color = entry is { Level: null } ? EditorPanel.ProblemColor : UiTheme.TextMuted;
    }

    /// <summary>
    /// The whole name where it fits the row, else drawn smaller, and at the smallest cut short with "…": the
    /// editor shows it whole.
    /// </summary>
    public static void ShowName(Text label, string name)
    {
        float width = TextMetrics.Measure(name, 1f);
        label.FontSize = width <= 0 ? UiTheme.BodySize : Math.Clamp(MyLevelsTemplate.NameWidth / width, MyLevelsTemplate.NameMinSize, UiTheme.BodySize);
        label.Value = TextMetrics.Ellipsized(name, label.FontSize, MyLevelsTemplate.NameWidth);
    }

    private void ShowDifficulties()
    {
        for (int i = 0; i < rows.Count; i++) ShowRow(i);
    }

    /// <summary>The page's first row not read yet, in this frame's turn.</summary>
    private void ReadPage()
    {
        for (int i = 0; i < rows.Count; i++)
        {
            int index = IndexOf(i);
            if (index >= _files.Count || _entries[index] is not null) continue;
            ReadInTurn(index);
            ShowRow(i);
            return;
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
        _readsLeft = 1;
        ReadPage();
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
        MadeLevel? next = null;
        while (next is null && _scanned < _files.Count)
        {
            // the frame has read its file: the next frame goes on from here
            if (ReadInTurn((_page * RowsPerPage + _scanned) % _files.Count) is not { } entry) return;
            _scanned++;
            if (entry.Level is { } l && MeasuredLevels.Of(l.Text) is null && !_unmeasurable.Contains(l.Text)) next = l;
        }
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
