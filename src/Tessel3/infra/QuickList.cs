/*
 * Stores items in the first size slots of a public array that callers may read directly. Add grows
 * the array when it is full or missing. Trim, ToArray and Release may replace it or set it to
 * null, so a reference held from before can go stale.
 */
using System.Runtime.CompilerServices;

namespace Tessel3;

/// <summary>An array list whose buffer is open to callers; indexing is not checked against <see cref="Count"/>.</summary>
public sealed class QuickList<T>
{
    public T[]? buffer;
    public int size;

    public QuickList() : this(8) { }

    public QuickList(int capacity) => buffer = new T[capacity];

    public int Count => size;

    public T this[int index]
    {
        get => buffer![index];
        set => buffer![index] = value;
    }

    public void Add(T item)
    {
        if (buffer is null || size == buffer.Length) Grow();
        buffer![size++] = item;
    }

    public void Remove(T item)
    {
        if (buffer is null) return;
        var eq = EqualityComparer<T>.Default;
        for (int i = 0; i < size; i++)
        {
            if (!eq.Equals(buffer[i], item)) continue;
            RemoveAt(i);
            return;
        }
    }

    public void RemoveAt(int index)
    {
        if (buffer is null || index < 0 || index >= size) return;
        size--;
        // With size 5 and index 1, size is now 4 and three items move down from slot 2; slot 4 is
        // then cleared so it keeps no reference alive.
        Array.Copy(buffer, index + 1, buffer, index, size - index);
        buffer[size] = default!;
    }

    public void Clear()
    {
        // Types without references skip the wipe, so their old values stay in the buffer beyond
        // size.
        if (buffer is not null && RuntimeHelpers.IsReferenceOrContainsReferences<T>()) Array.Clear(buffer, 0, size);
        size = 0;
    }

    public void Release()
    {
        size = 0;
        buffer = null;
    }

    public void Trim()
    {
        // After this the indexer throws until an Add allocates again.
        if (size == 0) { buffer = null; return; }
        if (buffer!.Length > size) Array.Resize(ref buffer, size);
    }

    /// <summary>The trimmed buffer itself (not a copy); null when empty.</summary>
    public T[]? ToArray()
    {
        Trim();
        return buffer;
    }

    private void Grow()
    {
        // The floor of 32 also covers a capacity of 0, where doubling would stay 0. A default list
        // goes from 8 to 32, then 64.
        int capacity = buffer is null ? 32 : Math.Max(32, buffer.Length * 2);
        var grown = new T[capacity];
        if (buffer is not null) Array.Copy(buffer, grown, buffer.Length);
        buffer = grown;
    }
}
