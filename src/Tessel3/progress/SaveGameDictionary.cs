using System.Text.Json.Serialization;
using olvane.ser;

namespace Tessel3;

/// <summary>Block name to block, for one group of the save store.</summary>
[JsonConverter(typeof(SerializableDictionaryConverter<SaveGameDictionary, string, IPlayerData>))]
public class SaveGameDictionary : SerializableDictionaryBase<string, IPlayerData>
{
}
