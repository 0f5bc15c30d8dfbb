using System.Text.Json.Serialization;
using olvane.ser;

namespace Tessel3;

/// <summary>Block name to the block's JSON text: what a save file holds.</summary>
[JsonConverter(typeof(SerializableDictionaryConverter<LoadGameDictionary, string, string>))]
public class LoadGameDictionary : SerializableDictionaryBase<string, string>
{
}
