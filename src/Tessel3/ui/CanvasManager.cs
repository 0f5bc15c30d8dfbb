using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// The layered panel stack. Creates a panel from its template the first time its name is asked for, keeps
/// closed panels hidden for reuse, and keeps per layer the open panels from bottom to top. All state is
/// static; the component supplies the canvas and the per-frame tick.
/// </summary>
public class CanvasManager : SingletonMono<CanvasManager>
{
    private static Canvas? uiCanvas;
    private static Engine? _stateOwner;

    public static Canvas? UICanvas => uiCanvas;

    /// <summary>Canvas height in canvas units divided by 1080.</summary>
    public static float ScreenScale { get; private set; } = 1f;

    public static RectTransform? UIRootTsf { get; private set; }

    public static string DefaultUIPath = UConst.UIDefaultPath;

    public static Dictionary<string, Stack<BaseUIPanel>> CachedUIDic { get; private set; } = new();

    public static List<List<BaseUIPanel>> OpenedPanelList { get; private set; } = new();

    public static event Action<BaseUIPanel>? EventOnMenuPushed;
    public static event Action<BaseUIPanel>? EventOnMenuPopped;

    /// <summary>
    /// Where the background decoration shown only with the start screen comes from. Unset, it is the board's
    /// <c>BGTessel</c> when a board is in the scene; tests and special scenes may point it elsewhere.
    /// </summary>
    public static Func<SceneObject?>? BackgroundDecoration { get; set; }

    private static readonly SceneObject?[] LayerContainers = new SceneObject?[4];

    protected override void Wake()
    {
        ResetState();

        uiCanvas = GetComponent<Canvas>();
        if (uiCanvas is null)
        {
            // Made on its own by the singleton base: give it a canvas so panels still draw.
            if (GetComponent<RectTransform>() is null) AddComponent<RectTransform>();
            uiCanvas = AddComponent<Canvas>();
        }

        var root = new SceneObject(Engine, "UI", SceneObject);
        UIRootTsf = root.AddComponent<RectTransform>();
        SetFullScreenRectTsf(UIRootTsf);

        foreach (eUILayer layer in Enum.GetValues<eUILayer>())
        {
            var container = new SceneObject(Engine, layer.ToString(), root);
            SetFullScreenRectTsf(container.AddComponent<RectTransform>());
            LayerContainers[(int)layer] = container;
            OpenedPanelList.Add(new List<BaseUIPanel>());
        }

        uiCanvas.Refresh();
        ScreenScale = uiCanvas.PixelSize.Y / uiCanvas.ScaleFactor / 1080f;
    }

    private void ResetState()
    {
        // A new engine (a new run, or the next test) starts with nobody listening.
        if (!ReferenceEquals(_stateOwner, Engine))
        {
            EventOnMenuPushed = null;
            EventOnMenuPopped = null;
            _stateOwner = Engine;
        }
        uiCanvas = null;
        UIRootTsf = null;
        ScreenScale = 1f;
        DefaultUIPath = UConst.UIDefaultPath;
        CachedUIDic = new Dictionary<string, Stack<BaseUIPanel>>();
        OpenedPanelList = new List<List<BaseUIPanel>>();
        Array.Clear(LayerContainers);
    }

    protected override void Update()
    {
        var menu = Layer(eUILayer.Menu);
        if (menu is { Count: > 0 }) menu[^1].UpdatePanelActiveTime(Time.UnscaledDeltaTime);
    }

    // ---- opening ----------------------------------------------------------------------

    public static BaseUIPanel? Init(string dataPath, string panelName)
    {
        DefaultUIPath = dataPath;
        return PushPanel(panelName, null);
    }

    /// <summary>Makes sure one hidden instance of the name is waiting; null when one already was.</summary>
    public static BaseUIPanel? TryCachePanel(string panelName)
    {
        if (!CachedUIDic.TryGetValue(panelName, out var stack))
        {
            stack = new Stack<BaseUIPanel>();
            CachedUIDic[panelName] = stack;
        }
        else
        {
            DropDead(stack);
            if (stack.Count > 0) return null;
        }

        var engine = Engine.Current;
        var template = engine?.Resources.LoadTemplate(DefaultUIPath + panelName);
        if (engine is null || template is null)
        {
            Log.Error($"CanvasManager: no panel template at '{DefaultUIPath}{panelName}'");
            return null;
        }

        // The layer is known only once the template is built: build under the default layer, then move.
        var built = engine.Instantiate(template, Container(eUILayer.Menu));
        var panel = built.GetComponent<BaseUIPanel>();
        if (panel is null)
        {
            Log.Error($"CanvasManager: template '{DefaultUIPath}{panelName}' has no panel component");
            built.Destroy();
            return null;
        }
        if (panel.UILayer != eUILayer.Menu) built.SetParent(Container(panel.UILayer), keepWorldPosition: false);

        // A waiting instance is hidden, like a closed one, so nothing unlisted stays on screen.
        built.SetActive(false);
        panel.UITemplateName = panelName;
        stack.Push(panel);
        return panel;
    }

