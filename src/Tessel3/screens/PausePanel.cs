/*
 * Drives the pause screen over a level. InitUI stores the level number, fills the label and draws
 * the switches, and Start connects the buttons. Continue runs at once, while Restart and
 * BackToHome are handed as callbacks to a ConfirmDialog question. The ways out report to
 * GameEventSystem with different codes: 2 for continuing, 3 for giving the level up, after the
 * play screen sent 1 on opening this one.
 */
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>"PausePanel": continue, restart or go home. The level is not frozen behind it.</summary>
public class PausePanel : BaseUIPanel
{
    public Button? _Continue;
    public Button? _Restart;
    public Button? _Home;
    public Text? _Level;
    /// <summary>
    /// The number Restart pushes the play screen with again; the label is made from the board's
    /// world and level instead.
    /// </summary>
    public int Level;
    /// <summary>The music and sound switches, as in the settings.</summary>
    public SceneObject? music;
    public SceneObject? sound;

    public PausePanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        _Continue?.OnClick.AddListener(Continue);
        // restarting or leaving gives the level up: ask first
        _Restart?.OnClick.AddListener(AskRestart);
        _Home?.OnClick.AddListener(AskHome);
        music?.GetComponent<Button>()?.OnClick.AddListener(SetMusic);
        sound?.GetComponent<Button>()?.OnClick.AddListener(SetSound);
    }

    /// <summary>
    /// The state is read from SoundManager at the press, with no copy kept here, and the switches
    /// are drawn from it afterwards.
    /// </summary>
    public void SetMusic()
    {
        var sounds = SoundManager.Instance;
        if (sounds.MusicOpen) sounds.StopMusic();
        else sounds.ResumeMusic();
        ShowSwitches();
    }

    public void SetSound()
    {
        var sounds = SoundManager.Instance;
        if (sounds.SoundOpen) sounds.StopSound();
        else sounds.ResumeSound();
        ShowSwitches();
    }

    private void ShowSwitches()
    {
        SettingPanel.ShowSwitch(music, SoundManager.Instance.MusicOpen);
        SettingPanel.ShowSwitch(sound, SoundManager.Instance.SoundOpen);
    }

    public override void InitUI(object[]? initParams)
    {
        Level = PanelParams.GetInt(initParams, 0, 1);
        var board = BoardManager.instance;
        if (_Level is not null)
            _Level.Value = LevelLabel.Of(board.world, board.level);
        ShowSwitches();
        // unlike the end screens, the cover lies over the pause screen for its first frame
        PopWithCover(CoverTiming.OverOneFrame);
    }

    public void Continue()
    {
        ShowUI();
        GameEventSystem.current.TimeControl(2);
    }

    public void Restart()
    {
        BoardManager.instance.RefreshMemory();
        ShowUI();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        GameEventSystem.current.TimeControl(3);
        // The number travels as the first parameter, which PlayPanel.InitUI reads to start the new
        // game.
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { Level });
    }

    public void AskRestart() => ConfirmDialog.Ask("pause.restart_message", "Restart this level? Its tiles will be dealt anew.",
        "pause.restart_yes", "Restart", "pause.leave_no", "Keep playing", Restart);

    public void AskHome() => ConfirmDialog.Ask("pause.leave_message", "Leave this level? It will be given up and its tiles lost.",
        "pause.leave_yes", "Leave", "pause.leave_no", "Keep playing", BackToHome);

    public void BackToHome()
    {
        BoardManager.instance.RefreshMemory();
        ShowUI();
        CanvasManager.ShowPanel(UConst.GamePlayPanel);
        CanvasManager.PushPanel(UConst.StartPanel, null);
        GameEventSystem.current.TimeControl(3);
    }

    /// <summary>
    /// Escape steps back one layer per press: an open question is hidden first and the pause screen
    /// stays, and only the next press continues the level.
    /// </summary>
    protected override void Update()
    {
        if (!EscapePressed()) return;
        if (ConfirmDialog.Shown is { } box) box.Hide();
        else Continue();
    }
}
