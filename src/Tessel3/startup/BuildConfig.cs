/*
 * Reads the optional build file into Main.BuildIsDebug and the engine's settings, and has to run
 * before anything looks a setting up, as GameSetup.Configure does by calling it ahead of
 * DirectLevel.Requested.
 */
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
    public const string FileName = "data/build.json";

    public static void Apply(Engine engine)
    {
        var text = engine.Resources.LoadText(ResourcePath)?.Text;
        if (text is null) return;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // EnumerateObject throws InvalidOperationException on any other kind, which the catch
            // below does not take.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{FileName} is not a JSON object (it holds {Kind(doc.RootElement.ValueKind)}) and was ignored: the build's defaults are used");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Only a literal false has an effect here; true matches neither branch. Other
                // strings become settings unless the key is already there, so of two equal names
                // in the file the first one counts.
                if (p.Name == "isDebug" && p.Value.ValueKind is JsonValueKind.False) Main.BuildIsDebug = false;
                else if (p.Value.ValueKind == JsonValueKind.String && !engine.Services.Settings.ContainsKey(p.Name))
                    engine.Services.Settings[p.Name] = p.Value.GetString()!;
            }
        }
        catch (JsonException ex)
        {
            // Parse reads the whole text before the loop starts, so damaged JSON leaves no setting
            // half applied.
            Log.Error($"{FileName} is damaged and was ignored: the build's defaults are used: {ex.Message}");
        }
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a truth value",
        _ => "null",
    };
}
