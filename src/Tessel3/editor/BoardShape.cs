namespace Tessel3;

/// <summary>How a level being edited looks at its start: what a player can take, and what lies out of sight.</summary>
public static class BoardShape
{
    /// <summary>Tiles that no tile of a higher layer overlaps, nor one stacked on them: free at the start.</summary>
    public static int FreeCount(EditorLevel level)
    {
        int free = 0;
        for (int i = 0; i < level.Layers.Count; i++)
        {
            var layer = level.Layers[i];
            for (int k = 0; k < layer.Tiles.Count; k++)
            {
                var p = layer.Tiles[k] + layer.Offset;
                if (!layer.Under(k) && !level.Layers.Skip(i + 1).Any(above => above.Blocks(p))) free++;
            }
        }
        return free;
    }

    /// <summary>The share of tiles that lie exactly under another (of a higher layer, or stacked on them): no player sees anything of them.</summary>
    public static double HiddenShare(EditorLevel level)
    {
        int n = level.TileCount, hidden = 0;
        if (n == 0) return 0;
        for (int i = 0; i < level.Layers.Count; i++)
        {
            var layer = level.Layers[i];
            for (int k = 0; k < layer.Tiles.Count; k++)
            {
                var p = layer.Tiles[k] + layer.Offset;
                if (layer.Under(k) || level.Layers.Skip(i + 1).Any(above => above.IndexOf(p) >= 0)) hidden++;
            }
        }
        return hidden / (double)n;
    }
}
