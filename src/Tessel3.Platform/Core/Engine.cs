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
    private readonly List<Component> _pendingStart = new();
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
        Toasts = new ToastQueue(this);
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
    public ToastQueue Toasts { get; }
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
        var type = c.GetType();
        c.OverridesUpdate = Overrides(type, nameof(Component.Update));
        c.OverridesLateUpdate = Overrides(type, nameof(Component.LateUpdate));
        _components.Add(c);
        if (c.OverridesUpdate || c.OverridesLateUpdate) _updaters.Add(c);
        if (c is Canvas canvas) _canvases.Add(canvas);
        if (c is GridLayout grid) _grids.Add(grid);
        if (c is TriggerBox box) Physics.Register(box);
        if (c is RectTransform rect) rect.Bind();
        if (_building is not null) return;
        if (c.SceneObject.ActiveInHierarchy) WakeAndEnable(c);
    }

    private static readonly Dictionary<(Type, string), bool> OverrideCache = new();

    private static bool Overrides(Type type, string method)
    {
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((type, method), out var v)) return v;
            var m = type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public, Type.EmptyTypes);
            v = m is not null && m.DeclaringType != typeof(Component);
            OverrideCache[(type, method)] = v;
            return v;
        }
    }

    private void WakeAndEnable(Component c)
    {
        if (!c.Woken)
        {
            c.Woken = true;
            SafeCall(c.Wake, c, "Wake");
        }
        if (c.Enabled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.Live) EnableComponent(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.Live) return;
        c.Live = true;
        SafeCall(c.OnEnable, c, "OnEnable");
        if (!c.Started) _pendingStart.Add(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        SafeCall(c.OnDisable, c, "OnDisable");
    }

    internal void Activate(SceneObject root)
    {
        var order = new List<SceneObject>();
        SetActiveFlags(root, true, order);
        foreach (var o in order)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed || !o.ActiveInHierarchy) continue;
                WakeAndEnable(c);
            }
        }
    }

    internal void Deactivate(SceneObject root)
    {
        var order = new List<SceneObject>();
        SetActiveFlags(root, false, order);
        foreach (var o in order)
        {
            foreach (var c in o.Components.ToArray())
            {
                DisableComponent(c);
                Routines.StopAll(c);
            }
        }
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
        if (c.Woken) SafeCall(c.OnDestroy, c, "OnDestroy");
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
            foreach (var c in o.Components.ToArray())
                if (!c.IsDestroyed && o.ActiveInHierarchy) WakeAndEnable(c);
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
        foreach (var c in snapshot)
            if (c.OverridesUpdate && c.Started && c.Live && !c.IsDestroyed && c.Enabled && c.SceneObjectOrNull!.ActiveInHierarchy)
                SafeCall(c.Update, c, "Update");
        Routines.ResumeFrameWaits();
        DelayedCalls.RunDue();
        Timers.RunDue();
        foreach (var c in snapshot)
            if (c.OverridesLateUpdate && c.Started && c.Live && !c.IsDestroyed && c.Enabled && c.SceneObjectOrNull!.ActiveInHierarchy)
                SafeCall(c.LateUpdate, c, "LateUpdate");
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
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.Started || c.IsDestroyed || !c.Live) continue;
            c.Started = true;
            SafeCall(c.Start, c, "Start");
        }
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
