using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// "MadeLevelPlayPanel": a made level on the real board. Its end opens the made level's own end screen, so it
/// pays no coins and moves no progress; its tools are one of each per play, free, so the player's own stay
/// untouched. Back (or Escape) leaves for the screen it came from: the editor or the list of made levels.
/// </summary>
public class MadeLevelPlayPanel : BaseUIPanel
{
    /// <summary>Uses of each tool in one play of a made level.</summary>
    public const int ToolUses = 1;

    public Button? _Back;
    public Text? _Name;
    public Button? _Undo;
    public SceneObject? undoNumber;
    public Button? _Refresh;
    public SceneObject? refreshNumber;
    public Button? _Hint;
    public SceneObject? hintNumber;

    private int _undos, _shuffles, _hints;
    private float _refreshTimer;

    public MadeLevel? Level { get; private set; }
    /// <summary>The panel that Back opens again.</summary>
    public string BackTo { get; private set; } = UConst.MyLevelsPanel;

    public MadeLevelPlayPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    /// <summary>Opens the screen on the level; false (and nothing opened) when the board cannot play it.</summary>
    public static bool Open(MadeLevel level, string backTo)
    {
        if (CanvasManager.PushPanel(UConst.MadeLevelPlayPanel, null) is not MadeLevelPlayPanel panel) return false;
        panel.Level = level;
        panel.BackTo = backTo;
        if (panel.StartLevel()) return true;
        panel.ShowUI();
        return false;
    }

    protected override void Start()
    {
        _Back?.OnClick.AddListener(Leave);
        _Undo?.OnClick.AddListener(Undo);
        _Refresh?.OnClick.AddListener(Refresh);
        _Hint?.OnClick.AddListener(Hint);
    }

    /// <summary>Deals the level afresh with full tools; false when the board refused its text.</summary>
    public bool StartLevel()
    {
        if (Level is null) return false;
        if (_Name is not null) _Name.Value = Level.Name;
        _undos = _shuffles = _hints = ToolUses;
        _refreshTimer = 0f;
        ShowCounts();
        var board = BoardManager.instance;
        board.RefreshMemory();
        board.outsideLevel = new OutsideLevel(Level.Text, UConst.MadeLevelWinPanel, UConst.MadeLevelLosePanel);
        board.StartNewGame(Level.Number);
        if (board.IsPlaying()) return true;
        board.RefreshMemory();
        return false;
    }

    /// <summary>Ends the level and goes back where the player came from.</summary>
    public void Leave()
    {
        BoardManager.instance.RefreshMemory();
        CanvasManager.ShowPanel(UConst.MadeLevelWinPanel);
        CanvasManager.ShowPanel(UConst.MadeLevelLosePanel);
        ShowUI();
        GameEventSystem.current.TimeControl(3);
        CanvasManager.PushPanel(BackTo, null);
    }

    public void Undo()
    {
        if (_undos == 0 || !BoardManager.instance.UndoRecord()) return;
        _undos--;
        ShowCounts();
    }

    public void Refresh()
    {
        if (_shuffles == 0 || _refreshTimer > 0f) return;
        _refreshTimer = PlayPanel.RefreshCooldown;
        BoardManager.instance.Refresh();
        _shuffles--;
        ShowCounts();
    }

    public void Hint()
    {
        if (_hints == 0) return;
        BoardManager.instance.Hint();
        _hints--;
        ShowCounts();
    }

    private void ShowCounts()
    {
        PlayPanel.ShowCount(undoNumber, _undos);
        PlayPanel.ShowCount(refreshNumber, _shuffles);
        PlayPanel.ShowCount(hintNumber, _hints);
        if (_Undo is not null) _Undo.Interactable = _undos > 0;
        if (_Refresh is not null) _Refresh.Interactable = _shuffles > 0;
        if (_Hint is not null) _Hint.Interactable = _hints > 0;
    }

    protected override void Update()
    {
        if (_refreshTimer > 0f) _refreshTimer -= Time.DeltaTime;
        if (CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) != this) return;
        var input = Engine.Input;
        if (input.ConsumeKey(Key.Escape)) Leave();
        else if (input.ConsumeKey(Key.Z)) Undo();
        else if (input.ConsumeKey(Key.S)) Refresh();
        else if (input.ConsumeKey(Key.H)) Hint();
    }
}
