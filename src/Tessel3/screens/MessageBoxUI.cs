using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>A dialog with one or two buttons; each button runs its callback, then the box hides.</summary>
public class MessageBoxUI : BasePanelUI
{
    /// <summary>Horizontal distance of each button from the middle when both are shown.</summary>
    public const float ButtonOffset = 150f;

    public Text? contentText;
    public Button? okButton;
    public Text? okText;
    public Button? cancelButton;
    public Text? cancelText;
    public BtnEventCallBack? OKCallBack;
    public BtnEventCallBack? CancelCallBack;

    public void ShowMessageOneBtn(string content, BtnEventCallBack? callBack, string? _okText)
    {
        OKCallBack = callBack;
        Restyle(ButtonStyle.Green, ButtonStyle.Orange);
        if (contentText is not null) contentText.Value = content;
        cancelButton?.SceneObject.SetActive(false);
        PlaceOk(0f);
        if (!string.IsNullOrEmpty(_okText) && okText is not null) okText.Value = _okText;
        Show();
    }

    public void ShowMessageTwoBtn(string content, string? ok, string? cancel, BtnEventCallBack? _okCallBack, BtnEventCallBack? _cancelCallBack)
    {
        OKCallBack = _okCallBack;
        CancelCallBack = _cancelCallBack;
        if (contentText is not null) contentText.Value = content;
        cancelButton?.SceneObject.SetActive(true);
        PlaceOk(ButtonOffset);
        if (!string.IsNullOrEmpty(ok) && okText is not null) okText.Value = ok;
        if (!string.IsNullOrEmpty(cancel) && cancelText is not null) cancelText.Value = cancel;
        Show();
    }

    /// <summary>The buttons' colours: the green one is the choice the box suggests.</summary>
    public void Restyle(ButtonStyle ok, ButtonStyle cancel)
    {
        if (okButton is not null) Skin.Restyle(okButton, ok);
        if (cancelButton is not null) Skin.Restyle(cancelButton, cancel);
    }

    public override void BtnEvent()
    {
        base.BtnEvent();
        okButton?.OnClick.AddListener(OnOk);
        cancelButton?.OnClick.AddListener(OnCancel);
    }

    /// <summary>A lone OK button sits in the middle; beside a cancel button it moves to the right.</summary>
    private void PlaceOk(float x)
    {
        if (okButton?.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new System.Numerics.Vector2(x, rect.AnchoredPosition.Y);
    }

    private void OnOk()
    {
        OKCallBack?.Invoke();
        Hide();
    }

    private void OnCancel()
    {
        CancelCallBack?.Invoke();
        Hide();
    }

    public override void OnRealse()
    {
        base.OnRealse();
        OKCallBack = null;
        CancelCallBack = null;
    }
}
