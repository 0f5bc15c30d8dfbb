using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// One button that steps through a list of languages. With <see cref="changeNow"/> each press applies the
/// next language; without it a press only picks and shows the next one, and <see cref="ApplySelectedLanguage"/>
/// (a confirm button) applies the pick.
/// </summary>
public class ChangeLanguagePanel : Component
{
    public Button? languageBtn;
    public Text? languageNameText;
    public List<SystemLanguage> languageList = new();
    public int curLanguageIndex;
    public bool changeNow;
    public List<Action> languageChangeEvent = new();

    protected override void Start()
    {
        int at = languageList.LastIndexOf(Localization.Instance.curLanguage);
        if (at >= 0) curLanguageIndex = at;
        languageBtn?.OnClick.AddListener(OnPress);
        ShowName();
    }

    public void OnPress()
    {
        if (languageList.Count == 0) return;
        curLanguageIndex = curLanguageIndex + 1 >= languageList.Count || curLanguageIndex < 0 ? 0 : curLanguageIndex + 1;
        if (changeNow) ApplySelectedLanguage();
        else ShowName();
    }

    /// <summary>Stores and sets the language at the position, shows its name and runs the callbacks.</summary>
    public void ApplySelectedLanguage()
    {
        if (curLanguageIndex < 0 || curLanguageIndex >= languageList.Count) return;
        var language = languageList[curLanguageIndex];
        var localization = Localization.Instance;
        localization.UpdateSystemLanguage(language);
        localization.SetLanguage(language);
        ShowName();
        TriggerLanguageChangeEvent();
    }

    public void TriggerLanguageChangeEvent()
    {
        foreach (var callback in languageChangeEvent.ToArray()) Engine.SafeCall(callback, this, "languageChangeEvent");
    }

    // Without changeNow the player sees the language a confirm would apply, not the one in use.
    private void ShowName()
    {
        if (languageNameText is null) return;
        var localization = Localization.Instance;
        SystemLanguage shown = changeNow || curLanguageIndex < 0 || curLanguageIndex >= languageList.Count
            ? localization.curLanguage
            : languageList[curLanguageIndex];
        languageNameText.Value = localization.GetLanguageShowName(shown);
    }
}
