namespace Tessel3;

/// <summary>
/// One layer being edited: its offset and its tiles, each relative to the offset. Edits keep the tiles apart;
/// a level file may hold several on one place, and they are kept so, as its board has them.
/// </summary>
public sealed class EditorLayer
{
    public GridPoint Offset;
    public readonly List<GridPoint> Tiles = new();
    /// <summary>Where the layer stood in the text it was read from (its turn in the deal); made layers come last.</summary>
    public int Deal = int.MaxValue;

    /// <summary>The tiles where they lie on the board.</summary>
    public IEnumerable<GridPoint> Placed => Tiles.Select(t => t + Offset);

    public EditorLayer Clone()
    {
        var copy = new EditorLayer { Offset = Offset, Deal = Deal };
        copy.Tiles.AddRange(Tiles);
        return copy;
    }

    /// <summary>The index of the tile whose square holds the world point, or -1.</summary>
    public int TileAt(float worldX, float worldY)
    {
        for (int i = 0; i < Tiles.Count; i++)
        {
            var p = Tiles[i] + Offset;
            if (MathF.Abs(p.WorldX - worldX) < 0.5f && MathF.Abs(p.WorldY - worldY) < 0.5f) return i;
        }
        return -1;
    }

    /// <summary>Tiles on a place the layer holds already (a file may stack them): each lies under another, unseen.</summary>
    public int Stacked => Tiles.Count - Tiles.Distinct().Count();

    /// <summary>True for a tile with another on its place later in the layer: the board draws that one over it.</summary>
    public bool Under(int index)
    {
        for (int k = index + 1; k < Tiles.Count; k++)
            if (Tiles[k] == Tiles[index]) return true;
        return false;
    }

    public int IndexOf(GridPoint placed) => Tiles.IndexOf(placed - Offset);

    public bool Blocks(GridPoint placed) => Placed.Any(p => p.Overlaps(placed));
}
