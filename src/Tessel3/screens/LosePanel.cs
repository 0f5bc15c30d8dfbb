/*
 * Shows the lost level and offers three ways on: a rewarded video that takes moves back, a replay,
 * or the start screen. InitUI stores the level to replay and labels the panel from the board, and
 * Start connects the buttons. Reviving keeps the running board and undoes moves on it, while
 * replay and home both call RefreshMemory, close this panel and push another one.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"LosePanel": the tray is full. Revive by a rewarded video, replay the level, or go home.</summary>
public class LosePanel : BaseUIPanel
{
    public const int ReviveUndos = 3;

    public Button? _Revive;
    public Button? _Replay;
    public Button? _Back;
    public Text? levelText;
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
    }

    public override void InitUI(object[]? initParams)
    {
        Level = PanelParams.GetInt(initParams, 0, 1);
        var board = BoardManager.instance;
        if (levelText is not null)
            levelText.Value = LevelLabel.Of(board.world, board.level);
        SoundManager.Instance.PlayAudio(UConst.Audio_Lose, false, 1f);
        PopWithCover();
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
