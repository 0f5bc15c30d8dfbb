using System.Globalization;
using OlvaneEvent;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"GamePlayPanel": the level label, pause and shop, and the three tools with their count badges over the board.</summary>
public class PlayPanel : BaseUIPanel
{
    public const float RefreshCooldown = 1.5f;
    /// <summary>What the store is opened with; the store does not read it.</summary>
    public const int StoreParam = 2;

    public Button? _Pause;
    public Button? _Shop;
    public Button? _Undo;
    public SceneObject? undoNumber;
    public Button? _Refresh;
    public SceneObject? refreshNumber;
    public Button? _Hint;
    public SceneObject? hintNumber;
    public Text? _Level;
    public int Level = 1;
    public float Refresh_Timer;

    public PlayPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Wake() =>
        EventManager.Instance.Register(UConst.EVENT_ITEM_Count_Change, OnItemCountChange);

    protected override void Start()
    {
        _Pause?.OnClick.AddListener(Pause);
        _Undo?.OnClick.AddListener(Undo);
        _Refresh?.OnClick.AddListener(Refresh);
        _Hint?.OnClick.AddListener(Hint);
        _Shop?.OnClick.AddListener(Shop);
    }

    protected override void OnDestroy()
    {
        // The bus may already be gone when the whole scene is torn down.
        if (Olvane.Singleton<EventManager>.Exists)
            EventManager.Instance.UnRegister(UConst.EVENT_ITEM_Count_Change, OnItemCountChange);
    }

    public override void InitUI(object[]? initParams)
    {
        Level = PanelParams.GetInt(initParams, 0, 1);
        var board = BoardManager.instance;
        if (_Level is not null)
            _Level.Value = GameText.LevelTitle(board.world, board.level);

        var player = GamePlayerData.I;
        ShowCount(undoNumber, player.GetUndo());
        ShowCount(refreshNumber, player.GetShuffle());
        ShowCount(hintNumber, player.GetHint());

        SDKManager.Instance.LoadRewardVideo();
        SDKManager.Instance.LoadInterAd();
        board.StartNewGame(Level);
    }

    // ---- buttons ------------------------------------------------------------------------

    public void Pause()
    {
        CanvasManager.PushPanel(UConst.PausePanel, new object[] { Level });
        GameEventSystem.current.TimeControl(1);
    }

    public void Shop()
    {
        CanvasManager.PushPanel(UConst.StorePanel, new object[] { StoreParam });
        GameEventSystem.current.TimeControl(1);
    }

    /// <summary>A tool at 0: one can be bought in a small dialog over the level, which stays in view.</summary>
    public void BuyTool(int tool)
    {
        CanvasManager.PushPanel(UConst.BuyToolPanel, new object[] { tool });
        GameEventSystem.current.TimeControl(1);
    }

    public void Undo()
    {
        var player = GamePlayerData.I;
        if (player.GetUndo() == 0)
        {
            BuyTool(1);
            return;
        }
        // an empty history costs nothing
        if (!BoardManager.instance.UndoRecord()) return;
        player.UseUndo();
        GameDataCtrl.I.Save(true, true, true);
        ShowCount(undoNumber, player.GetUndo());
    }

    public void Refresh()
    {
        var player = GamePlayerData.I;
        if (player.GetShuffle() == 0)
        {
            BuyTool(2);
            return;
        }
        if (Refresh_Timer > 0f) return;
        // a board of one picture stays as it is: no tool is spent on it
        if (!BoardManager.instance.ShuffleCanChange())
        {
            Engine.Toasts.Show(GameText.Of("toast.nothing_to_shuffle", "Nothing to shuffle: the board shows one picture"), 2f);
            return;
        }
        Refresh_Timer = RefreshCooldown;
        BoardManager.instance.Refresh();
        player.UseShuffle();
        GameDataCtrl.I.Save(true, true, true);
        ShowCount(refreshNumber, player.GetShuffle());
    }

    public void Hint()
    {
        var player = GamePlayerData.I;
        if (player.GetHint() == 0)
        {
            BuyTool(3);
            return;
        }
        // paid whether or not the board found a triple to play
        BoardManager.instance.Hint();
        player.UseHint();
        GameDataCtrl.I.Save(true, true, true);
        ShowCount(hintNumber, player.GetHint());
    }

    // ---- frame ----------------------------------------------------------------------------

    protected override void Update()
    {
        if (Refresh_Timer > 0f) Refresh_Timer -= Time.DeltaTime;

        // keys count only while nothing lies over the play screen, as a press would be swallowed too; a key
        // taken here is consumed, so the pause screen it opens does not read the same Escape as "continue"
        if (CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) != this) return;
        var input = Engine.Input;
        if (input.ConsumeKey(Key.Escape)) Pause();
        else if (input.ConsumeKey(Key.Z)) Undo();
        else if (input.ConsumeKey(Key.S)) Refresh();
        else if (input.ConsumeKey(Key.H)) Hint();
    }

    /// <summary>
    /// The window lost the focus or was minimised while the level is played: the game waits on the pause
    /// screen. Not when another screen (the pause, the store, the level's end) already lies over this one;
    /// the empty cover of an animation does not count.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        var board = BoardManager.instance;
        if (!board.IsPlaying() || board.AlreadyWon || board.AlreadyLost) return;
        var menu = CanvasManager.OpenedPanelList[(int)eUILayer.Menu];
        int at = menu.IndexOf(this);
        if (at < 0 || menu.Skip(at + 1).Any(p => p.UITemplateName != UConst.EmptyPanel)) return;
        Pause();
    }

    // ---- badges ---------------------------------------------------------------------------

    private void OnItemCountChange(object? sender, Event e)
    {
        var args = e.eventArgs?.args;
        if (args is null || args.Length == 0 || args[0] is not int item) return;
        var player = GamePlayerData.I;
        switch (item)
        {
            case 1: ShowCount(undoNumber, player.GetUndo()); break;
            case 2: ShowCount(refreshNumber, player.GetShuffle()); break;
            case 3: ShowCount(hintNumber, player.GetHint()); break;
        }
    }

    /// <summary>The count on the badge's first child; at 0 a "+": a press then buys one.</summary>
    public static void ShowCount(SceneObject? badge, int count)
    {
        if (badge is null || !SceneObject.IsAlive(badge)) return;
        badge.SetActive(true);
        Skin.ShowChip(badge, count == 0 ? "+" : count.ToString(CultureInfo.InvariantCulture), plus: count == 0);
    }
}
