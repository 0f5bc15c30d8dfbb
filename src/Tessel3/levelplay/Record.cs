using Tessel3.Platform;

namespace Tessel3;

/// <summary>One tray arrival: the tile and the board place it came from.</summary>
public class Record
{
    public float prevX;
    public float prevY;
    public SceneObject tile;

    public Record(float x, float y, SceneObject t)
    {
        prevX = x;
        prevY = y;
        tile = t;
    }
}
