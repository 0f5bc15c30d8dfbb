using System.Globalization;
using System.Text;

namespace LevelGen;

/// <summary>One tile of a generated board: board position in hundredths of a world unit.</summary>
public readonly record struct Cell(int X, int Y);

/// <summary>One generated layer: its offset (hundredths) and its tiles' board positions.</summary>
public sealed record LayerLayout(int OffsetX, int OffsetY, IReadOnlyList<Cell> Cells);

/// <summary>A generated level before it is written as text.</summary>
public sealed record LevelLayout(int Level, string ShapeName, IReadOnlyList<LayerLayout> Layers)
{
    public int TileCount => Layers.Sum(l => l.Cells.Count);
}

/// <summary>
/// Writes the level texts and the chapter text. Each level is a stack of
/// layers cut from one symmetric outline (sometimes two, alternating); each
/// layer sits on a whole-tile or half-tile lattice, and successive layers use
/// different lattices so that every layer half-covers the one below. The
/// outline's size is searched so the tile count meets a target that rises
/// from 9 at level 1 to about 255 at level 380.
/// </summary>
public static class LevelGenerator
{
    public const int LevelCount = 380;
    /// <summary>The seed of the committed level texts.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Board offset of every level: the board's centre sits 1 unit above the origin.</summary>
    public const int BoardOffsetY = 100;

    /// <summary>Tile centres stay inside |x| ≤ 3.5 and -3 ≤ y ≤ 5 world units (in hundredths).</summary>
    public const int MaxX = 350, MinY = -300, MaxY = 500;

    public static readonly int[] ChapterLevelCount = [20, 25, 30, 35, 40, 40, 45, 45, 50, 50];
    public static readonly int[] ChapterLevelAddCoinCount = [10, 15, 20, 25, 30, 35, 40, 45, 50, 60];

    public static readonly string[] ChapterNames =
    [
        "Sunny Garden", "Fruit Market", "Ocean Reef", "Sweet Bakery", "Desert Oasis",
        "Snowy Peaks", "Forest Trail", "Starry Night", "Candy Castle", "Rainbow Festival",
    ];

    private enum Profile { Tower, Bowl, Pyramid, Wave, Tiered, Cap }

    // lattice of a layer: (half-tile shift in x, half-tile shift in y); successive entries differ
    private static readonly (int X, int Y)[][] OffsetPatterns =
    [
        [(0, 0), (1, 1)],
        [(0, 0), (1, 0)],
        [(0, 0), (0, 1)],
        [(0, 0), (1, 0), (1, 1), (0, 1)],
        [(0, 0), (1, 1), (1, 0), (0, 1)],
        [(1, 1), (0, 0), (0, 1), (1, 0)],
    ];

    private sealed record Design(Shape Main, Shape? Alt, Profile Profile, (int X, int Y)[] Pattern, int PatternStart, double Aspect);

    public static int TargetTiles(int level)
    {
        double t = (level - 1) / (double)(LevelCount - 1);
        double baseCount = 9 + 246 * Math.Pow(t, 0.75);
        // a breather after every fifth level, a slightly larger board on it
        double[] wave = [0.94, 1.0, 1.02, 1.05, 1.09];
        return level <= 3 ? new[] { 9, 12, 12 }[level - 1] : (int)Math.Round(baseCount * wave[(level - 1) % 5]);
    }

    public static int TargetLayers(int level)
    {
        double t = (level - 1) / (double)(LevelCount - 1);
        return 2 + (int)Math.Round(10 * Math.Pow(t, 0.7));
    }

