using Tessel3.UI;

namespace Tessel3;

/// <summary>A yes / no question in the current language, on the dialog manager's message box.</summary>
public static class ConfirmDialog
{
    /// <summary>The box, when it is up.</summary>
    public static MessageBoxUI? Shown =>
        Olvane.Singleton<UIManager>.Exists && UIManager.Instance.GetPanel<MessageBoxUI>(UIManager.MessageBoxUIName) is { } box && box.IsShow() ? box : null;

    public static void Ask(string questionKey, string question, string yesKey, string yes, string noKey, string no, Action onYes) =>
        UIManager.Instance.GetPanel<MessageBoxUI>(UIManager.MessageBoxUIName)?.ShowMessageTwoBtn(
            GameText.Of(questionKey, question), GameText.Of(yesKey, yes), GameText.Of(noKey, no), () => onYes(), null);
}
