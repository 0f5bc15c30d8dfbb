namespace Tessel3;

/// <summary>
/// The (listener, handler) pairs of one in-level event, in the order added. A pair is the delegate's target and
/// method; the same pair may stand twice. Raising walks a snapshot, so changes made by the handlers count only for
/// later raises.
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    private readonly List<T> _items = new();
    private T[]? _snapshot;

    public int Count => _items.Count;

    public void Add(T handler)
    {
        _items.Add(handler);
        _snapshot = null;
    }

    /// <summary>Takes off the last occurrence of the pair; a pair not on the list changes nothing.</summary>
    public void Remove(T handler)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            // delegate equality is the same target and method, without the reflection lookup of Method
            if (!_items[i].Equals(handler)) continue;
            _items.RemoveAt(i);
            _snapshot = null;
            return;
        }
    }

    /// <summary>How many times this listener stands on the list.</summary>
    public int CountOf(object listener)
    {
        int n = 0;
        foreach (var d in _items) if (ReferenceEquals(d.Target, listener)) n++;
        return n;
    }

    /// <summary>The list as it is now; later changes make a new array and leave this one as it was.</summary>
    public T[] Snapshot() => _snapshot ??= _items.ToArray();

    public void Clear()
    {
        _items.Clear();
        _snapshot = null;
    }
}
