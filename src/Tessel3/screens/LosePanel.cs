using System.Numerics;
using OlvaneEvent;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// "LosePanel": the tray is full. Take the last tile back with one of the player's own undos (offered first
/// when they have one), revive by a rewarded video, replay the level, or go home.
/// </summary>
public class LosePanel : BaseUIPanel
{
    public const int ReviveUndos = 3;
    /// <summary>Tool number of the undo, as "itemCountChange" carries it.</summary>
    public const int UndoItem = 1;

    /// <summary>Spends one of the player's undos to take the last tile back.</summary>
    public Button? _UndoLast;
    public Button? _Revive;
    public Button? _Replay;
    public Button? _Back;
    public Text? levelText;
    public Text? message;
    public RectTransform? card;
    /// <summary>Keeps the buttons (and Z) from a press meant for the tile that filled the tray.</summary>
    public PressDelay? pressDelay;
    /// <summary>
    /// Replay passes this to the play screen, which MainPanel opens with a global level number. It
    /// therefore has to be global too, unlike board.level, which counts within the chapter.
    /// </summary>
    public int Level = 1;

    public LosePanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        _Back?.OnClick.AddListener(BackToMain);
        _Replay?.OnClick.AddListener(Replay);
        _Revive?.OnClick.AddListener(Revive);
        _UndoLast?.OnClick.AddListener(UndoLast);
    }

    public override void InitUI(object[]? initParams)
    {
        Level = PanelParams.GetInt(initParams, 0, 1);
        var board = BoardManager.instance;
        if (levelText is not null)
            levelText.Value = LevelLabel.Of(board.world, board.level);
        OfferUndo(GamePlayerData.I.GetUndo() > 0 && board.histoire.Count > 0);
        pressDelay?.Begin();
        SoundManager.Instance.PlayAudio(UConst.Audio_Lose, false, 1f);
        PopWithCover();
    }

    /// <summary>True while the player's own undo is offered above the video.</summary>
    public bool UndoOffered => _UndoLast is { } b && b.SceneObject.ActiveSelf;

    /// <summary>With an undo the card grows by its row and the video steps down to the second offer.</summary>
    private void OfferUndo(bool offered)
    {
        _UndoLast?.SceneObject.SetActive(offered);
        if (card is not null) card.SizeDelta = offered ? LosePanelTemplate.CardSizeWithUndo : LosePanelTemplate.CardSize;
        if (message is not null) LocalizedText.Attach(message, offered ? "lose.message_undo" : "lose.message");
        if (_Revive?.Transform.Rect is not { } revive) return;
        revive.SizeDelta = offered ? LosePanelTemplate.SecondOfferSize : LosePanelTemplate.FirstOfferSize;
        revive.AnchoredPosition = new Vector2(0, offered ? LosePanelTemplate.SecondOfferY : LosePanelTemplate.FirstOfferY);
        Restyle(_Revive, offered ? ButtonStyle.Blue : ButtonStyle.Green);
    }

    private void Restyle(Button button, ButtonStyle style)
    {
        if (button.TargetGraphic is Image image && Skin.LoadSprite(Engine, "Button" + style) is { } picture) image.Sprite = picture;
        if (button.SceneObject.Find("Label")?.GetComponent<Text>() is { } label) label.OutlineColor = UiTheme.StrokeOf(style);
    }

    /// <summary>
    /// The player's own undo revives the level by one tile: the last tile goes back to the board, the tray
    /// holds six, and the next full tray loses again.
    /// </summary>
    public void UndoLast()
    {
        var board = BoardManager.instance;
        var player = GamePlayerData.I;
        if (!UndoOffered || player.GetUndo() == 0 || !board.AlreadyLost || board.histoire.Count == 0) return;
        board.bar.Lighten();
        ShowUI();
        board.UndoRecord();
        player.UseUndo();
        GameDataCtrl.I.Save(true, true, true);
        EventManager.Instance.PushEvent(UConst.EVENT_ITEM_Count_Change, null, new object[] { UndoItem });
        board.RewindLost();
        GameEventSystem.current.TimeControl(2);
    }

    protected override void Update()
    {
        if (CanvasManager.GetCurrentPanelByLayer(eUILayer.Menu) == this && UndoOffered && Engine.Input.ConsumeKey(Key.Z)
            && pressDelay is not { Waiting: true })
            UndoLast();
    }

    /// <summary>
    /// The press itself undoes nothing; the moves come back in the callback, which checks again
    /// that the board is still lost.
    /// </summary>
    public void Revive() => SDKManager.Instance.ShowRewardVideo(OnReviveRewarded);

    private void OnReviveRewarded()
    {
        // A reward that arrives after the player left this screen must not undo moves of whatever runs now.
        if (IsDestroyed || !SceneObject.ActiveInHierarchy || !BoardManager.instance.AlreadyLost)
        {
            Log.Info("revive reward after the lose screen closed: ignored");
            return;
        }
        var board = BoardManager.instance;
        board.bar.Lighten();
        ShowUI();
        for (int i = 0; i < ReviveUndos; i++) board.UndoRecord();
        board.RewindLost();
        GameEventSystem.current.TimeControl(2);
    }

    public void Replay()
    {
        BoardManager.instance.RefreshMemory();
        ShowUI();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        GameEventSystem.current.TimeControl(3);
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { Level });
    }

    public void BackToMain()
    {
        BoardManager.instance.RefreshMemory();
        ShowUI();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        CanvasManager.PushPanel(UConst.StartPanel, null);
        GameEventSystem.current.TimeControl(3);
    }
}