    public static IReadOnlyList<LevelLayout> GenerateLayouts(int seed)
    {
        var rng = new Prng(0x7E55E13UL ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL));
        var result = new List<LevelLayout>(LevelCount);
        string? previous = null;
        for (int level = 1; level <= LevelCount; level++)
        {
            LevelLayout? layout = null;
            for (int attempt = 0; layout is null; attempt++)
            {
                if (attempt > 200) throw new InvalidOperationException($"no layout for level {level}");
                Design design = PickDesign(rng, level);
                if (design.Main.Name == previous && attempt < 20) continue;
                layout = Build(level, design, TargetTiles(level), TargetLayers(level));
                // early boards keep at least a third of their tiles open from the start
                if (layout is not null && level <= 20 && 3 * FreeAtStart(layout) < layout.TileCount) layout = null;
            }
            previous = layout.ShapeName;
            result.Add(layout);
        }
        return result;
    }

    public static IReadOnlyList<string> GenerateLevels(int seed) =>
        GenerateLayouts(seed).Select(ToText).ToList();

    public static string GenerateChapters()
    {
        var sb = new StringBuilder();
        sb.Append("{\"ChapterLevelCount\":[").AppendJoin(',', ChapterLevelCount.Select(Num));
        sb.Append("],\"ChapterLevelAddCoinCount\":[").AppendJoin(',', ChapterLevelAddCoinCount.Select(Num));
        sb.Append("],\"ChapterNames\":[").AppendJoin(',', ChapterNames.Select(n => "\"" + n + "\""));
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>Writes levels/1.json … levels/380.json and chapters.json under <paramref name="dataDir"/>.</summary>
    public static void Write(string dataDir, int seed = DefaultSeed)
    {
        string levelDir = Path.Combine(dataDir, "levels");
        Directory.CreateDirectory(levelDir);
        IReadOnlyList<string> texts = GenerateLevels(seed);
        var utf8 = new UTF8Encoding(false);
        for (int i = 0; i < texts.Count; i++)
            File.WriteAllText(Path.Combine(levelDir, $"{i + 1}.json"), texts[i], utf8);
        File.WriteAllText(Path.Combine(dataDir, "chapters.json"), GenerateChapters(), utf8);
    }

    /// <summary>The level text: no white space, integers only, "t" only as the layer key.</summary>
    public static string ToText(LevelLayout layout)
    {
        var sb = new StringBuilder();
        sb.Append("{\"p\":[0,").Append(Num(BoardOffsetY)).Append(",0],\"l\":[");
        for (int i = 0; i < layout.Layers.Count; i++)
        {
            LayerLayout layer = layout.Layers[i];
            if (i > 0) sb.Append(',');
            sb.Append("{\"p\":[").Append(Num(layer.OffsetX)).Append(',').Append(Num(layer.OffsetY)).Append(',')
              .Append(Num(-100 * i)).Append("],\"t\":[");
            var cells = layer.Cells.OrderByDescending(c => c.Y).ThenBy(c => c.X).ToList();
            for (int k = 0; k < cells.Count; k++)
            {
                if (k > 0) sb.Append(',');
                sb.Append('[').Append(Num(cells[k].X - layer.OffsetX)).Append(',')
                  .Append(Num(cells[k].Y - BoardOffsetY - layer.OffsetY)).Append(",0]");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // the first boards are set by hand: a full top layer over a small one
    private static readonly Design[] FirstDesigns =
    [
        new(Shapes.Rect, null, Profile.Cap, [(0, 1), (0, 0)], 0, 0.55),
        new(Shapes.Diamond, null, Profile.Cap, [(1, 1), (0, 0)], 0, 1.0),
        new(Shapes.Rect, null, Profile.Cap, [(1, 0), (0, 0)], 0, 0.7),
    ];

    private static Design PickDesign(Prng rng, int level)
    {
        if (level <= FirstDesigns.Length) return FirstDesigns[level - 1];
        IReadOnlyList<Shape> pool = level <= 12 ? Shapes.Simple : Shapes.All;
        Shape main = rng.Pick(pool);
        Shape? alt = null;
        Profile profile;
        if (level <= 12) profile = rng.NextDouble() < 0.5 ? Profile.Cap : Profile.Tower;
        else if (level <= 40) profile = rng.NextDouble() < 0.6 ? Profile.Tower : Profile.Bowl;
        else
        {
            // the larger the board, the more often it is built in tiers or tapers
            Profile[] choices = level < 150
                ? [Profile.Tower, Profile.Bowl, Profile.Wave, Profile.Pyramid, Profile.Tiered]
                : [Profile.Wave, Profile.Pyramid, Profile.Pyramid, Profile.Tiered, Profile.Tiered, Profile.Tower];
            profile = rng.Pick(choices);
            if (profile == Profile.Tiered || rng.NextDouble() < 0.25)
            {
                alt = rng.Pick(Shapes.All);
                if (alt == main || (alt.Patterned && main.Patterned)) alt = profile == Profile.Tiered ? Shapes.Disc : null;
            }
        }
        var pattern = OffsetPatterns[level <= 8 ? rng.Next(3) : rng.Next(OffsetPatterns.Length)];
        return new Design(main, alt, profile, pattern, rng.Next(pattern.Length), rng.Range(0.85, 1.2));
    }

    private static double ProfileScale(Profile p, int i, int n)
    {
        double f = n <= 1 ? 0 : i / (double)(n - 1);
        return p switch
        {
            Profile.Tower => 1.0,
            Profile.Bowl => 0.78 + 0.22 * f,
            Profile.Pyramid => 1.0 - 0.3 * f,
            Profile.Wave => i % 2 == 0 ? 1.0 : 0.84,
            Profile.Tiered => 2 * i < n ? 1.0 : 0.8,
            Profile.Cap => i == n - 1 ? 1.0 : 0.62,
            _ => 1.0,
        };
    }

    private static LevelLayout? Build(int level, Design d, int target, int layers)
    {
        List<List<Cell>>? best = null;
        int bestDiff = int.MaxValue;
        for (double s = 0.10; s <= 1.0001; s += 0.005)
        {
            var stack = new List<List<Cell>>(layers);
            bool ok = true;
            for (int i = 0; i < layers && ok; i++)
            {
                var cells = LayerCells(d, i, layers, s);
                ok = cells.Count > 0;
                stack.Add(cells);
            }
            if (!ok) continue;
            int total = stack.Sum(c => c.Count);
            int diff = Math.Abs(total - target);
            if (diff < bestDiff)
            {
                bestDiff = diff;
                best = stack;
            }
            if (total > target + bestDiff) break;
        }
        // a design that can only come out far from the target is rejected
        if (best is null || bestDiff > Math.Max(3, target / 8)) return null;
        // the top layer, all of it free at the start, must not be a small cap
        if (best[^1].Count < 0.6 * best.Sum(c => c.Count) / layers) return null;
        if (!TrimToMultipleOfThree(best)) return null;

        var result = new List<LayerLayout>(layers);
        for (int i = 0; i < layers; i++)
        {
            var (lx, ly) = Lattice(d, i);
            // half-tile shifts alternate in sign between layers, whole-tile lattices have none
            int sign = (i / 2) % 2 == 0 ? 1 : -1;
            result.Add(new LayerLayout(lx * 50 * sign, ly * 50 * sign, best[i]));
        }
        string name = d.Alt is null ? d.Main.Name : d.Main.Name + "+" + d.Alt.Name;
        return new LevelLayout(level, name, result);
    }

    private static (int X, int Y) Lattice(Design d, int i) => d.Pattern[(d.PatternStart + i) % d.Pattern.Length];

    private static List<Cell> LayerCells(Design d, int i, int n, double s)
    {
        var (lx, ly) = Lattice(d, i);
        Shape shape = d.Alt is null ? d.Main
            : d.Profile == Profile.Tiered ? (2 * i < n ? d.Main : d.Alt)
            : i % 2 == 1 ? d.Alt : d.Main;
        double scale = s * ProfileScale(d.Profile, i, n);
        double hw = Math.Min(3.5, 3.5 * scale + 0.3);
        double hh = Math.Min(4.0, 4.0 * scale * d.Aspect + 0.3);
        var cells = new List<Cell>();
        int x0 = lx == 0 ? -300 : -350;
        int y0 = ly == 0 ? -400 : -350;
        for (int y = y0; y <= -y0; y += 100)
        {
            for (int x = x0; x <= -x0; x += 100)
            {
                double wx = x / 100.0, wy = y / 100.0;
                if (Math.Abs(wx) > hw + 1e-9 || Math.Abs(wy) > hh + 1e-9) continue;
                int col = (int)Math.Floor(Math.Abs(wx));
                int row = (int)Math.Floor(wy + 10);
                if (shape.Contains(wx / hw, wy / hh, col, row))
                    cells.Add(new Cell(x, y + BoardOffsetY));
            }
        }
        return cells;
    }

    /// <summary>
    /// Removes 1, 2 or 4 tiles so that the count is a multiple of three while the
    /// board stays mirror symmetric: a tile on the centre line, or mirror pairs,
    /// taken from the lowest layer that can spare them, most covered first.
    /// </summary>
    private static bool TrimToMultipleOfThree(List<List<Cell>> stack)
    {
        int r = stack.Sum(c => c.Count) % 3;
        if (r == 0) return true;
        for (int i = 0; i < stack.Count; i++)
        {
            var layer = stack[i];
            var order = layer.OrderByDescending(c => CoverCount(stack, i, c))
                             .ThenBy(c => Math.Abs(c.X) + Math.Abs(c.Y - BoardOffsetY))
                             .ThenBy(c => c.X).ThenBy(c => c.Y).ToList();
            if (r == 1)
            {
                var axis = order.FirstOrDefault(c => c.X == 0, new Cell(int.MinValue, 0));
                if (axis.X == 0 && layer.Count > 1)
                {
                    layer.Remove(axis);
                    return true;
                }
            }
            int pairs = r == 2 ? 1 : 2;
            var left = order.Where(c => c.X < 0).Take(pairs).ToList();
            if (left.Count == pairs && layer.Count > 2 * pairs)
            {
                foreach (var c in left)
                {
                    layer.Remove(c);
                    layer.Remove(new Cell(-c.X, c.Y));
                }
                return true;
            }
        }
        return false;
    }

    private static int CoverCount(List<List<Cell>> stack, int layer, Cell c)
    {
        int n = 0;
        for (int j = layer + 1; j < stack.Count; j++)
            foreach (var o in stack[j])
                if (Math.Abs(o.X - c.X) < 100 && Math.Abs(o.Y - c.Y) < 100) n++;
        return n;
    }

    /// <summary>Tiles not overlapped by any tile of a higher layer when the level starts.</summary>
    public static int FreeAtStart(LevelLayout layout)
    {
        var stack = layout.Layers.Select(l => l.Cells.ToList()).ToList();
        int free = 0;
        for (int i = 0; i < stack.Count; i++)
            foreach (var c in stack[i])
                if (CoverCount(stack, i, c) == 0) free++;
        return free;
    }
}
