using System.Numerics;

namespace Tessel3.Platform;

public enum InputKind { PointerDown, PointerUp, PointerMove, KeyDown, KeyUp, AppPaused, AppResumed }

/// <summary>
/// One input change, with the pointer position in screen pixels (y down). A recorded pointer event carries a
/// <see cref="InputTarget"/> instead, and its position is worked out when it is handled.
/// </summary>
public readonly record struct InputEvent(InputKind Kind, Vector2 Position, Key Key = Key.None, InputTarget? Target = null);

/// <summary>
/// How a handled event landed, for a recording: the UI element under the pointer and the point inside it (as a
/// share of its width and height), else the world point and the trigger box a press reached. <see cref="Held"/>
/// is true when a UI press was under way, the only time a move matters.
/// </summary>
public readonly record struct InputLanding(InputEvent Event, SceneObject? Ui, Vector2 UiAt, Vector2? World, SceneObject? WorldHit, bool Held);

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
    /// <summary>Pointer presses handled since the start, however short: a press and release in one frame count.</summary>
    public int PointerPresses { get; private set; }

    /// <summary>Every event as it is handled, with where it landed (recordings listen here).</summary>
    public event Action<InputLanding>? Handled;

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
                Handled?.Invoke(new InputLanding(e, null, default, null, null, false));
                return;
            case InputKind.KeyUp:
                _held.Remove(e.Key);
                _upThisFrame.Add(e.Key);
                Handled?.Invoke(new InputLanding(e, null, default, null, null, false));
                return;
            case InputKind.AppPaused:
            case InputKind.AppResumed:
                _engine.SetApplicationPaused(e.Kind == InputKind.AppPaused);
                Handled?.Invoke(new InputLanding(e, null, default, null, null, false));
                return;
        }
        HandlePointer(e);
    }

    private void HandlePointer(InputEvent e)
    {
        if (e.Target is { } target)
        {
            if (target.Locate(_engine, out var why) is not { } pixel)
            {
                target.Depart(why);
                return;
            }
            e = e with { Position = pixel };
        }
        bool held = _pressTarget is not null;
        var ui = UiTree.Raycast(_engine, e.Position);
        if (!LandsAsRecorded(e.Target, ui)) return;
        Vector2? world = null;
        if (ui is null && Camera.Main is { } camera)
            world = e.Target is WorldInputTarget w ? w.Point : V2(camera.ScreenToWorld(e.Position, _engine.Screen));

        PointerPosition = e.Position;
        SceneObject? worldHit = null;
        switch (e.Kind)
        {
            case InputKind.PointerMove:
                CheckExit(e.Position, ui);
                break;
            case InputKind.PointerDown:
                PointerHeld = true;
                PointerPresses++;
                if (ui is { } pressed) PressUi(e.Position, pressed);
                else
                {
                    _pressTarget = null;
                    _pressGraphic = null;
                    worldHit = world is { } p ? PressWorld(p, e.Target as WorldInputTarget) : null;
                }
                break;
            case InputKind.PointerUp:
                PointerHeld = false;
                ReleaseAt(e.Position, ui);
                break;
        }
        if (Handled is { } handled)
        {
            var at = ui is { } u ? ShareOf(u.Canvas, u.Graphic, e.Position) : default;
            handled(new InputLanding(e, ui?.Graphic.SceneObject, at, world, worldHit, held));
        }
    }

    /// <summary>A recorded event must meet the element it met then, or the open world.</summary>
    private bool LandsAsRecorded(InputTarget? target, (Canvas Canvas, Graphic Graphic)? ui)
    {
        switch (target)
        {
            case UiInputTarget u when ui is null || !ReferenceEquals(ui.Value.Graphic.SceneObject, u.Element(_engine)):
                u.Depart(ui is null ? $"nothing takes the press on {u.Path}" : $"{UiPath.Of(ui.Value.Graphic.SceneObject)} lies over {u.Path}");
                return false;
            case WorldInputTarget w when ui is not null:
                w.Depart($"{UiPath.Of(ui.Value.Graphic.SceneObject)} lies over the world point {Format(w.Point)}");
                return false;
        }
        return true;
    }

    private void PressUi(Vector2 pixel, (Canvas Canvas, Graphic Graphic) ui)
    {
        var ev = new PointerEvent(pixel, ui.Canvas.ScreenToCanvas(pixel));
        _pressGraphic = ui.Graphic;
        _pressTarget = FindHandler<IPointerDownHandler>(ui.Graphic.SceneObject) as Component
            ?? FindHandler<IPointerClickHandler>(ui.Graphic.SceneObject) as Component;
        if (_pressTarget is not null)
            foreach (var h in _pressTarget.SceneObject.GetComponents<IPointerDownHandler>())
                Engine.SafeCall(() => h.OnPointerDown(ev), h, "OnPointerDown");
    }

    /// <summary>Presses the box on top at the world point; the object pressed, or null.</summary>
    private SceneObject? PressWorld(Vector2 point, WorldInputTarget? recorded)
    {
        var box = _engine.Physics.HitTest(point.X, point.Y);
        if (recorded is { CheckHit: true } && box?.SceneObject.Name != recorded.Hit)
        {
            recorded.Depart(box is null
                ? $"the press at {Format(point)} reached {recorded.Hit} when it was recorded, and now nothing"
                : $"the press at {Format(point)} reached {recorded.Hit ?? "nothing"} when it was recorded, and now {box.SceneObject.Name}");
            return null;
        }
        if (box is null)
        {
            if (UnclaimedWorldPress is { } missed) Engine.SafeCall(() => missed(point), this, "UnclaimedWorldPress");
            return null;
        }
        var components = box.SceneObject.Components;
        for (int i = 0, n = components.Count; i < n; i++)
            if (!components[i].IsDestroyed && components[i].IsActiveAndEnabled) Engine.Call(components[i], Engine.Callback.OnPointerPress);
        return box.SceneObject;
    }

    private void ReleaseAt(Vector2 pixel, (Canvas Canvas, Graphic Graphic)? hit)
    {
        var target = _pressTarget;
        _pressTarget = null;
        _pressGraphic = null;
        if (target is null || target.IsDestroyed) return;
        var canvas = target.SceneObject.GetComponentInParent<Canvas>();
        var ev = new PointerEvent(pixel, canvas?.ScreenToCanvas(pixel) ?? pixel);
        foreach (var h in target.SceneObject.GetComponents<IPointerUpHandler>())
            Engine.SafeCall(() => h.OnPointerUp(ev), h, "OnPointerUp");
        // the up handlers may have changed the screen: look again
        hit = UiTree.Raycast(_engine, pixel);
        if (hit is null) return;
        var clickTarget = FindHandler<IPointerClickHandler>(hit.Value.Graphic.SceneObject);
        if (clickTarget is null || !ReferenceEquals(((Component)clickTarget).SceneObject, target.SceneObject)) return;
        foreach (var h in target.SceneObject.GetComponents<IPointerClickHandler>())
            Engine.SafeCall(() => h.OnPointerClick(ev), h, "OnPointerClick");
    }

    private void CheckExit(Vector2 pixel, (Canvas Canvas, Graphic Graphic)? hit)
    {
        if (_pressTarget is null || _pressGraphic is null || _pressTarget.IsDestroyed) return;
        bool still = hit is { } h && IsSelfOrDescendant(h.Graphic.SceneObject, _pressTarget.SceneObject);
        if (still) return;
        var canvas = _pressTarget.SceneObject.GetComponentInParent<Canvas>();
        var ev = new PointerEvent(pixel, canvas?.ScreenToCanvas(pixel) ?? pixel);
        foreach (var handler in _pressTarget.SceneObject.GetComponents<IPointerExitHandler>())
            Engine.SafeCall(() => handler.OnPointerExit(ev), handler, "OnPointerExit");
        _pressGraphic = null;
    }

    /// <summary>The pixel as a share of the graphic's rectangle, from its lower left.</summary>
    private static Vector2 ShareOf(Canvas canvas, Graphic g, Vector2 pixel)
    {
        var p = canvas.ScreenToCanvas(pixel);
        var r = g.WorldRect;
        float w = r.MaxX - r.MinX, h = r.MaxY - r.MinY;
        return new Vector2(w > 0 ? (p.X - r.MinX) / w : 0.5f, h > 0 ? (p.Y - r.MinY) / h : 0.5f);
    }

    private static Vector2 V2(Vector3 v) => new(v.X, v.Y);

    private static string Format(Vector2 p) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({p.X:0.###}, {p.Y:0.###})");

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
