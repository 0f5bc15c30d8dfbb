/*
 * Holds click callbacks and runs them in the order they were added.
 */
namespace Tessel3.Platform;

/// <summary>An ordered list of parameterless listeners.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        // Iterates over a copy, so a listener may add or remove listeners while the event runs.
        foreach (var l in _listeners.ToArray()) Engine.SafeCall(l, null, "click listener");
    }
}
