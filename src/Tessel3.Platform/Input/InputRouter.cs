using System.Numerics;

namespace Tessel3.Platform;

public enum InputKind { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp }

/// <summary>One input change, with the pointer position in screen pixels (y down).</summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position, Key Key = Key.None);

/// <summary>
/// Frame phase 4. A press goes to the top-most raycast-target UI element under it; only when there is none
/// does it go to the world: the live trigger box under the point, not on layer 2, whose sprite draws on top.
/// </summary>
public sealed class InputRouter
{
    private readonly Engine _engine;
    private readonly Queue<InputEvent> _queue = new();
    private readonly object _gate = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _downThisFrame = new();
    private readonly HashSet<Key> _upThisFrame = new();
    private Component? _pressTarget;
    private Graphic? _pressGraphic;

    internal InputRouter(Engine engine) => _engine = engine;

    /// <summary>After the listeners of any button's click (a sound for every press, for example).</summary>
    public event Action<Button>? ButtonClicked;

    /// <summary>A press that reached the world and found no box to take it, with its world point.</summary>
    public event Action<Vector2>? UnclaimedWorldPress;

    internal void RaiseButtonClicked(Button button)
    {
        if (ButtonClicked is { } handlers) Engine.SafeCall(() => handlers(button), button, "ButtonClicked");
    }

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }

    /// <summary>Hosts (and tests) queue events; they are handled in the next frame's input phase.</summary>
    public void Enqueue(InputEvent e)
    {
        lock (_gate) _queue.Enqueue(e);
    }

    public bool GetKeyDown(Key key) => _downThisFrame.Contains(key);
    public bool GetKeyUp(Key key) => _upThisFrame.Contains(key);
    public bool GetKey(Key key) => _held.Contains(key);

    /// <summary>
    /// Takes this frame's press of the key, so that later readers in the same frame see it as not pressed (a
    /// key that opens a screen must not also act on that screen). True when there was a press to take.
    /// </summary>
    public bool ConsumeKey(Key key) => _downThisFrame.Remove(key);

    internal void Dispatch()
    {
        _downThisFrame.Clear();
        _upThisFrame.Clear();
        UiTree.RefreshLayout(_engine);
        while (true)
        {
            InputEvent e;
            lock (_gate)
            {
                if (_queue.Count == 0) break;
                e = _queue.Dequeue();
            }
            Handle(e);
        }
    }

    private void Handle(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputKind.KeyDown:
                if (_held.Add(e.Key)) _downThisFrame.Add(e.Key);
                return;
            case InputKind.KeyUp:
                _held.Remove(e.Key);
                _upThisFrame.Add(e.Key);
                return;
            case InputKind.PointerMove:
                PointerPosition = e.Position;
                CheckExit(e.Position);
                return;
            case InputKind.PointerDown:
                PointerPosition = e.Position;
                PointerHeld = true;
                PressAt(e.Position);
                return;
            case InputKind.PointerUp:
                PointerPosition = e.Position;
                PointerHeld = false;
                ReleaseAt(e.Position);
                return;
        }
    }

    private void PressAt(Vector2 pixel)
    {
        var hit = UiTree.Raycast(_engine, pixel);
        if (hit is { } ui)
        {
            var ev = new PointerEvent(pixel, ui.Canvas.ScreenToCanvas(pixel));
            _pressGraphic = ui.Graphic;
            _pressTarget = FindHandler<IPointerDownHandler>(ui.Graphic.SceneObject) as Component
                ?? FindHandler<IPointerClickHandler>(ui.Graphic.SceneObject) as Component;
            if (_pressTarget is not null)
                foreach (var h in _pressTarget.SceneObject.GetComponents<IPointerDownHandler>())
                    Engine.SafeCall(() => h.OnPointerDown(ev), h, "OnPointerDown");
            return;
        }
        _pressTarget = null;
        _pressGraphic = null;
        var camera = Camera.Main;
        if (camera is null) return;
        var world = camera.ScreenToWorld(pixel, _engine.Screen);
        var box = _engine.Physics.HitTest(world.X, world.Y);
        if (box is null)
        {
            if (UnclaimedWorldPress is { } missed) Engine.SafeCall(() => missed(new Vector2(world.X, world.Y)), this, "UnclaimedWorldPress");
            return;
        }
        var components = box.SceneObject.Components;
        for (int i = 0, n = components.Count; i < n; i++)
            if (!components[i].IsDestroyed && components[i].IsActiveAndEnabled) Engine.Call(components[i], Engine.Callback.OnPointerPress);
    }

    private void ReleaseAt(Vector2 pixel)
    {
        var target = _pressTarget;
        _pressTarget = null;
        _pressGraphic = null;
        if (target is null || target.IsDestroyed) return;
        var canvas = target.SceneObject.GetComponentInParent<Canvas>();
        var ev = new PointerEvent(pixel, canvas?.ScreenToCanvas(pixel) ?? pixel);
        foreach (var h in target.SceneObject.GetComponents<IPointerUpHandler>())
            Engine.SafeCall(() => h.OnPointerUp(ev), h, "OnPointerUp");
        var hit = UiTree.Raycast(_engine, pixel);
        if (hit is null) return;
        var clickTarget = FindHandler<IPointerClickHandler>(hit.Value.Graphic.SceneObject);
        if (clickTarget is null || !ReferenceEquals(((Component)clickTarget).SceneObject, target.SceneObject)) return;
        foreach (var h in target.SceneObject.GetComponents<IPointerClickHandler>())
            Engine.SafeCall(() => h.OnPointerClick(ev), h, "OnPointerClick");
    }

    private void CheckExit(Vector2 pixel)
    {
        if (_pressTarget is null || _pressGraphic is null || _pressTarget.IsDestroyed) return;
        var hit = UiTree.Raycast(_engine, pixel);
        bool still = hit is { } h && IsSelfOrDescendant(h.Graphic.SceneObject, _pressTarget.SceneObject);
        if (still) return;
        var canvas = _pressTarget.SceneObject.GetComponentInParent<Canvas>();
        var ev = new PointerEvent(pixel, canvas?.ScreenToCanvas(pixel) ?? pixel);
        foreach (var handler in _pressTarget.SceneObject.GetComponents<IPointerExitHandler>())
            Engine.SafeCall(() => handler.OnPointerExit(ev), handler, "OnPointerExit");
        _pressGraphic = null;
    }

    private static bool IsSelfOrDescendant(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static T? FindHandler<T>(SceneObject from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
        {
            foreach (var c in o.Components)
                if (c is T t && c.IsActiveAndEnabled) return t;
        }
        return null;
    }
}
