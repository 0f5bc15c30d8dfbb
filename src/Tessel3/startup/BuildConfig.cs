using System.Text.Json;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The build's configuration, data/build.json: the distribution channel and the log switch. The command line
/// wins over it (--channel, --quiet).
/// </summary>
public static class BuildConfig
{
    public const string ResourcePath = "build";

    public static void Apply(Engine engine)
    {
        var text = engine.Resources.LoadText(ResourcePath)?.Text;
        if (text is null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "isDebug" && p.Value.ValueKind is JsonValueKind.False) Main.BuildIsDebug = false;
                else if (p.Value.ValueKind == JsonValueKind.String && !engine.Services.Settings.ContainsKey(p.Name))
                    engine.Services.Settings[p.Name] = p.Value.GetString()!;
            }
        }
        catch (JsonException ex)
        {
            Log.Error("build.json is damaged and was ignored: " + ex.Message);
        }
    }
}
