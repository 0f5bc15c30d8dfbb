using OlvaneEvent;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Shows the current language's value of a key on a text and follows "language_change".
/// A key missing from the table leaves the template's own text, so nothing goes blank.
/// </summary>
public class LocalizedText : Component
{
    public Text? text;
    public string? key;
    private string? templateText;

    public static LocalizedText Attach(Text text, string key)
    {
        var localized = text.SceneObject.GetComponent<LocalizedText>() ?? text.SceneObject.AddComponent<LocalizedText>();
        if (localized.text != text) localized.templateText = null;
        localized.text = text;
        localized.key = key;
        if (localized.IsActiveAndEnabled) localized.Refresh();
        return localized;
    }

    protected override void OnEnable()
    {
        EventManager.Instance.Register(UConst.Event_LanguageChanage, OnLanguageChange);
        Refresh();
    }

    protected override void OnDisable() =>
        EventManager.Instance.UnRegister(UConst.Event_LanguageChanage, OnLanguageChange);

    private void OnLanguageChange(object? sender, Event e) => Refresh();

    public void Refresh()
    {
        text ??= GetComponent<Text>();
        if (text is null || string.IsNullOrEmpty(key)) return;
        templateText ??= text.Value;
        text.Value = Localization.Instance.TryGetString(key, out var value) ? value : templateText;
    }
}
