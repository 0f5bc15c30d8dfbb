using LevelGen;

// usage: dotnet run --project tools/LevelGen -- <dataDir> [--stats]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: LevelGen <dataDir> [--stats]");
    return 2;
}

LevelGenerator.Write(args[0]);
Console.WriteLine($"wrote {LevelGenerator.LevelCount} levels and chapters.json to {args[0]}");

if (args.Contains("--stats"))
{
    foreach (var layout in LevelGenerator.GenerateLayouts(LevelGenerator.DefaultSeed))
    {
        int top = layout.Layers[^1].Cells.Count;
        Console.WriteLine($"{layout.Level,4} {layout.TileCount,4} tiles {layout.Layers.Count,3} layers " +
                          $"top {top,3} free {LevelGenerator.FreeAtStart(layout),3}  {layout.ShapeName,-22} " +
                          string.Join(' ', layout.Layers.Select(l => l.Cells.Count)));
    }
}
return 0;
