using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// Where a recorded pointer event lands, found again when the event is handled rather than as a pixel, so a
/// replay does not depend on the window's size. When the place is not there, or something else lies over
/// it, the event is dropped and <see cref="Departed"/> says why.
/// </summary>
public abstract class InputTarget
{
    /// <summary>Told why the event could not land as recorded.</summary>
    public Action<string>? Departed { get; init; }

    /// <summary>The screen pixel of the place now; null (and the reason) when it is not there.</summary>
    internal abstract Vector2? Locate(Engine engine, out string why);

    internal void Depart(string why) => Departed?.Invoke(why);
}

/// <summary>A point inside a UI element, given as its share of the element's width and height from the lower left.</summary>
public sealed class UiInputTarget(string path, Vector2 at) : InputTarget
{
    public string Path { get; } = path;
    public Vector2 At { get; } = at;

    internal override Vector2? Locate(Engine engine, out string why)
    {
        why = "";
        UiTree.RefreshLayout(engine);
        var o = UiPath.Find(engine, Path);
        if (o is null || !o.ActiveInHierarchy || o.Transform.Rect is not { } rect || o.GetComponentInParent<Canvas>() is not { } canvas)
        {
            why = $"the UI element {Path} is not there";
            return null;
        }
        var r = rect.WorldRect;
        return canvas.CanvasToScreen(new Vector2(r.MinX + (r.MaxX - r.MinX) * At.X, r.MinY + (r.MaxY - r.MinY) * At.Y));
    }

    /// <summary>The object the path names, when it is there.</summary>
    internal SceneObject? Element(Engine engine) => UiPath.Find(engine, Path);
}

/// <summary>
/// A point of the world where no UI element was; <see cref="Hit"/> names the object whose trigger box the
/// press reached when it was recorded (null: none), and a press that reaches another, or none, departs.
/// </summary>
public sealed class WorldInputTarget(Vector2 point, string? hit, bool checkHit) : InputTarget
{
    public Vector2 Point { get; } = point;
    public string? Hit { get; } = hit;
    public bool CheckHit { get; } = checkHit;

    internal override Vector2? Locate(Engine engine, out string why)
    {
        why = "";
        if (Camera.Main is not { } camera)
        {
            why = "there is no camera to press the world through";
            return null;
        }
        return camera.WorldToScreen(new Vector3(Point, 0), engine.Screen);
    }
}
