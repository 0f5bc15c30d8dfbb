namespace Tessel3.Platform;

/// <summary>A window's or a monitor's rectangle on the desktop, in screen pixels.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public long Overlap(ScreenRect o)
    {
        long w = Math.Min(X + Width, o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min(Y + Height, o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// The window's size, position and full-screen state as the player left them, kept in the preference store
/// and fitted at the next start onto the monitors that exist then.
/// </summary>
public static class WindowPlacement
{
    public const string KeyX = "window.x";
    public const string KeyY = "window.y";
    public const string KeyWidth = "window.width";
    public const string KeyHeight = "window.height";
    public const string KeyFullScreen = "window.fullScreen";

    /// <summary>The kept window, or null when none was kept (or the values make no window).</summary>
    public static (ScreenRect Window, bool FullScreen)? Load(PreferenceStore prefs)
    {
        if (!prefs.HasKey(KeyWidth) || !prefs.HasKey(KeyHeight)) return null;
        int w = prefs.GetInt(KeyWidth), h = prefs.GetInt(KeyHeight);
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384) return null;
        return (new ScreenRect(prefs.GetInt(KeyX), prefs.GetInt(KeyY), w, h), prefs.GetInt(KeyFullScreen) == 1);
    }

    public static void Save(PreferenceStore prefs, ScreenRect window, bool fullScreen)
    {
        prefs.SetInt(KeyX, window.X);
        prefs.SetInt(KeyY, window.Y);
        prefs.SetInt(KeyWidth, window.Width);
        prefs.SetInt(KeyHeight, window.Height);
        prefs.SetInt(KeyFullScreen, fullScreen ? 1 : 0);
    }

    /// <summary>
    /// The kept window on the monitor that shows most of it (the first monitor when none shows any of it, say
    /// after a second screen was unplugged): no larger than that monitor, and wholly on it.
    /// </summary>
    public static ScreenRect Fit(ScreenRect window, IReadOnlyList<ScreenRect> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return window;
        var best = monitors[0];
        long most = 0;
        foreach (var m in monitors)
        {
            long o = window.Overlap(m);
            if (o > most) { most = o; best = m; }
        }
        int w = Math.Clamp(window.Width, Math.Min(minWidth, best.Width), best.Width);
        int h = Math.Clamp(window.Height, Math.Min(minHeight, best.Height), best.Height);
        int x = Math.Clamp(window.X, best.X, best.X + best.Width - w);
        int y = Math.Clamp(window.Y, best.Y, best.Y + best.Height - h);
        return new ScreenRect(x, y, w, h);
    }
}
