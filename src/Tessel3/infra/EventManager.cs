namespace OlvaneEvent;

/// <summary>The game's string-keyed publish/subscribe channel; everything runs on the game thread.</summary>
public class EventManager : Olvane.Singleton<EventManager>
{
    /// <summary>Handlers are compared by owner and method, so a handler built afresh unregisters the old one.</summary>
    public delegate void EventHandler(object? sender, Event e);

    // A name whose handlers are all gone keeps its (empty) list.
    public readonly Dictionary<string, List<EventHandler>> m_dicHandlerDic = new(StringComparer.Ordinal);

    public void Register(string name, EventHandler handler)
    {
        if (!m_dicHandlerDic.TryGetValue(name, out var list))
        {
            list = new List<EventHandler>();
            m_dicHandlerDic[name] = list;
        }
        list.Add(handler);
    }

    public void UnRegister(string name, EventHandler handler)
    {
        if (!m_dicHandlerDic.TryGetValue(name, out var list)) return;
        int i = list.FindLastIndex(h => h.Equals(handler));
        if (i >= 0) list.RemoveAt(i);
    }

    public void PushEvent(string name, object? sender, object[]? args)
    {
        var e = new Event(name, sender, new MEventArgs(args));
        if (!m_dicHandlerDic.TryGetValue(name, out var list) || list.Count == 0) return;
        // Handlers that (un)register while we dispatch change later pushes only.
        var snapshot = list.ToArray();
        foreach (var handler in snapshot) handler(sender, e);
    }

    public void Release() => m_dicHandlerDic.Clear();
}
