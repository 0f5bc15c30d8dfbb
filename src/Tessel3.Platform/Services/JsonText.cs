using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Tessel3.Platform;

/// <summary>
/// Compact JSON for plain records: public fields and properties in declaration order, no white space,
/// quotes inside strings escaped as \" and other text kept as it is. The records come from source-generated
/// contexts that the game registers, so a trimmed build still knows them.
/// </summary>
public static class JsonText
{
    private static readonly List<IJsonTypeInfoResolver> Contexts = new();

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new RegisteredRecords(),
    };

    /// <summary>Adds a source-generated context whose records <see cref="Serialize{T}"/> and <see cref="Deserialize{T}"/> take.</summary>
    public static void Register(IJsonTypeInfoResolver context)
    {
        lock (Contexts) if (!Contexts.Contains(context)) Contexts.Add(context);
    }

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Info<T>());
    public static string Serialize(object value, Type type) => JsonSerializer.Serialize(value, Options.GetTypeInfo(type));

    /// <summary>Fills a record from text; fields the text lacks keep their defaults. Throws on malformed text.</summary>
    public static T Deserialize<T>(string text) where T : new() =>
        JsonSerializer.Deserialize(text, Info<T>()) ?? new T();

    private static JsonTypeInfo<T> Info<T>() => (JsonTypeInfo<T>)Options.GetTypeInfo(typeof(T));

    /// <summary>
    /// Lets records that no context names be read by reflection: for tests and their own small records. The game
    /// never does, so a record missing from its context fails in every build, not only in the trimmed release.
    /// </summary>
    public static bool AllowReflection { get; set; }

    private sealed class RegisteredRecords : IJsonTypeInfoResolver
    {
        private DefaultJsonTypeInfoResolver? _reflection;

        public JsonTypeInfo? GetTypeInfo(Type type, JsonSerializerOptions options)
        {
            lock (Contexts)
                foreach (var context in Contexts)
                    if (context.GetTypeInfo(type, options) is { } info) return info;
            return AllowReflection && JsonSerializer.IsReflectionEnabledByDefault ? Reflection().GetTypeInfo(type, options) : null;
        }

        [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "only where tests allow it; a trimmed build turns reflection off")]
        private DefaultJsonTypeInfoResolver Reflection() => _reflection ??= new DefaultJsonTypeInfoResolver();
    }
}
