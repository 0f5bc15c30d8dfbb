using OlvaneEvent;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>One button per language; a press switches to it and tells every other button through the bus.</summary>
public class LanguageBtn : Component
{
    public Button? languageBtn;
    public Text? languageText;
    public Image? selectImage;
    /// <summary>When set, the mark shows on the buttons of the languages that are not current.</summary>
    public bool selectHide = true;
    public SystemLanguage curSystemLanguage;

    protected override void OnEnable() =>
        EventManager.Instance.Register(UConst.Event_LanguageChanage, OnLanguageChange);

    protected override void OnDisable() =>
        EventManager.Instance.UnRegister(UConst.Event_LanguageChanage, OnLanguageChange);

    protected override void Start()
    {
        if (languageText is not null) languageText.Value = Localization.Instance.GetLanguageShowName(curSystemLanguage);
        languageBtn?.OnClick.AddListener(OnPress);
        RefreshMark();
    }

    public void OnPress()
    {
        var localization = Localization.Instance;
        localization.UpdateSystemLanguage(curSystemLanguage);
        localization.SetLanguage(curSystemLanguage);
        EventManager.Instance.PushEvent(UConst.Event_LanguageChanage, null, null);
    }

    private void OnLanguageChange(object? sender, Event e) => RefreshMark();

    private void RefreshMark()
    {
        if (selectImage is null || selectImage.IsDestroyed) return;
        bool current = Localization.Instance.curLanguage == curSystemLanguage;
        selectImage.SceneObject.SetActive(selectHide ? !current : current);
    }
}
