using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Where the window's toasts go while this element's screen is the one on top: the stack of them centred on the
/// element, or on the room under it. A screen marks a place that covers nothing the player needs there (the map's title, the room under
/// a dialog's card); elsewhere they keep the window's own place, high up and off the buttons along the bottom.
/// </summary>
public sealed class ToastPlace : Component
{
    /// <summary>Lets the screens' places decide where the window draws its toasts.</summary>
    public static void Install(Engine engine) => engine.Toasts.Placement = () => Current(engine);

    /// <summary>
    /// The middle of the first toast in window pixels from the top, so that the stack's middle is the marked
    /// place's, while nothing of another screen lies over it.
    /// </summary>
    public static float? Current(Engine engine)
    {
        UiTree.RefreshLayout(engine);
        foreach (var place in engine.FindObjectsOfType<ToastPlace>())
            if (place.OnTop() is { } y) return y - Math.Max(0, engine.Toasts.Active.Count - 1) * ToastService.Step(engine.Screen.Height) / 2;
        return null;
    }

    /// <summary>
    /// The toasts go in the room between the element's bottom edge and the window's, not over the element: a
    /// dialog's card keeps its title, prices and buttons in view, and follows the card as it grows.
    /// </summary>
    public bool Under { get; set; }

    private float? OnTop()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (Transform.Rect is not { } rect || canvas is null || ScreenOf(SceneObject) is not { } screen) return null;
        var r = rect.WorldRect;
        float x = (r.MinX + r.MaxX) / 2;
        var centre = canvas.CanvasToScreen(new Vector2(x, (r.MinY + r.MaxY) / 2));
        if (Under) centre.Y = (canvas.CanvasToScreen(new Vector2(x, r.MinY)).Y + Engine.Screen.Height) / 2;
        // a dialog or an advert over the screen takes the press there: the screen is not the one on top
        if (UiTree.Raycast(Engine, centre) is not { } hit || !ReferenceEquals(ScreenOf(hit.Graphic.SceneObject), screen)) return null;
        return centre.Y;
    }

    private static SceneObject? ScreenOf(SceneObject o)
    {
        for (SceneObject? at = o; at is not null; at = at.Parent)
            if (at.GetComponent<BaseUIPanel>() is not null || at.GetComponent<BasePanelUI>() is not null) return at;
        return null;
    }
}