    /// <summary>Opens a panel of that name on top of its layer; the only way a panel opens.</summary>
    public static BaseUIPanel? PushPanel(string panelName, object[]? initParams)
    {
        if (OpenedPanelList.Count != 4)
        {
            Log.Error($"CanvasManager: '{panelName}' pushed before the manager woke");
            return null;
        }
        TryCachePanel(panelName);
        if (!CachedUIDic.TryGetValue(panelName, out var stack) || stack.Count == 0) return null;
        var panel = stack.Pop();

        if (panel.UILayer == eUILayer.Menu && IsPopupShown()) ShowAllLayer(eUILayer.Popup);

        panel.SceneObject.SetActive(true);
        Layer(panel.UILayer)!.Add(panel);
        if (panel.UILayer == eUILayer.Menu) ShowDecorationWithStartScreen();
        // Drawn on top before InitUI: a panel that InitUI itself pushes (the board's cover when the play
        // screen starts a level) must stay above this one, as the open list already says it is.
        panel.Transform.SetAsLastSibling();
        Engine.SafeCall(() => panel.InitUI(initParams), panel, "InitUI");
        panel.ResetPanelActiveTime();
        Raise(EventOnMenuPushed, panel, "EventOnMenuPushed");
        return panel;
    }

    // ---- closing ----------------------------------------------------------------------

    /// <summary>Closes the panel: hidden for reuse, or destroyed. False when its layer has others open but not it.</summary>
    public static bool OpenSelf(BaseUIPanel? menu, bool destroy)
    {
        if (menu is null) return false;
        var list = Layer(menu.UILayer);
        if (list is null || list.Count == 0) return true;
        if (!list.Remove(menu)) return false;

        if (destroy || menu.IsDestroyed) menu.SceneObject.Destroy();
        else
        {
            menu.SceneObject.SetActive(false);
            var name = menu.UITemplateName ?? menu.SceneObject.Name;
            // The entry may have been dropped by DestroyAllPanelCanDestroy while this one was open: make it anew.
            if (!CachedUIDic.TryGetValue(name, out var stack))
            {
                stack = new Stack<BaseUIPanel>();
                CachedUIDic[name] = stack;
            }
            stack.Push(menu);
        }

        if (menu.UILayer == eUILayer.Menu) ShowDecorationWithStartScreen();
        Raise(EventOnMenuPopped, menu, "EventOnMenuPopped");
        return true;
    }

    /// <summary>Closes the lowest open panel of that name, layers from Background up; false when none is open.</summary>
    public static bool ShowPanel(string panelName)
    {
        foreach (var list in OpenedPanelList)
            foreach (var panel in list)
                if (panel.UITemplateName == panelName) return OpenSelf(panel, false);
        return false;
    }

    public static void OpenTop(eUILayer layer)
    {
        var list = Layer(layer);
        if (list is { Count: > 0 }) list[^1].ShowUI();
    }

    /// <summary>Closes every open panel of the layer, top first.</summary>
    public static void ShowAllLayer(eUILayer layer)
    {
        var list = Layer(layer);
        while (list is { Count: > 0 })
        {
            int before = list.Count;
            OpenTop(layer);
            if (list.Count >= before)
            {
                // A panel whose ShowUI does not close it would keep us here forever.
                Log.Error($"CanvasManager: '{list[^1].UITemplateName}' did not close on the {layer} layer");
                return;
            }
        }
    }

    // ---- cache and queries --------------------------------------------------------------

    /// <summary>Registers a panel that already exists in the scene as a hidden instance.</summary>
    public static void AddPanelToCache(BaseUIPanel menu)
    {
        menu.UITemplateName ??= menu.SceneObject.Name;
        if (!CachedUIDic.TryGetValue(menu.UITemplateName, out var stack))
        {
            stack = new Stack<BaseUIPanel>();
            CachedUIDic[menu.UITemplateName] = stack;
        }
        stack.Push(menu);
        menu.SceneObject.SetActive(false);
    }

    /// <summary>An open instance, else a waiting one, else (with autoCreated) a new waiting one.</summary>
    public static BaseUIPanel? GetPanel(string panelName, bool autoCreated)
    {
        var open = IsSpecificPanelShown(panelName);
        if (open is not null) return open;
        if (CachedUIDic.TryGetValue(panelName, out var stack))
        {
            DropDead(stack);
            if (stack.Count > 0) return stack.Peek();
        }
        if (!autoCreated) return null;
        TryCachePanel(panelName);
        return CachedUIDic.TryGetValue(panelName, out stack) && stack.Count > 0 ? stack.Peek() : null;
    }

