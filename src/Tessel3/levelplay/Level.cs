namespace Tessel3;

/// <summary>One layer of a level text: its offset and its tile arrays.</summary>
public class Level
{
    public List<float> p = new();
    public List<List<float>> t = new();
}
