using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The game's JSON records, generated at build time so that a trimmed build keeps them: the level and chapter
/// texts, the save file's blocks and dictionary, and the SDK ids.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(LevelData))]
[JsonSerializable(typeof(ChapterData))]
[JsonSerializable(typeof(GamePlayerData.PlayerData))]
[JsonSerializable(typeof(LoadGameDictionary))]
[JsonSerializable(typeof(string[]))]
[JsonSerializable(typeof(SDKData))]
internal sealed partial class GameJson : JsonSerializerContext
{
    // registered as soon as the game's assembly loads, before any record is read
    [ModuleInitializer]
    internal static void RegisterRecords() => JsonText.Register(Default);
}
