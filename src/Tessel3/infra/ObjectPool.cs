namespace Core;

/// <summary>Idle plain objects by type, handed out most recently returned first; no upper limit.</summary>
public static class ObjectPool
{
    private static readonly Dictionary<Type, List<object>> m_poolDictionary = new();

    public static T Take<T>() where T : class, new()
    {
        if (m_poolDictionary.TryGetValue(typeof(T), out var list) && list.Count > 0)
        {
            var last = list[^1];
            list.RemoveAt(list.Count - 1);
            return (T)last;
        }
        return new T();
    }

    public static void Return<T>(T? obj) where T : class
    {
        if (obj is null) return;
        // Keyed by the object's own type so that Take<T> only ever hands out a T.
        var type = obj.GetType();
        if (!m_poolDictionary.TryGetValue(type, out var list))
        {
            list = new List<object>();
            m_poolDictionary.Add(type, list);
        }
        // A second return of the same object would give it to two takers.
        foreach (var idle in list) if (ReferenceEquals(idle, obj)) return;
        list.Add(obj);
    }

    public static void ReleaseAll<T>() where T : class
    {
        if (m_poolDictionary.TryGetValue(typeof(T), out var list)) list.Clear();
    }

    public static int IdleCount<T>() where T : class =>
        m_poolDictionary.TryGetValue(typeof(T), out var list) ? list.Count : 0;

    public static List<long> TakeListLong()
    {
        var list = Take<List<long>>();
        list.Clear();
        return list;
    }

    public static List<int> TakeListInt()
    {
        var list = Take<List<int>>();
        list.Clear();
        return list;
    }
}
