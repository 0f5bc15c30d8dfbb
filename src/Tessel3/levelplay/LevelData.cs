namespace Tessel3;

/// <summary>A level text as read by the JSON reader: the level offset and the layers.</summary>
public class LevelData
{
    public List<float> p = new();
    public List<Level> l = new();
}
