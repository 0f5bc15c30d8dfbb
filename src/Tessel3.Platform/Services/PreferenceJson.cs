using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessel3.Platform;

/// <summary>The preference file's JSON, generated at build time (the serializer's default options).</summary>
[JsonSerializable(typeof(Dictionary<string, JsonElement>))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(string))]
internal sealed partial class PreferenceJson : JsonSerializerContext
{
}
