using System.Globalization;
using System.Text;

namespace LevelGen;

/// <summary>One tile of a generated board: board position in hundredths of a world unit.</summary>
public readonly record struct Cell(int X, int Y);

/// <summary>One generated layer: its offset (hundredths) and its tiles' board positions.</summary>
public sealed record LayerLayout(int OffsetX, int OffsetY, IReadOnlyList<Cell> Cells);

/// <summary>
/// A generated level before it is written as text; layers from the bottom up. <paramref name="DealOrder"/> is the
/// step of <see cref="LevelGenerator.TextOrder"/> the layers are written in; by default the hardest.
/// </summary>
public sealed record LevelLayout(int Level, string ShapeName, IReadOnlyList<LayerLayout> Layers, int DealOrder = -1)
{
    public int TileCount => Layers.Sum(l => l.Cells.Count);

    /// <summary>The step of the text order in use: the one asked for, or the last (hardest) one.</summary>
    public int Order => DealOrder < 0 ? LevelGenerator.OrderSteps(Layers.Count) : Math.Min(DealOrder, LevelGenerator.OrderSteps(Layers.Count));
}

/// <summary>
/// Makes the level texts and the chapter text. A level is a stack of layers cut from one symmetric outline
/// (sometimes two); successive layers sit on different half-tile lattices so each half-covers the one below, and a
/// tile that a higher layer would hide exactly is mostly left out, so what lies below can be glimpsed. Every level
/// has its own outline, different from the level before; many candidate boards of it are made (seeded, so each
/// candidate can be made again from its number), and the design run measures them with the autoplay and keeps the
/// one nearest the level's target (<see cref="Designer"/>). The committed levels are rebuilt from the recorded
/// choices without measuring again.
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

    /// <summary>
    /// Coins for a won level of each chapter: a tool (100 coins) costs about five wins all through the game, from
    /// 5.6 wins in chapter 1 to 4.2 in chapter 10, so tools are earned at the pace the levels get harder.
    /// </summary>
    public static readonly int[] ChapterLevelAddCoinCount = [18, 19, 20, 20, 21, 21, 22, 22, 23, 24];

    public static readonly string[] ChapterNames =
    [
        "Sunny Garden", "Fruit Market", "Ocean Reef", "Sweet Bakery", "Desert Oasis",
        "Snowy Peaks", "Forest Trail", "Starry Night", "Candy Castle", "Rainbow Festival",
    ];

    public enum Profile { Tower, Bowl, Pyramid, Wave, Tiered, Cap }

    /// <summary>Lattices of successive layers, (half-tile shift in x, half-tile shift in y), taken in turn.</summary>
    private static readonly (int X, int Y)[][] OffsetPatterns =
    [
        [(0, 0), (1, 0), (1, 1), (0, 1)],
        [(0, 0), (1, 1), (1, 0), (0, 1)],
        [(0, 0), (0, 1), (1, 1), (1, 0)],
        [(1, 1), (0, 0), (0, 1), (1, 0)],
        [(0, 0), (1, 1)],
        [(0, 0), (1, 0)],
        [(0, 0), (0, 1)],
    ];

    /// <summary>What a candidate board is made from.</summary>
    public sealed record Design(Shape Main, Shape? Alt, Profile Profile, (int X, int Y)[] Pattern, int PatternStart,
        double Aspect, int Layers, int Tiles, double KeepHidden);

    /// <summary>The board a level is built around, before the measured choice of size: nominal tiles.</summary>
    public static int NominalTiles(int level)
    {
        if (level <= 5) return new[] { 9, 12, 15, 21, 18 }[level - 1];
        double t = (level - 6) / (double)(LevelCount - 6);
        return (int)Math.Round(28 + 200 * Math.Pow(t, 0.85));
    }

    public static int NominalLayers(int level)
    {
        double t = (level - 1) / (double)(LevelCount - 1);
        return 2 + (int)Math.Round(6 * Math.Pow(t, 0.6));
    }

    /// <summary>
    /// Size factors of the candidates in a difficulty bucket: bucket 0 around the nominal size, each step 15% larger
    /// or smaller (and, upwards, a layer deeper every other step).
    /// </summary>
    public static (double Lo, double Hi) Bucket(int bucket) => (0.88 * Math.Pow(1.15, bucket), 1.14 * Math.Pow(1.15, bucket));

    public const int MinBucket = -4, MaxBucket = 7;

    /// <summary>The most open a candidate is made: none of its tiles left exactly under another.</summary>
    public const int MaxOpen = 2;

    /// <summary>The outline and profile each level is built around; no two levels in a row share either.</summary>
    public static IReadOnlyList<(Shape Main, Profile Profile)> Families(int seed)
    {
        var rng = new Prng(0xFA11_1E5UL ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL));
        var list = new List<(Shape, Profile)>(LevelCount);
        Shape? previous = null;
        Profile? previousProfile = null;
        for (int level = 1; level <= LevelCount; level++)
        {
            IReadOnlyList<Shape> pool = level <= 12 ? Shapes.Simple : Shapes.All;
            // a patterned outline leaves holes down to the lower layers, so its boards all play easily whatever
            // their depth: only breathers are built around one
            Shape main;
            do main = rng.Pick(pool); while (main == previous || (main.Patterned && level % 5 != 0));
            Profile[] profiles = level <= 12 ? [Profile.Cap, Profile.Tower, Profile.Bowl]
                : level <= 40 ? [Profile.Tower, Profile.Bowl, Profile.Cap, Profile.Pyramid]
                : [Profile.Tower, Profile.Bowl, Profile.Wave, Profile.Pyramid, Profile.Tiered];
            Profile profile;
            do profile = rng.Pick(profiles); while (profile == previousProfile && profiles.Length > 1);
            list.Add((main, profile));
            previous = main;
            previousProfile = profile;
        }
        return list;
    }

    private static ulong CandidateKey(int seed, int level, int bucket, int index, int depth) =>
        0xCA4D_1DA7EUL ^ ((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)level * 0xD1B54A32D192ED03UL)
        ^ ((ulong)(uint)(bucket + 64) * 0x8CB92BA72F3D8DD7UL) ^ ((ulong)(uint)index * 0xA24BAED4963EE407UL)
        ^ ((ulong)(uint)depth * 0xE7037ED1A0B428DBUL);

    /// <summary>Like <see cref="Candidate"/>, or none when the level's rules leave no board of that size.</summary>
    public static LevelLayout? TryCandidate(int seed, int level, int bucket, int index, IReadOnlyList<(Shape Main, Profile Profile)>? families = null, int depth = 0, int open = 0)
    {
        try { return Candidate(seed, level, bucket, index, families, depth, open); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// Candidate <paramref name="index"/> of a level in a size bucket; the same numbers make the same board.
    /// <paramref name="depth"/> stacks the board that many layers deeper, with more tiles left under others, for
    /// the levels whose boards all play too easily. <paramref name="open"/> (0 to <see cref="MaxOpen"/>) leaves
    /// fewer of its tiles exactly under others, the same design otherwise: every tile then lies half a tile off
    /// the ones over it, and a player sees part of what is below.
    /// </summary>
    public static LevelLayout Candidate(int seed, int level, int bucket, int index, IReadOnlyList<(Shape Main, Profile Profile)>? families = null, int depth = 0, int open = 0)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan((uint)open, (uint)MaxOpen, nameof(open));
        families ??= Families(seed);
        var rng = new Prng(CandidateKey(seed, level, bucket, index, depth));
        var (main, profile) = families[level - 1];
        for (int attempt = 0; attempt < 400; attempt++)
        {
            Design d = PickDesign(rng, level, main, profile, bucket, depth, attempt);
            d = d with { KeepHidden = d.KeepHidden * (MaxOpen - open) / MaxOpen };
            if (Build(level, d) is { } layout && Acceptable(layout)) return layout;
        }
        throw new InvalidOperationException($"no board for level {level}, candidate {bucket}/{index} at depth {depth}");
    }

    // the first boards are set by hand: a full top layer over a small one
    private static Design? FirstDesign(int level) => level switch
    {
        1 => new(Shapes.Rect, null, Profile.Cap, [(0, 1), (0, 0)], 0, 0.55, 2, 9, 0),
        2 => new(Shapes.Diamond, null, Profile.Cap, [(1, 1), (0, 0)], 0, 1.0, 2, 12, 0),
        3 => new(Shapes.Heart, null, Profile.Cap, [(1, 0), (0, 0)], 0, 0.9, 2, 15, 0),
        _ => null,
    };

    private static Design PickDesign(Prng rng, int level, Shape main, Profile profile, int bucket, int depth, int attempt)
    {
        if (FirstDesign(level) is { } first) return first;
        var (lo, hi) = Bucket(bucket);
        double factor = lo * Math.Pow(hi / lo, rng.NextDouble());
        // a breather starts from a smaller, shallower board
        bool breather = level % 5 == 0 && level > 5;
        // with many pictures a small board is no easier: what makes a breather is a board spread wide and shallow,
        // with many tiles free at once
        int tiles = (int)Math.Round(NominalTiles(level) * factor * (breather ? 0.9 : 1.0));
        if (level >= 6) tiles = Math.Max(tiles, 24 + (level <= 20 ? 6 : 0));
        // a size that cannot be built with the level's rules is given up bit by bit
        tiles = (int)Math.Round(Math.Min(tiles, 330) * Math.Pow(0.93, attempt / 40));
        // harder buckets also stack deeper and leave more tiles under others
        int deeper = bucket > 0 ? (bucket + 1) / 2 : bucket / 2;
        int layers = Math.Clamp(NominalLayers(level) + deeper + rng.Next(3) - 1 + (attempt > 100 ? 1 : 0) + depth, 2, 10 + Math.Sign(depth));
        if (breather)
        {
            layers = Math.Clamp((int)Math.Round(NominalLayers(level) * 0.6) + rng.Next(2) + (attempt > 100 ? 1 : 0) + depth, 2, 6 + depth);
            if (rng.NextDouble() < 0.5) profile = rng.NextDouble() < 0.5 ? Profile.Bowl : Profile.Cap;
        }
        if (level <= 5) layers = Math.Min(layers, 3);
        Shape? alt = null;
        // layers of two outlines lock each other less than layers of one: more often so on a breather
        if (level > 40 && (profile == Profile.Tiered || rng.NextDouble() < (breather ? 0.6 : 0.1)))
        {
            alt = rng.Pick(Shapes.All);
            if (alt == main || (alt.Patterned && main.Patterned)) alt = profile == Profile.Tiered ? Shapes.Disc : null;
        }
        var pattern = OffsetPatterns[level <= 8 ? 4 + rng.Next(3) : rng.Next(layers <= 3 ? OffsetPatterns.Length : 4)];
        // exact hiding grows a little with the level and the bucket, never past a small share (checked when built)
        double keep = level < 30 ? 0 : Math.Clamp(rng.Range(0, Math.Min(0.4, 0.1 + level / 800.0)) * (breather ? 0.5 : 1) + 0.04 * bucket + 0.08 * depth, 0, 0.5);
        return new Design(main, alt, profile, pattern, rng.Next(pattern.Length), rng.Range(0.85, 1.2), layers, tiles, keep);
    }

    /// <summary>Rules every board keeps: some tiles free, a top layer that is not a small cap, open early boards.</summary>
    private static bool Acceptable(LevelLayout layout)
    {
        int n = layout.TileCount, free = FreeAtStart(layout);
        if (n % 3 != 0 || free < 6) return false;
        if (layout.Level <= 20 && 3 * free < n) return false;
        if (2 * layout.Layers[^1].Cells.Count * layout.Layers.Count < n) return false;
        if (layout.Level >= 6 && n < 24) return false;
        if (layout.Level >= 150 && HiddenShare(layout) > 0.30) return false;
        return true;
    }

    public static IReadOnlyList<string> GenerateLevels(int seed) => GenerateLayouts(seed).Select(ToText).ToList();

    /// <summary>
    /// The levels of a seed: for the committed seed the recorded design choices, for any other seed each level's
    /// first candidate of the nominal size (unmeasured).
    /// </summary>
    public static IReadOnlyList<LevelLayout> GenerateLayouts(int seed) =>
        GenerateLayouts(seed, seed == DefaultSeed ? DesignRecord.Committed() : null);

    public static IReadOnlyList<LevelLayout> GenerateLayouts(int seed, IReadOnlyList<DesignChoice>? choices)
    {
        var families = Families(seed);
        var result = new LevelLayout[LevelCount];
        Parallel.For(1, LevelCount + 1, level =>
        {
            var c = choices?[level - 1] ?? new DesignChoice(level, 0, 0, 0);
            result[level - 1] = Candidate(seed, level, c.Bucket, c.Index, families, c.Depth, c.Open) with { DealOrder = c.Order };
        });
        return result;
    }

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
    public static void Write(string dataDir, int seed = DefaultSeed, IReadOnlyList<DesignChoice>? choices = null)
    {
        string levelDir = Path.Combine(dataDir, "levels");
        Directory.CreateDirectory(levelDir);
        var layouts = choices is null ? GenerateLayouts(seed) : GenerateLayouts(seed, choices);
        var utf8 = new UTF8Encoding(false);
        for (int i = 0; i < layouts.Count; i++)
            File.WriteAllText(Path.Combine(levelDir, $"{i + 1}.json"), ToText(layouts[i]), utf8);
        File.WriteAllText(Path.Combine(dataDir, "chapters.json"), GenerateChapters(), utf8);
    }

    /// <summary>
    /// The order of the layers in the text, as indexes from the bottom, at step <paramref name="step"/> of
    /// <see cref="OrderSteps"/>. The deal gives pictures in the order of the text and draws each among the pictures
    /// that still have copies left, so the first tiles dealt show many pictures and the last ones few, the pictures
    /// with the most copies. The top layer always comes first, so the tiles the player sees first show many of the
    /// pictures in play. Step 0 writes the other layers from the top down: the layers the player reaches last get
    /// the few-picture tail and the ending plays itself, the easiest deal of a board. Each step moves the lowest
    /// layer not yet in place one place earlier, until the last step writes them from the bottom up and the
    /// few-picture tail falls to the layers right under the top, which open early: the ending then shows as many
    /// pictures as the opening, the hardest deal. In between the difficulty moves in small steps, so the design
    /// run tunes a board's difficulty without changing how it looks. The sorting orders still put each layer
    /// where it lies.
    /// </summary>
    public static IReadOnlyList<int> TextOrder(int layers, int step)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(layers, 1);
        var rest = Enumerable.Range(0, layers - 1).Reverse().ToList();
        for (int j = 0; j < layers - 2 && step > 0; j++)
            for (int at = rest.IndexOf(j); at > j && step > 0; at--, step--)
                (rest[at - 1], rest[at]) = (rest[at], rest[at - 1]);
        return [layers - 1, .. rest];
    }

    /// <summary>The last step of <see cref="TextOrder"/> for a board of <paramref name="layers"/> layers.</summary>
    public static int OrderSteps(int layers) => Math.Max(0, (layers - 1) * (layers - 2) / 2);

    /// <summary>The level text: no white space, integers only, "t" only as the layer key, layers in <see cref="TextOrder"/>.</summary>
    public static string ToText(LevelLayout layout)
    {
        var sb = new StringBuilder();
        sb.Append("{\"p\":[0,").Append(Num(BoardOffsetY)).Append(",0],\"l\":[");
        foreach (int i in TextOrder(layout.Layers.Count, layout.Order))
        {
            LayerLayout layer = layout.Layers[i];
            if (i != layout.Layers.Count - 1) sb.Append(',');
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

    private static LevelLayout? Build(int level, Design d)
    {
        int layers = d.Layers, target = d.Tiles;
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
            LeaveOutHidden(stack, d, level);
            if (stack.Any(c => c.Count == 0)) continue;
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

    /// <summary>
    /// Drops most tiles that a higher layer would cover exactly, in mirror pairs so the board stays symmetric; a
    /// seeded share of them stays. Only lower layers lose tiles, so the outline seen from above keeps its shape.
    /// </summary>
    private static void LeaveOutHidden(List<List<Cell>> stack, Design d, int level)
    {
        var rng = new Prng((ulong)level * 0x9E3779B97F4A7C15UL ^ (ulong)stack.Sum(c => c.Count));
        for (int i = stack.Count - 2; i >= 0; i--)
        {
            var above = new HashSet<Cell>();
            for (int j = i + 1; j < stack.Count; j++) above.UnionWith(stack[j]);
            var drop = new HashSet<Cell>();
            foreach (var c in stack[i].Where(c => c.X <= 0 && above.Contains(c)).OrderBy(c => c.Y).ThenBy(c => c.X))
            {
                if (rng.NextDouble() < d.KeepHidden) continue;
                drop.Add(c);
                drop.Add(c with { X = -c.X });
            }
            stack[i].RemoveAll(drop.Contains);
        }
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

    /// <summary>The share of tiles that a tile of a higher layer covers exactly.</summary>
    public static double HiddenShare(LevelLayout layout)
    {
        int hidden = 0;
        var above = new HashSet<Cell>();
        for (int i = layout.Layers.Count - 1; i >= 0; i--)
        {
            foreach (var c in layout.Layers[i].Cells) if (above.Contains(c)) hidden++;
            above.UnionWith(layout.Layers[i].Cells);
        }
        return hidden / (double)Math.Max(1, layout.TileCount);
    }
}