    public static BaseUIPanel? IsSpecificPanelShown(string identifier)
    {
        foreach (var list in OpenedPanelList)
            foreach (var panel in list)
                if (panel.UITemplateName == identifier) return panel;
        return null;
    }

    public static bool IsPopupShown() => GetUIPanelListCount(eUILayer.Popup) > 0;

    /// <summary>Top panel of the highest non-empty layer at or below <paramref name="topLayer"/>.</summary>
    public static BaseUIPanel? GetCurrentPanel(eUILayer topLayer)
    {
        Log.Info("GetCurrentPanel");
        for (int layer = (int)topLayer; layer >= 0; layer--)
        {
            var top = GetCurrentPanelByLayer((eUILayer)layer);
            if (top is not null) return top;
        }
        return null;
    }

    public static BaseUIPanel? GetCurrentPanelByLayer(eUILayer layer)
    {
        var list = Layer(layer);
        return list is { Count: > 0 } ? list[^1] : null;
    }

    public static int GetUIPanelListCount(eUILayer layer) => Layer(layer)?.Count ?? 0;

    /// <summary>Destroys the waiting instances marked destroyable; names left with no instance lose their entry.</summary>
    public static void DestroyAllPanelCanDestroy()
    {
        var emptied = new List<string>();
        foreach (var (name, stack) in CachedUIDic)
        {
            var stay = new List<BaseUIPanel>();
            bool destroyedAny = false;
            while (stack.Count > 0)
            {
                var panel = stack.Pop();
                if (panel.IsDestroyed) { destroyedAny = true; continue; }
                if (!panel.CanDestroy || (Layer(panel.UILayer)?.Contains(panel) ?? false))
                {
                    Log.Info(name);
                    stay.Add(panel);
                }
                else
                {
                    panel.SceneObject.Destroy();
                    destroyedAny = true;
                }
            }
            // Pushed back in the order taken off, which reverses them on the stack.
            foreach (var panel in stay) stack.Push(panel);
            if (destroyedAny) emptied.Add(name);
        }
        foreach (var name in emptied)
            if (CachedUIDic[name].Count == 0) CachedUIDic.Remove(name);
    }

    public static void SetRenderCamera(Camera? newCamera)
    {
        if (uiCanvas is not null) uiCanvas.WorldCamera = newCamera;
    }

    /// <summary>Stretches a rectangle over the whole of its parent.</summary>
    public static void SetFullScreenRectTsf(RectTransform target)
    {
        target.Transform.LocalScale = System.Numerics.Vector3.One;
        target.AnchorMin = System.Numerics.Vector2.Zero;
        target.AnchorMax = System.Numerics.Vector2.One;
        target.OffsetMin = System.Numerics.Vector2.Zero;
        target.OffsetMax = System.Numerics.Vector2.Zero;
    }

    // ---- helpers ------------------------------------------------------------------------

    /// <summary>
    /// The decoration is the start screen's backdrop: it shows while the start screen is open, also under the
    /// store and the settings that open over it, so closing them does not leave the play screen's plain
    /// background behind the start screen.
    /// </summary>
    private static void ShowDecorationWithStartScreen()
    {
        if (Decoration() is not { } decoration || !SceneObject.IsAlive(decoration)) return;
        bool startOpen = Layer(eUILayer.Menu)?.Exists(p => p.UITemplateName == UConst.StartPanel) ?? false;
        if (decoration.ActiveSelf != startOpen) decoration.SetActive(startOpen);
    }

    private static SceneObject? Decoration() =>
        BackgroundDecoration is { } hook ? hook() : BoardManager.Exists ? BoardManager.instance.BGTessel : null;

    private static List<BaseUIPanel>? Layer(eUILayer layer)
    {
        int i = (int)layer;
        return i >= 0 && i < OpenedPanelList.Count ? OpenedPanelList[i] : null;
    }

    private static SceneObject? Container(eUILayer layer)
    {
        int i = (int)layer;
        return i >= 0 && i < LayerContainers.Length && SceneObject.IsAlive(LayerContainers[i]) ? LayerContainers[i] : null;
    }

    /// <summary>Drops instances destroyed from outside, so a push never reuses a dead panel.</summary>
    private static void DropDead(Stack<BaseUIPanel> stack)
    {
        if (stack.All(p => !p.IsDestroyed)) return;
        var alive = stack.Where(p => !p.IsDestroyed).Reverse().ToList();
        stack.Clear();
        foreach (var p in alive) stack.Push(p);
    }

    private static void Raise(Action<BaseUIPanel>? handlers, BaseUIPanel panel, string what)
    {
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action<BaseUIPanel>>())
            Engine.SafeCall(() => h(panel), h.Target, what);
    }
}
