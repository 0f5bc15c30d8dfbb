using OlvaneEvent;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The consent panel of the first start: a notice with links to the privacy policy and the user agreement,
/// and the agree and refuse buttons. Notice, links and buttons follow the current language; the texts set
/// on the panel (Chinese) stand in for a table without them.
/// </summary>
public sealed class PrivacyUI : BasePanelUI
{
    public const string TemplateName = "PrivacyUI";
    public const string privacyStr = "《隐";
    public const string userAgreementStr = "《用";
    public const string PrivacyLink = "《隐私政策》";
    public const string UserAgreementLink = "《用户协议》";

    public PrivacyHyperText? hyperText;
    public Color hyperColor = new(0.16f, 0.52f, 0.93f);
    /// <summary>The notice as written, with "GameName" where the game's name goes.</summary>
    public string privacyText = "";
    public Button? okButton;
    public Text? okText;
    public Button? cancelButton;
    public Text? cancelText;
    public BtnEventCallBack? OKCallBack;
    public BtnEventCallBack? CancelCallBack;

    public OlvaneGameData? curGameData;

    private string _ok = "";
    private string _cancel = "";

    /// <summary>The link texts in the current language; in Chinese exactly the two of the notice as written.</summary>
    public static string PrivacyLinkText => GameText.Of("consent.link_privacy", PrivacyLink);
    public static string UserAgreementLinkText => GameText.Of("consent.link_agreement", UserAgreementLink);

    protected override void OnEnable() => EventManager.Instance.Register(UConst.Event_LanguageChanage, OnLanguageChange);

    protected override void OnDisable()
    {
        if (Olvane.Singleton<EventManager>.Exists) EventManager.Instance.UnRegister(UConst.Event_LanguageChanage, OnLanguageChange);
    }

    private void OnLanguageChange(object? sender, Event e) => ApplyLanguage();

    public override void BtnEvent()
    {
        base.BtnEvent();
        RegisterLinks();
        okButton?.OnClick.AddListener(() =>
        {
            OKCallBack?.Invoke();
            Hide();
        });
        cancelButton?.OnClick.AddListener(() => CancelCallBack?.Invoke());
    }

    private void RegisterLinks()
    {
        if (hyperText is null) return;
        hyperText.RemoveListeners();
        hyperText.OnClick(PrivacyLinkText, hyperColor, _ => Main.Instance.OpenDocument(UConst.PrivacyUrl));
        hyperText.OnClick(UserAgreementLinkText, hyperColor, _ => Main.Instance.OpenDocument(UConst.UserAgreementUrl));
    }

    public void ShowPrivacyUI(string ok, string cancel, BtnEventCallBack? okCallBack, BtnEventCallBack? cancelCallBack)
    {
        var main = Main.Instance;
        curGameData = main.FindGameData(main.gameType);
        main.curGameData = curGameData;
        OKCallBack = okCallBack;
        CancelCallBack = cancelCallBack;
        _ok = ok;
        _cancel = cancel;
        ApplyLanguage();
        Show();
    }

    /// <summary>The notice, its links and the button labels in the current language.</summary>
    public void ApplyLanguage()
    {
        if (hyperText is not null)
        {
            RegisterLinks();
            hyperText.text = GameText.Of("consent.notice", privacyText).Replace("GameName", curGameData?.gameName ?? Main.DisplayName);
        }
        if (okText is not null) okText.Value = GameText.Of("consent.agree", string.IsNullOrEmpty(_ok) ? okText.Value : _ok);
        if (cancelText is not null) cancelText.Value = GameText.Of("consent.refuse", string.IsNullOrEmpty(_cancel) ? cancelText.Value : _cancel);
    }

    public override void OnRealse()
    {
        base.OnRealse();
        OKCallBack = null;
        CancelCallBack = null;
    }
}
