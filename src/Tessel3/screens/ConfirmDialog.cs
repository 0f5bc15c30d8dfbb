using Tessel3.UI;

namespace Tessel3;

/// <summary>A yes / no question in the current language, on the dialog manager's message box.</summary>
public static class ConfirmDialog
{
    /// <summary>The box, when it is up.</summary>
    public static MessageBoxUI? Shown =>
        Olvane.Singleton<UIManager>.Exists && UIManager.Instance.GetPanel<MessageBoxUI>(UIManager.MessageBoxUIName) is { } box && box.IsShow() ? box : null;

    /// <summary>
    /// Asks before something that cannot be taken back (quitting, giving a level up): "no" is the safe answer,
    /// so it wears the green of the suggested choice and has the keyboard's focus.
    /// </summary>
    public static void Ask(string questionKey, string question, string yesKey, string yes, string noKey, string no, Action onYes)
    {
        if (UIManager.Instance.GetPanel<MessageBoxUI>(UIManager.MessageBoxUIName) is not { } box) return;
        box.ShowMessageTwoBtn(GameText.Of(questionKey, question), GameText.Of(yesKey, yes), GameText.Of(noKey, no), () => onYes(), null);
        box.Restyle(ButtonStyle.Orange, ButtonStyle.Green);
    }
}
