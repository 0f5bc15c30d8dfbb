using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// Behaviour attached to a scene object. The engine calls Wake, OnEnable, Start, Update,
/// LateUpdate, OnDisable and OnDestroy, plus pointer and trigger callbacks.
/// </summary>
// Delayed calls name their method by a string, and the frame callbacks are looked up once per type: a trimmed
// build keeps the methods of every component for them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _sceneObject;

    internal SceneObject? SceneObjectOrNull => _sceneObject;
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Engine Engine => SceneObject.Engine;
    public string Name => SceneObject.Name;

    internal bool Woken { get; set; }
    internal bool Started { get; set; }
    /// <summary>True while OnEnable has run without a matching OnDisable.</summary>
    internal bool Live { get; set; }
    public bool IsDestroyed { get; internal set; }
    internal long Order { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is null || IsDestroyed || !_sceneObject.ActiveInHierarchy || !Woken) return;
            if (value) Engine.EnableComponent(this); else Engine.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _sceneObject is not null && !IsDestroyed && _enabled && _sceneObject.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        _sceneObject = owner;
        Order = owner.Engine.NextId();
    }

    protected internal virtual void Wake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The pointer was pressed on this object's trigger box (world hit test).</summary>
    protected internal virtual void OnPointerPress() { }
    protected internal virtual void OnTriggerBegin(TriggerBox other) { }
    protected internal virtual void OnTriggerEnd(TriggerBox other) { }
    /// <summary>The application went to the background (true: focus lost or minimised) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    internal bool OverridesUpdate { get; set; }
    internal bool OverridesLateUpdate { get; set; }

    public GameTime Time => Engine.Time;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Runs the routine's first step now, up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator steps) => Engine.Routines.Start(this, steps);
    public static void StopRoutine(Routine? routine) => routine?.Stop();
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    /// <summary>Calls the named parameterless method of this component after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, delay);
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);
    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    public static void Destroy(SceneObject? o) => o?.Destroy();

    public static SceneObject Instantiate(Template template, SceneObject? parent = null) =>
        (Engine.Current ?? throw new InvalidOperationException("No engine.")).Instantiate(template, parent);

    public static SceneObject Instantiate(Template template, Vector3 position, SceneObject? parent) =>
        (Engine.Current ?? throw new InvalidOperationException("No engine.")).Instantiate(template, position, parent);
}
