using Tessel3.Platform;

namespace Tessel3;

/// <summary>A button of the level-select grid: label, padlock and click.</summary>
public class GamePlayButton : Component
{
    public Button? btn;
    public Text? idText;
    public Image? lockImage;

    public void InitId(string idStr)
    {
        if (idText is not null) idText.Value = idStr;
    }

    public void InitButton(Action callback)
    {
        if (btn is null) return;
        btn.OnClick.RemoveAllListeners();
        btn.OnClick.AddListener(callback);
    }

    /// <summary>What a press on the locked button does: its only refused-click handler.</summary>
    public void InitRefused(Action callback)
    {
        if (btn is null) return;
        btn.OnRefusedClick.RemoveAllListeners();
        btn.OnRefusedClick.AddListener(callback);
    }

    public void DiableBtn()
    {
        if (idText is not null) idText.Value = "";
        lockImage?.SceneObject.SetActive(true);
        if (btn is not null) btn.Interactable = false;
    }

    /// <summary>Leaves the label as it is.</summary>
    public void EnableBtn()
    {
        lockImage?.SceneObject.SetActive(false);
        if (btn is not null) btn.Interactable = true;
    }
}
