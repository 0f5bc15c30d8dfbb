using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Keeps the template panels (dialogs) by template name, creates one from its template on first request and
/// sets the root canvas's reference resolution by orientation.
/// </summary>
public class UIManager : Olvane.Singleton<UIManager>
{
    public const string MessageTipUIName = "MessageTipUI";
    public const string MessageBoxUIName = "MessageBoxUI";
    public const string IconPath = "UI/Art/ICON/";

    public CanvasScaler? canvasScaler;
    public Canvas? rootCanvas;
    public Dictionary<string, BasePanelUI> panelDic = new();

    protected override void Wake()
    {
        rootCanvas ??= GetComponent<Canvas>() ?? Engine.FindObjectOfType<Canvas>();
        canvasScaler ??= rootCanvas?.GetComponent<CanvasScaler>();
    }

    /// <summary>
    /// The templates are laid out for a portrait screen: keep the portrait reference in a landscape window too
    /// (a desktop window can be any shape; the phone this was made for was portrait or landscape for good).
    /// </summary>
    public bool portraitLayouts;

    protected override void Start()
    {
        if (canvasScaler is null) return;
        bool portrait = portraitLayouts || Engine.Screen.Width < Engine.Screen.Height;
        canvasScaler.ReferenceResolution = portrait ? new Vector2(750, 1334) : new Vector2(1334, 750);
        rootCanvas?.Refresh();
    }

    /// <summary>The registered panel of that name, else a new one from "UI/Panel/" + name; null if it is no T.</summary>
    public T? GetPanel<T>(string templateName) where T : BasePanelUI
    {
        panelDic.TryGetValue(templateName, out var panel);
        if (panel is null || panel.IsDestroyed || panel.SceneObject.IsDestroyed)
        {
            var template = Engine.Resources.LoadTemplate(UConst.UIPanelPath + templateName);
            if (template is null)
            {
                Log.Error($"UIManager: no panel template at '{UConst.UIPanelPath}{templateName}'");
                return null;
            }
            var built = Engine.Instantiate(template, CanvasObject);
            panel = built.GetComponent<BasePanelUI>();
            if (panel is null)
            {
                Log.Error($"UIManager: template '{UConst.UIPanelPath}{templateName}' has no template panel");
                built.Destroy();
                return null;
            }
            built.SetActive(true);
            AddPanel(templateName, panel);
        }
        PlaceUnderCanvas(panel.CurRectTransform);
        return panel as T;
    }

    /// <summary>Registers a panel under the name, replacing (and destroying) any other registered there.</summary>
    public void AddPanel(string templateName, BasePanelUI panel)
    {
        // Registering the very panel already there must not destroy it.
        if (panelDic.TryGetValue(templateName, out var existing) && ReferenceEquals(existing, panel)) return;
        while (panelDic.ContainsKey(templateName)) RemovePanel(templateName);
        panelDic.Add(templateName, panel);
    }

    public void RemovePanel(string templateName)
    {
        if (!panelDic.Remove(templateName, out var panel)) return;
        if (panel is not null && !panel.IsDestroyed && SceneObject.IsAlive(panel.SceneObject)) panel.SceneObject.Destroy();
    }

    public void HideAllPanelWithout(string withoutPanelName)
    {
        foreach (var (name, panel) in panelDic.ToArray())
            if (name != withoutPanelName && panel is not null && !panel.IsDestroyed && panel.IsShow()) panel.Hide();
    }

    public void ShowMessageTip(string tip, float durTime) =>
        GetPanel<MessageTipUI>(MessageTipUIName)?.ShowTip(tip, durTime);

    /// <summary>Always a new, unregistered message box under the root canvas.</summary>
    public MessageBoxUI? GetMessageBoxUI()
    {
        var template = Engine.Resources.LoadTemplate(UConst.UIPanelPath + MessageBoxUIName);
        if (template is null)
        {
            Log.Error($"UIManager: no panel template at '{UConst.UIPanelPath}{MessageBoxUIName}'");
            return null;
        }
        var built = Engine.Instantiate(template, CanvasObject);
        var box = built.GetComponent<MessageBoxUI>();
        if (box is null)
        {
            Log.Error("UIManager: the message box template has no MessageBoxUI");
            built.Destroy();
            return null;
        }
        // The whole box goes under the canvas (its root rectangle inside it), so releasing the box frees all of it.
        PlaceUnderCanvas(box.CurRectTransform);
        return box;
    }

    public Sprite? GetGameIcon(string _iconName)
    {
        var sprite = Engine.Resources.LoadSprite(IconPath + _iconName);
        if (sprite is null) Log.Error("获取ICON 失败，icon名字 ： " + _iconName);
        return sprite;
    }

    /// <summary>The cross-promotion list is not part of this game; callers get nothing.</summary>
    public SceneObject? GetGameItem(Transform parentTsf)
    {
        _ = parentTsf;
        Log.Info("UIManager: no cross-promotion items in this build");
        return null;
    }

    public RectTransform? GetRectTransform()
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) Log.Error("GetManagerRecttransform is null");
        return rect;
    }

    private SceneObject? CanvasObject => rootCanvas is not null && !rootCanvas.IsDestroyed ? rootCanvas.SceneObject : null;

    /// <summary>
    /// Under the root canvas at its origin, unscaled, with no extra size: a stretched template root then fills
    /// the canvas. The anchored position is what is zeroed, as the canvas's own origin is its lower-left corner.
    /// </summary>
    private void PlaceUnderCanvas(RectTransform? rect)
    {
        if (rect is null) return;
        var canvas = CanvasObject;
        if (canvas is not null && rect.SceneObject.Parent != canvas) rect.SceneObject.SetParent(canvas, keepWorldPosition: false);
        rect.AnchoredPosition = Vector2.Zero;
        rect.Transform.LocalScale = Vector3.One;
        rect.SizeDelta = Vector2.Zero;
    }
}
