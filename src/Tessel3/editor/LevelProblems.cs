namespace Tessel3;

/// <summary>What keeps a level being edited from playing as drawn, in words; none when it is ready.</summary>
public static class LevelProblems
{
    public static List<LevelProblem> Of(EditorLevel level)
    {
        var list = new List<LevelProblem>();
        int n = level.TileCount;
        if (n == 0) list.Add(new("editor.problem.empty", "The board is empty: click a place, or press Enter, to put a tile there."));
        else if (n < 3) list.Add(new("editor.problem.too_few", "{0} tiles: a board needs at least 3.", n));
        else if (n > LevelReader.MaxTiles) list.Add(new("editor.problem.too_many", "{0} tiles: a board holds at most {1}.", n, LevelReader.MaxTiles));
        if (n >= 3 && n % 3 != 0)
            // the game's parse drops the first tiles of the list to reach whole triples
            list.Add(new("editor.problem.triples", "{0} tiles: tiles go in threes, so the game leaves {1} out. Add {2} or take {1} away.",
                n, n % 3, 3 - n % 3));
        int stacked = level.Layers.Sum(l => l.Stacked);
        if (stacked > 0)
            list.Add(new("editor.problem.stacked", "{0} tiles lie under another on the same place of their layer, where no player sees them. A click takes the top one.", stacked));
        if (level.Layers.Count > 1)
            for (int i = 0; i < level.Layers.Count; i++)
                if (level.Layers[i].Tiles.Count == 0)
                    list.Add(new("editor.problem.empty_layer", "Layer {0} has no tiles and is left out.", i + 1));
        return list;
    }
}
