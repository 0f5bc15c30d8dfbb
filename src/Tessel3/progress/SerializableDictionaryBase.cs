/*
 * Keeps a dictionary in memory as an ordinary Dictionary and in JSON as a pair of index-matched
 * arrays. The factory's CanConvert accepts a type derived from the generic base, and
 * CreateConverter builds a converter closed over that type and its key and value types. Writing
 * first runs OnBeforeSerialize, which copies the live entries into the arrays, then emits both
 * arrays. Reading fills the arrays from the text and, at the closing brace, runs
 * OnAfterDeserialize, which rebuilds the live entries and drops the arrays. Between those steps
 * _dict is what lookups and changes use, so an edit to the arrays alone is not seen by them.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tessel3.Platform;

namespace olvane.ser;

/// <summary>
/// A dictionary stored as two parallel arrays, {"_keys":[...],"_values":[...]}. The live dictionary is made
/// on first write; every read tolerates its absence.
/// </summary>
[JsonConverter(typeof(SerializableDictionaryConverter))]
public class SerializableDictionaryBase<TKey, TValue> : DrawableDictionary, IDictionary<TKey, TValue> where TKey : notnull
{
    [JsonIgnore] public Dictionary<TKey, TValue>? _dict;
    public TKey[]? _keys;
    public TValue[]? _values;

    /// <summary>
    /// Writes go through here so that the dictionary exists before it is changed; reads test _dict
    /// directly and treat null as empty.
    /// </summary>
    private Dictionary<TKey, TValue> Live => _dict ??= new Dictionary<TKey, TValue>();

    public TValue this[TKey key]
    {
        get => _dict is null ? throw new KeyNotFoundException($"The key '{key}' is not in the dictionary.") : _dict[key];
        set => Live[key] = value;
    }

    /// <summary>
    /// Creates the dictionary when it is absent, so the returned view also shows entries added
    /// later.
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

    public void OnBeforeSerialize()
    {
        // An empty dictionary is stored as two JSON nulls, which OnAfterDeserialize takes as no
        // entries.
        if (_dict is null || _dict.Count == 0)
        {
            _keys = null;
            _values = null;
            return;
        }
        var n = _dict.Count;
        _keys = new TKey[n];
        _values = new TValue[n];
        int i = 0;
        // One pass fills both arrays, so index i pairs a key with its own value: a=1, b=2 gives
        // keys [a, b] and values [1, 2].
        foreach (var pair in _dict)
        {
            _keys[i] = pair.Key;
            _values[i] = pair.Value;
            i++;
        }
    }

    public void OnAfterDeserialize()
    {
        // Both arrays are needed: text with only one of them leaves _dict untouched, which for a
        // newly read object means empty.
        if (_keys is null || _values is null) return;
        if (_dict is null) _dict = new Dictionary<TKey, TValue>(_keys.Length);
        else _dict.Clear();
        // Keys without a value get an absent one; a repeated key keeps the later value.
        for (int i = 0; i < _keys.Length; i++)
            _dict[_keys[i]] = i < _values.Length ? _values[i] : default!;
        _keys = null;
        _values = null;
    }
}

/// <summary>Reads and writes the two arrays, running the dictionary's before/after hooks.</summary>
public sealed class SerializableDictionaryConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => FindBase(typeToConvert) is not null;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var args = FindBase(typeToConvert)!.GetGenericArguments();
        var type = typeof(Converter<,,>).MakeGenericType(typeToConvert, args[0], args[1]);
        return (JsonConverter)Activator.CreateInstance(type)!;
    }

    private static Type? FindBase(Type? t)
    {
        // Climbs the base types until the generic base is met: LoadGameDictionary itself is not
        // generic, its parent matches and yields string and string.
        for (; t is not null; t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(SerializableDictionaryBase<,>)) return t;
        return null;
    }

    private sealed class Converter<TDict, TKey, TValue> : JsonConverter<TDict>
        where TDict : SerializableDictionaryBase<TKey, TValue>
        where TKey : notnull
    {
        public override TDict Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A dictionary must be a JSON object.");
            // Creates the requested subclass, not the base, so it needs a public parameterless
            // constructor.
            var dict = (TDict)Activator.CreateInstance(typeToConvert)!;
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    dict.OnAfterDeserialize();
                    return dict;
                }
                // The reader stands on a property name here; the next Read moves it to the value,
                // which each branch consumes to its last token. The two arrays may therefore come
                // in either order.
                var name = reader.GetString();
                reader.Read();
                if (name == "_keys") dict._keys = JsonSerializer.Deserialize<TKey[]>(ref reader, options);
                else if (name == "_values") dict._values = JsonSerializer.Deserialize<TValue[]>(ref reader, options);
                else reader.Skip();
            }
            throw new JsonException("The dictionary text ends early.");
        }

        public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options)
        {
            value.OnBeforeSerialize();
            writer.WriteStartObject();
            writer.WritePropertyName("_keys");
            JsonSerializer.Serialize(writer, value._keys, options);
            writer.WritePropertyName("_values");
            JsonSerializer.Serialize(writer, value._values, options);
            writer.WriteEndObject();
        }
    }
}
