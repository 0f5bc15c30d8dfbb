using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tessel3.Platform;

/// <summary>
/// Compact JSON for plain records: public fields and properties in declaration order, no white space,
/// quotes inside strings escaped as \" and other text kept as it is.
/// </summary>
public static class JsonText
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);
    public static string Serialize(object value, Type type) => JsonSerializer.Serialize(value, type, Options);

    /// <summary>Fills a record from text; fields the text lacks keep their defaults. Throws on malformed text.</summary>
    public static T Deserialize<T>(string text) where T : new() =>
        JsonSerializer.Deserialize<T>(text, Options) ?? new T();
}
