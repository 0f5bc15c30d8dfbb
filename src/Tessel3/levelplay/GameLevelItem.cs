namespace Tessel3;

/// <summary>A parsed level: its number, the record as read, and the tiles in creation order.</summary>
public class GameLevelItem
{
    public int level;
    public LevelData pos = new();
    public List<TilePosData> tiles = new();
}
