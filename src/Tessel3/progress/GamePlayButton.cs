using Tessel3.Platform;

namespace Tessel3;

/// <summary>A button of the level-select grid: label, padlock and click.</summary>
public class GamePlayButton : Component
{
    public Button? btn;
    public Text? idText;
    public Image? lockImage;
    /// <summary>The level's stars under its number (full or empty pictures) and the mark of the player's current level.</summary>
    public List<Image> starImages = new();
    public SceneObject? starsRow;
    public SceneObject? currentMark;

    /// <summary>Shows <paramref name="stars"/> of three as full stars; hidden on a locked level.</summary>
    public void ShowStars(int stars, bool current)
    {
        for (int i = 0; i < starImages.Count; i++)
            starImages[i].Sprite = Engine.Resources.LoadSprite(i < stars ? "UI/Star" : "UI/StarEmpty");
        currentMark?.SetActive(current);
        starsRow?.SetActive(true);
    }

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

    /// <summary>Locked: the padlock takes the stars' place, and the number stays so the player sees which level it is.</summary>
    public void DiableBtn()
    {
        starsRow?.SetActive(false);
        currentMark?.SetActive(false);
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
