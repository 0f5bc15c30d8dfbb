using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// "MadeLevelWinPanel" and "MadeLevelLosePanel": the end of a made level. No coins, no stars, no progress:
/// play the level again, or go back to where it was opened from.
/// </summary>
public class MadeLevelEndPanel : BaseUIPanel
{
    public bool won;
    public Button? _Again;
    public Button? _Back;
    public Text? _Name;

    public MadeLevelEndPanel()
    {
        uiLayer = eUILayer.Menu;
        unique = true;
    }

    protected override void Start()
    {
        _Again?.OnClick.AddListener(Again);
        _Back?.OnClick.AddListener(Back);
    }

    private static MadeLevelPlayPanel? Play => CanvasManager.IsSpecificPanelShown(UConst.MadeLevelPlayPanel) as MadeLevelPlayPanel;

    public override void InitUI(object[]? initParams)
    {
        if (_Name is not null) _Name.Value = Play?.Level?.Name ?? "";
        SoundManager.Instance.PlayAudio(won ? UConst.Audio_Win : UConst.Audio_Lose, false, 1f);
        PopWithCover();
    }

    public void Again()
    {
        ShowUI();
        GameEventSystem.current.TimeControl(3);
        if (Play is { } play && !play.StartLevel()) play.Leave();
    }

    public void Back()
    {
        if (Play is { } play) play.Leave();
        else ShowUI();
    }

    protected override void Update()
    {
        if (EscapePressed()) Back();
    }
}
