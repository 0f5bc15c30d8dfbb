namespace Tessel3.Platform;

public sealed partial class Engine
{
    /// <summary>
    /// The window lost the focus or was minimised (true), or the player came back (false). The sound holds
    /// still while the application is away, and every live component hears of the change. Hosts deliver it
    /// through the input queue, so it happens at a frame's input phase and a recording keeps its frame.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (App.IsPaused == paused) return;
        App.IsPaused = paused;
        Audio.Paused = paused;
        Log.Info(paused ? "application paused" : "application resumed");
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed && c.Live && c.SceneObjectOrNull is { ActiveInHierarchy: true })
                SafeCall(() => c.OnApplicationPause(paused), c, "OnApplicationPause");
    }
}
