using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Base of the template panels (dialogs under the root canvas). Shown and hidden by switching
/// <see cref="rootRect"/>, not by moving between stacks.
/// </summary>
public class BasePanelUI : Component
{
    public delegate void BtnEventCallBack();

    /// <summary>Runs each time the panel hides; stays set until replaced.</summary>
    public BtnEventCallBack? panelHideEvent;
    public RectTransform? rootRect;
    public Button? closeBtn;
    private RectTransform? curRectTransform;

    public RectTransform? CurRectTransform => curRectTransform ??= GetComponent<RectTransform>();

    protected override void Start() => Init();

    public virtual void Init() => BtnEvent();

    public virtual void BtnEvent()
    {
        closeBtn?.OnClick.AddListener(Hide);
    }

    public virtual void Show(BtnEventCallBack? onHideCallBack)
    {
        Show();
        panelHideEvent = onHideCallBack;
    }

    public virtual void Show() => rootRect?.SceneObject.SetActive(true);

    public virtual void Hide()
    {
        rootRect?.SceneObject.SetActive(false);
        panelHideEvent?.Invoke();
    }

    public virtual void OnClose()
    {
        rootRect?.SceneObject.SetActive(false);
        OnRealse();
    }

    public virtual void OnRealse() => SceneObject.Destroy();

    public void SetAsFirst() => CurRectTransform?.Transform.SetAsFirstSibling();

    public void SetAsLast() => CurRectTransform?.Transform.SetAsLastSibling();

    public bool IsShow() => rootRect is not null && !rootRect.IsDestroyed && rootRect.SceneObject.ActiveSelf;
}
