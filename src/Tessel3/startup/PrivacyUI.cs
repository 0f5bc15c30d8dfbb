using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The consent panel of the first start: a notice with links to the privacy policy and the user agreement,
/// and the agree and refuse buttons.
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

    public override void BtnEvent()
    {
        base.BtnEvent();
        hyperText?.OnClick(PrivacyLink, hyperColor, _ => Engine.App.OpenUrl(UConst.PrivacyUrl));
        hyperText?.OnClick(UserAgreementLink, hyperColor, _ => Engine.App.OpenUrl(UConst.UserAgreementUrl));
        okButton?.OnClick.AddListener(() =>
        {
            OKCallBack?.Invoke();
            Hide();
        });
        cancelButton?.OnClick.AddListener(() => CancelCallBack?.Invoke());
    }

    public void ShowPrivacyUI(string ok, string cancel, BtnEventCallBack? okCallBack, BtnEventCallBack? cancelCallBack)
    {
        var main = Main.Instance;
        curGameData = main.FindGameData(main.gameType);
        main.curGameData = curGameData;
        if (hyperText is not null)
            hyperText.text = privacyText.Replace("GameName", curGameData?.gameName ?? Main.DisplayName);
        OKCallBack = okCallBack;
        CancelCallBack = cancelCallBack;
        if (!string.IsNullOrEmpty(ok) && okText is not null) okText.Value = ok;
        if (!string.IsNullOrEmpty(cancel) && cancelText is not null) cancelText.Value = cancel;
        Show();
    }

    public override void OnRealse()
    {
        base.OnRealse();
        OKCallBack = null;
        CancelCallBack = null;
    }
}
