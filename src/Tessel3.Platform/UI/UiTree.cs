namespace Tessel3.Platform;

/// <summary>Walks the canvases in draw order: canvases by sort order, then hierarchy order inside each.</summary>
public static class UiTree
{
    /// <summary>Root canvases (not nested in another canvas), in draw order.</summary>
    public static List<Canvas> RootCanvases(Engine engine)
    {
        var list = engine.ActiveCanvases();
        list.RemoveAll(c => HasCanvasAncestor(c.SceneObject));
        list.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
        return list;
    }

    private static bool HasCanvasAncestor(SceneObject o)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p.GetComponent<Canvas>() is not null) return true;
        return false;
    }

    /// <summary>Canvas sizes follow the screen; grids arrange their children.</summary>
    public static void RefreshLayout(Engine engine) => engine.RefreshLayout();

    /// <summary>Every active, enabled graphic in draw order (earlier drawn first).</summary>
    public static List<(Canvas Canvas, Graphic Graphic)> Graphics(Engine engine)
    {
        var list = new List<(Canvas, Graphic)>();
        foreach (var canvas in RootCanvases(engine)) Collect(canvas, canvas.SceneObject, list);
        return list;
    }

    private static void Collect(Canvas canvas, SceneObject o, List<(Canvas, Graphic)> list)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) list.Add((canvas, g));
        foreach (var child in o.Children) Collect(canvas, child, list);
    }

    /// <summary>The top-most raycast-target graphic under a screen pixel.</summary>
    public static (Canvas Canvas, Graphic Graphic)? Raycast(Engine engine, System.Numerics.Vector2 pixel)
    {
        var all = Graphics(engine);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var (canvas, g) = all[i];
            if (!g.RaycastTarget) continue;
            var p = canvas.ScreenToCanvas(pixel);
            if (g.WorldRect.Contains(p.X, p.Y)) return all[i];
        }
        return null;
    }
}
