/*
 * Keeps key-value pairs in a lookup dictionary while the program runs and as two index-matched
 * arrays while they pass through JSON. Writes go through Live, which creates the dictionary when
 * needed, while lookups, counts and enumeration treat a null dictionary as empty.
 * OnBeforeSerialize copies the pairs into the arrays and OnAfterDeserialize rebuilds the
 * dictionary from them, so the converter must call each hook at its own end of the trip.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessel3.Platform;

namespace olvane.ser;

/// <summary>
/// A dictionary stored as two parallel arrays, {"_keys":[...],"_values":[...]}. The live dictionary is made
/// on first write; every read tolerates its absence. Each kind names its converter
/// (<see cref="SerializableDictionaryConverter{TDict, TKey, TValue}"/>).
/// </summary>
public class SerializableDictionaryBase<TKey, TValue> : DrawableDictionary, IDictionary<TKey, TValue> where TKey : notnull
{
    [JsonIgnore] public Dictionary<TKey, TValue>? _dict;
    public TKey[]? _keys;
    public TValue[]? _values;

    /// <summary>
    /// Assigns the new dictionary to _dict, so later calls share the same instance.
    /// </summary>
    private Dictionary<TKey, TValue> Live => _dict ??= new Dictionary<TKey, TValue>();

    public TValue this[TKey key]
    {
        get => _dict is null ? throw new KeyNotFoundException($"The key '{key}' is not in the dictionary.") : _dict[key];
        set => Live[key] = value;
    }

    /// <summary>
    /// Keys and Values go through Live, so asking for either one creates an empty dictionary when
    /// none exists.
    /// </summary>
    public ICollection<TKey> Keys => Live.Keys;
    public ICollection<TValue> Values => Live.Values;
    public int Count => _dict?.Count ?? 0;
    public bool IsReadOnly => false;

    public void Add(TKey key, TValue value) => Live.Add(key, value);
    public void Add(KeyValuePair<TKey, TValue> item) => Live.Add(item.Key, item.Value);
    public bool ContainsKey(TKey key) => _dict?.ContainsKey(key) ?? false;
    public bool Contains(KeyValuePair<TKey, TValue> item) => _dict is not null && ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Contains(item);
    public bool Remove(TKey key) => _dict?.Remove(key) ?? false;
    public bool Remove(KeyValuePair<TKey, TValue> item) => _dict is not null && ((ICollection<KeyValuePair<TKey, TValue>>)_dict).Remove(item);
    public void Clear() => _dict?.Clear();

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_dict is not null) return _dict.TryGetValue(key, out value);
        value = default;
        return false;
    }

    public void CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex)
    {
        if (_dict is not null) ((ICollection<KeyValuePair<TKey, TValue>>)_dict).CopyTo(array, arrayIndex);
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() =>
        _dict is null ? Enumerable.Empty<KeyValuePair<TKey, TValue>>().GetEnumerator() : _dict.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The arrays are a snapshot: changes made to the dictionary afterwards reach them only at the
    /// next call.
    /// </summary>
    public void OnBeforeSerialize()
    {
        if (_dict is null || _dict.Count == 0)
        {
            // An empty dictionary is stored as two nulls, which OnAfterDeserialize reads as
            // nothing to load.
            _keys = null;
            _values = null;
            return;
        }
        var n = _dict.Count;
        _keys = new TKey[n];
        _values = new TValue[n];
        int i = 0;
        foreach (var pair in _dict)
        {
            _keys[i] = pair.Key;
            _values[i] = pair.Value;
            i++;
        }
    }

    /// <summary>
    /// Pairs by index: keys [a, b, a] with values [1, 2] give b = 2, and a ends as default because
    /// the third key has no value. Values beyond the last key are ignored.
    /// </summary>
    public void OnAfterDeserialize()
    {
        if (_keys is null || _values is null) return;
        if (_dict is null) _dict = new Dictionary<TKey, TValue>(_keys.Length);
        else _dict.Clear();
        // Keys without a value get an absent one; a repeated key keeps the later value.
        for (int i = 0; i < _keys.Length; i++)
            _dict[_keys[i]] = i < _values.Length ? _values[i] : default!;
        // The pairs now live in _dict, so the arrays are released.
        _keys = null;
        _values = null;
    }
}
