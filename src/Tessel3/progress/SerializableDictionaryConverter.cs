/*
 * Converts a dictionary to and from a JSON object with the properties _keys and _values. Read
 * collects the arrays and lets the dictionary's hook pair them up; Write runs the opposite hook
 * first and then emits the arrays. Both take array metadata from the caller's options through
 * Info.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace olvane.ser;

/// <summary>
/// Reads and writes the two arrays, running the dictionary's before/after hooks. Each dictionary names its own
/// closed converter, so nothing is made by reflection and a trimmed build keeps it.
/// </summary>
public sealed class SerializableDictionaryConverter<TDict, TKey, TValue> : JsonConverter<TDict>
    where TDict : SerializableDictionaryBase<TKey, TValue>, new()
    where TKey : notnull
{
    public override TDict Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("A dictionary must be a JSON object.");
        var dict = new TDict();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                // Pairing waits for the closing brace, because the two properties may come in
                // either order.
                dict.OnAfterDeserialize();
                return dict;
            }
            var name = reader.GetString();
            reader.Read();
            if (name == "_keys") dict._keys = JsonSerializer.Deserialize(ref reader, Info<TKey[]>(options));
            else if (name == "_values") dict._values = JsonSerializer.Deserialize(ref reader, Info<TValue[]>(options));
            else reader.Skip();
        }
        throw new JsonException("The dictionary text ends early.");
    }

    public override void Write(Utf8JsonWriter writer, TDict value, JsonSerializerOptions options)
    {
        // Must run before the arrays are written, or they would miss the dictionary's current
        // pairs.
        value.OnBeforeSerialize();
        writer.WriteStartObject();
        writer.WritePropertyName("_keys");
        JsonSerializer.Serialize(writer, value._keys, Info<TKey[]?>(options));
        writer.WritePropertyName("_values");
        JsonSerializer.Serialize(writer, value._values, Info<TValue[]?>(options));
        writer.WriteEndObject();
    }

    /// <summary>
    /// The options' resolver must supply metadata for both array types; GetTypeInfo throws when it
    /// has none.
    /// </summary>
    private static JsonTypeInfo<T> Info<T>(JsonSerializerOptions options) => (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T));
}
