namespace olvane.ser;

/// <summary>Marker base of the dictionaries that can be stored as JSON; carries no data.</summary>
public abstract class DrawableDictionary
{
}
