using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// Where the window's toasts go while this element's screen is the one on top: centred on the element. A
/// screen marks a place that covers nothing the player needs there (the map's title, the room under the
/// consent card); elsewhere they keep the window's own place, high up and off the buttons along the bottom.
/// </summary>
public sealed class ToastPlace : Component
{
    /// <summary>Lets the screens' places decide where the window draws its toasts.</summary>
    public static void Install(Engine engine) => engine.Toasts.Placement = () => Current(engine);

    /// <summary>The middle of the marked element in window pixels from the top, while nothing of another screen lies over it.</summary>
    public static float? Current(Engine engine)
    {
        UiTree.RefreshLayout(engine);
        foreach (var place in engine.FindObjectsOfType<ToastPlace>())
            if (place.OnTop() is { } y) return y;
        return null;
    }

    private float? OnTop()
    {
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (Transform.Rect is not { } rect || canvas is null || ScreenOf(SceneObject) is not { } screen) return null;
        var r = rect.WorldRect;
        var centre = canvas.CanvasToScreen(new Vector2((r.MinX + r.MaxX) / 2, (r.MinY + r.MaxY) / 2));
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
