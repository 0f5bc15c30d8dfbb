using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// The running world: scene objects, components, the frame order and the services the game uses.
/// One engine is current at a time; hosts create it and step it.
/// </summary>
public sealed partial class Engine
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _components = new();
    // the few components each frame or layout pass visits, so a board of hundreds of tiles costs nothing there
    private readonly List<Component> _updaters = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<GridLayout> _grids = new();
    private List<Component> _pendingStart = new(), _startBatch = new();
    private readonly List<Component> _frameSnapshot = new();
    private readonly Dictionary<string, Action<Engine>> _sceneBuilders = new();
    private List<SceneObject>? _building;
    private int _buildDepth;
    private long _nextId;
    private string? _sceneToLoad;
    private bool _componentsDirty;

    public Engine(EngineServices services)
    {
        Services = services;
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Timers = new TimerScheduler(this);
        Physics = new TriggerWorld(this);
        Input = new InputRouter(this);
        Toasts = new ToastService(this);
        Audio = new AudioSystem(services.AudioDevice);
        Random = new GameRandom(services.Seed);
        Facts = new RunFacts();
        Current = this;
    }

    /// <summary>The engine being run; set when it is made, cleared when its host shuts down.</summary>
    public static Engine? Current { get; set; }

    public EngineServices Services { get; }
    public GameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public TimerScheduler Timers { get; }
    public TriggerWorld Physics { get; }
    public InputRouter Input { get; }
    public ToastService Toasts { get; }
    public AudioSystem Audio { get; }
    public GameRandom Random { get; }
    /// <summary>What the game states about its run, for recordings and replays.</summary>
    public RunFacts Facts { get; }
    public ResourceStore Resources => Services.Resources;
    public PreferenceStore Prefs => Services.Prefs;
    public AppServices App => Services.App;
    public Screen Screen => Services.Screen;
    public string SceneName { get; private set; } = "";
    /// <summary>Incremented whenever a scene is loaded; lets plain singletons start afresh.</summary>
    public int SceneGeneration { get; private set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal long NextId() => ++_nextId;

    // ---- object registry -------------------------------------------------------------

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);
    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);
    internal void SetRootIndex(SceneObject o, int index)
    {
        _roots.Remove(o);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    internal void OnObjectCreated(SceneObject o) => _building?.Add(o);

    internal void OnComponentAdded(Component c)
    {
        (c.OverridesUpdate, c.OverridesLateUpdate) = FrameCallbacks(c.GetType());
        _components.Add(c);
        if (c.OverridesUpdate || c.OverridesLateUpdate) _updaters.Add(c);
        if (c is Canvas canvas) _canvases.Add(canvas);
        if (c is GridLayout grid) _grids.Add(grid);
        if (c is TriggerBox box) Physics.Register(box);
        if (c is RectTransform rect) rect.Bind();
        if (_building is not null) return;
        if (c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> FrameCallbackCache = new();

    /// <summary>Whether a component type has its own Update and LateUpdate, found once per type.</summary>
    private static (bool Update, bool LateUpdate) FrameCallbacks(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (FrameCallbackCache.TryGetValue(type, out var found)) return found;
        return FrameCallbackCache[type] = (Overrides(type, nameof(Component.Update)), Overrides(type, nameof(Component.LateUpdate)));
    }

    private static bool Overrides(
        [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string method)
    {
        var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Woken)
        {
            c.Woken = true;
            Call(c, Callback.Wake);
        }
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.Live) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.Live) return;
        c.Live = true;
        Call(c, Callback.OnEnable);
        if (!c.Started) _pendingStart.Add(c);
    }

    internal static void DisableComponent(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Call(c, Callback.OnDisable);
    }

    internal void Activate(SceneObject root)
    {
        var order = RentObjectList();
        SetActiveFlags(root, true, order);
        foreach (var o in order)
        {
            var components = o.Components;
            for (int i = 0, n = components.Count; i < n; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || !o.ActiveInHierarchy) continue;
                WakeAndEnable(c);
            }
        }
        ReturnObjectList(order);
    }

    internal void Deactivate(SceneObject root)
    {
        var order = RentObjectList();
        SetActiveFlags(root, false, order);
        foreach (var o in order)
        {
            var components = o.Components;
            for (int i = 0, n = components.Count; i < n; i++)
            {
                DisableComponent(components[i]);
                Routines.StopAll(components[i]);
            }
        }
        ReturnObjectList(order);
    }

    // Activation lists are reused; a callback may activate or deactivate something else meanwhile, hence a pool.
    // Component lists only ever grow (destroyed components stay, flagged), so walking one by index up to the
    // count at the start sees exactly what a copy would.
    private readonly Stack<List<SceneObject>> _objectLists = new();

    private List<SceneObject> RentObjectList() => _objectLists.Count > 0 ? _objectLists.Pop() : new List<SceneObject>();

    private void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        _objectLists.Push(list);
    }

    private static void SetActiveFlags(SceneObject o, bool active, List<SceneObject> changed)
    {
        bool now = active && o.ActiveSelf;
        if (o.ActiveInHierarchy == now) return;
        o.SetActiveInHierarchyFlag(now);
        changed.Add(o);
        foreach (var child in o.Children) SetActiveFlags(child, now, changed);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        c.IsDestroyed = true;
        if (c.Woken) Call(c, Callback.OnDestroy);
        if (c is TriggerBox box) Physics.Unregister(box);
        _componentsDirty = true;
    }

    // ---- templates -----------------------------------------------------------------

    /// <summary>Builds a template's tree; every component of its active part wakes before this returns.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null)
    {
        var root = Build(template);
        if (parent is not null) root.SetParent(parent, keepWorldPosition: false);
        FinishBuild();
        return root;
    }

    /// <summary>Instantiates at a world position, then parents keeping that world position.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, SceneObject? parent)
    {
        var root = Build(template);
        root.Transform.Position = position;
        if (parent is not null) root.SetParent(parent, keepWorldPosition: true);
        FinishBuild();
        return root;
    }

    private SceneObject Build(Template template)
    {
        _buildDepth++;
        if (_buildDepth == 1) { _building = new List<SceneObject>(); }
        try
        {
            return template.Build(this);
        }
        catch
        {
            if (--_buildDepth == 0) _building = null;
            throw;
        }
    }

    private void FinishBuild()
    {
        if (--_buildDepth > 0) return;
        var built = _building!;
        _building = null;
        foreach (var o in built)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var components = o.Components;
            for (int i = 0, n = components.Count; i < n; i++)
                if (!components[i].IsDestroyed && o.ActiveInHierarchy) WakeAndEnable(components[i]);
        }
    }

    // ---- scenes --------------------------------------------------------------------

    public void RegisterScene(string name, Action<Engine> build) => _sceneBuilders[name] = build;

    /// <summary>Loads a scene at the end of the current frame (or now, before the first frame).</summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return;
        }
        _sceneToLoad = name;
    }

    public void LoadSceneNow(string name)
    {
        _sceneToLoad = null;
        foreach (var root in _roots.ToArray()) if (!root.Persistent) root.Destroy();
        SceneName = name;
        SceneGeneration++;
        _sceneBuilders[name](this);
    }

    // ---- finding -------------------------------------------------------------------

    /// <summary>The first active object with this name, depth first over the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var hit = FindActive(root, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            if (!c.ActiveInHierarchy) continue;
            var hit = FindActive(c, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Like <see cref="Find"/> but also searches inactive objects.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var root in _roots)
        {
            if (root.Name == name) return root;
            var hit = root.FindChild(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>The first live component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.SceneObjectOrNull is { ActiveInHierarchy: true }) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed && c.SceneObjectOrNull is { ActiveInHierarchy: true }) list.Add(t);
        return list;
    }

    internal IReadOnlyList<Component> AllComponents => _components;

    /// <summary>Live canvases on active objects, in creation order.</summary>
    public List<Canvas> ActiveCanvases() => _canvases.FindAll(c => !c.IsDestroyed && c.SceneObject.ActiveInHierarchy);

    /// <summary>Live grid layouts on active objects, in creation order.</summary>
    public List<GridLayout> ActiveGrids() => _grids.FindAll(g => !g.IsDestroyed && g.SceneObject.ActiveInHierarchy);

    /// <summary>Refits the active canvases to the screen and arranges the active grids, without a list per call.</summary>
    internal void RefreshLayout()
    {
        // by index up to the count at the start: a canvas or grid made during the pass waits for the next one
        for (int i = 0, n = _canvases.Count; i < n && i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) c.Refresh();
        }
        for (int i = 0, n = _grids.Count; i < n && i < _grids.Count; i++)
        {
            var g = _grids[i];
            if (!g.IsDestroyed && g.SceneObject.ActiveInHierarchy) g.Arrange();
        }
    }

    // ---- the frame -----------------------------------------------------------------

    /// <summary>Steps 1 to 7 of a frame; the host draws, then calls <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float dt)
    {
        Time.Advance(dt);
        RunPendingStarts();
        Physics.Step();
        Input.Dispatch();
        Compact();
        // components added during the frame wait for the next one
        var snapshot = _frameSnapshot;
        snapshot.Clear();
        snapshot.AddRange(_updaters);
        // called in place rather than through SafeCall, which would make a delegate per call
        foreach (var c in snapshot)
        {
            if (!c.OverridesUpdate || !c.Started || !c.Live || c.IsDestroyed || !c.Enabled || !c.SceneObjectOrNull!.ActiveInHierarchy) continue;
            try { c.Update(); }
            catch (Exception ex) { LogException(ex, c, "Update"); }
        }
        Routines.ResumeFrameWaits();
        DelayedCalls.RunDue();
        Timers.RunDue();
        foreach (var c in snapshot)
        {
            if (!c.OverridesLateUpdate || !c.Started || !c.Live || c.IsDestroyed || !c.Enabled || !c.SceneObjectOrNull!.ActiveInHierarchy) continue;
            try { c.LateUpdate(); }
            catch (Exception ex) { LogException(ex, c, "LateUpdate"); }
        }
        Audio.Advance(Time.UnscaledDeltaTime);
        Toasts.Advance(Time.UnscaledDeltaTime);
    }

    /// <summary>Step 9: routines waiting for the end of the frame, then a pending scene load.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        if (_sceneToLoad is not null) LoadSceneNow(_sceneToLoad);
    }

    /// <summary>A whole frame without drawing.</summary>
    public void Step(float dt)
    {
        BeginFrame(dt);
        EndFrame();
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        // components that a Start enables wait for the next frame
        (_pendingStart, _startBatch) = (_startBatch, _pendingStart);
        foreach (var c in _startBatch)
        {
            if (c.Started || c.IsDestroyed || !c.Live) continue;
            c.Started = true;
            Call(c, Callback.Start);
        }
        _startBatch.Clear();
    }

    private void Compact()
    {
        if (!_componentsDirty) return;
        _components.RemoveAll(c => c.IsDestroyed);
        _updaters.RemoveAll(c => c.IsDestroyed);
        _canvases.RemoveAll(c => c.IsDestroyed);
        _grids.RemoveAll(c => c.IsDestroyed);
        _componentsDirty = false;
    }

    /// <summary>Runs a callback; an exception is logged with its stack and the frame goes on.</summary>
    public static void SafeCall(Action action, object? owner, string what)
    {
        try { action(); }
        catch (Exception ex) { LogException(ex, owner, what); }
    }

    /// <summary>The component callbacks the engine makes most often; named, they are called without a delegate.</summary>
    internal enum Callback { Wake, OnEnable, Start, OnDisable, OnDestroy, OnPointerPress }

    /// <summary>As <see cref="SafeCall"/>, for one of a component's own callbacks.</summary>
    internal static void Call(Component c, Callback what)
    {
        try
        {
            switch (what)
            {
                case Callback.Wake: c.Wake(); break;
                case Callback.OnEnable: c.OnEnable(); break;
                case Callback.Start: c.Start(); break;
                case Callback.OnDisable: c.OnDisable(); break;
                case Callback.OnDestroy: c.OnDestroy(); break;
                case Callback.OnPointerPress: c.OnPointerPress(); break;
            }
        }
        catch (Exception ex) { LogException(ex, c, what.ToString()); }
    }

    public static void LogException(Exception ex, object? owner, string what)
    {
        var who = owner is Component c && c.SceneObjectOrNull is not null ? $"{c.GetType().Name} on '{c.SceneObjectOrNull.Name}'" : owner?.GetType().Name ?? "engine";
        Log.Error($"Exception in {what} of {who}: {ex}");
    }

    /// <summary>Destroys every object; used when a host shuts down.</summary>
    public void Shutdown()
    {
        foreach (var root in _roots.ToArray()) root.Destroy();
        Audio.Dispose();
        if (Current == this) Current = null;
    }
}
