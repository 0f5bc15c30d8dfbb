/*
 * Holds the committed level texts to the rules the game and the generator rely on: the exact text
 * form, the layout of layers and tiles, the growth of the boards, and the match with a fresh
 * generator run. Most tests hand a check to ForEveryLevel, which gives it the level number and
 * text and collects what it returns. Those checks read the text with LevelCorpus.ReadJson, and the
 * geometric ones then use LevelCorpus.Place to get board positions and sorting orders. The
 * remaining tests compare levels with one another, with the chapter text, or with files on disk.
 */
using System.Text.Json;
using LevelGen;

namespace Tessel3.Tests.Content;

public class LevelTextTests
{
    /// <summary>
    /// Tolerance for positions computed in floating point, in board units; tiles a real half step
    /// apart differ by far more.
    /// </summary>
    private static readonly double Eps = 1e-6;

    /// <summary>Runs a check on every level and fails with the first few levels that break it.</summary>
    private static void ForEveryLevel(Func<int, string, string?> check)
    {
        var failures = new List<string>();
        for (int level = 1; level <= LevelCorpus.LevelCount; level++)
        {
            string? problem;
            // A check returns null when the level is fine and a message otherwise. An exception
            // counts as a failure of that level only, so one broken text does not hide the state
            // of the rest.
            try { problem = check(level, LevelCorpus.Texts[level - 1]); }
            catch (Exception e) { problem = e.GetType().Name + ": " + e.Message; }
            if (problem is not null) failures.Add($"level {level}: {problem}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    [Fact]
    public void Exactly_the_380_level_files_are_committed()
    {
        // Both lists are sorted as ordinal strings, where 10.json comes before 2.json. The order
        // itself does not matter as long as both sides share it; a missing or an extra file then
        // breaks the equality.
        var names = Directory.GetFiles(Path.Combine(ContentPaths.Data, "levels"))
            .Select(p => Path.GetFileName(p)).Order(StringComparer.Ordinal).ToList();
        var expected = Enumerable.Range(1, 380).Select(l => $"{l}.json").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(expected, names);
        Assert.Equal(380, LevelGenerator.LevelCount);
    }

    /// <summary>
    /// The check has no condition of its own: ReadJson throws on a text it does not accept, and
    /// ForEveryLevel turns that into a failure.
    /// </summary>
    [Fact]
    public void Every_text_has_the_level_shape_with_plain_numbers() =>
        ForEveryLevel((_, text) => { LevelCorpus.ReadJson(text); return null; });

    [Fact]
    public void No_text_holds_white_space_or_a_byte_order_mark() =>
        ForEveryLevel((_, text) =>
        {
            // The byte order mark needs its own test because char.IsWhiteSpace does not count it
            // as white space.
            int i = text.ToList().FindIndex(c => char.IsWhiteSpace(c) || c == '\uFEFF');
            return i < 0 ? null : $"white space at index {i}";
        });

    [Fact]
    public void The_letter_t_occurs_only_as_the_key_of_each_layer() =>
        ForEveryLevel((_, text) =>
        {
            var marks = LevelCorpus.IndexesOf(text, "t");
            int layers = LevelCorpus.ReadJson(text).Layers.Count;
            if (marks.Count != layers) return $"{marks.Count} letters t for {layers} layers";
            // Takes six characters starting at the quote before the t, which must be the key and
            // the two opening brackets of its tile list. The i < 1 test comes first so that
            // Substring never gets a negative start.
            int bad = marks.FindIndex(i => i < 1 || text.Substring(i - 1, 6) != "\"t\":[[");
            return bad < 0 ? null : $"t at index {marks[bad]} is not a layer key";
        });

    [Fact]
    public void The_game_s_text_scan_reads_the_same_tiles_as_a_json_reader() =>
        ForEveryLevel((_, text) =>
        {
            var json = LevelCorpus.ReadJson(text).Layers.Select(l => l.Tiles).ToList();
            var scanned = LevelCorpus.ScanTiles(text);
            // Counts are compared before contents, at the level of layers and again of tiles, so
            // the indexes used afterwards exist on both sides.
            if (scanned.Count != json.Count) return $"scan found {scanned.Count} layers, json {json.Count}";
            for (int i = 0; i < json.Count; i++)
            {
                if (scanned[i].Count != json[i].Count) return $"layer {i}: scan {scanned[i].Count} tiles, json {json[i].Count}";
                for (int k = 0; k < json[i].Count; k++)
                    if (!scanned[i][k].SequenceEqual(json[i][k])) return $"layer {i} tile {k} differs";
            }
            return null;
        });

    // the record the game reads is the format it writes: an editor saving it keeps the committed form
    [Fact]
    public void The_game_s_reader_writes_every_text_back_byte_for_byte() =>
        ForEveryLevel((level, text) =>
            Tessel3.Platform.JsonText.Serialize(LevelReader.Read(text, level).Level!.pos) == text ? null : "written back differently");

    [Fact]
    public void Every_level_holds_a_multiple_of_three_tiles() =>
        ForEveryLevel((_, text) =>
        {
            int n = LevelCorpus.ReadJson(text).Layers.Sum(l => l.Tiles.Count);
            return n % 3 == 0 ? null : $"{n} tiles";
        });

    [Fact]
    public void Each_layer_s_sorting_orders_stay_in_its_own_band_of_100_and_no_two_bands_overlap() =>
        ForEveryLevel((_, text) =>
        {
            LevelText level = LevelCorpus.ReadJson(text);
            var placed = LevelCorpus.Place(level);
            var bases = new List<int>();
            for (int i = 0; i < level.Layers.Count; i++)
            {
                // The band starts at the negated sum of the level's z and the layer's z. With a
                // level z of 0 and a layer z of -300, its orders must lie in 300 to 399.
                int b = -(int)level.P[2] - (int)level.Layers[i].P[2];
                var outside = placed.Where(t => t.Layer == i && (t.Order < b || t.Order > b + 99)).ToList();
                if (outside.Count > 0) return $"layer {i}: order {outside[0].Order} outside {b}..{b + 99}";
                bases.Add(b);
            }
            // Once the bases are sorted, comparing neighbours is enough: if each starts at least
            // 100 above the one before, no two bands can meet.
            var sorted = bases.Order().ToList();
            for (int i = 1; i < sorted.Count; i++)
                if (sorted[i] < sorted[i - 1] + 100) return $"bands at {sorted[i - 1]} and {sorted[i]} overlap";
            return null;
        });

    [Fact]
    public void The_top_layer_comes_first_in_the_text_so_it_is_dealt_first() =>
        ForEveryLevel((_, text) =>
        {
            LevelText level = LevelCorpus.ReadJson(text);
            var z = level.Layers.Select(l => l.P[2]).ToList();
            // The smallest z is the top layer, because sorting orders are built from the negated
            // z.
            return z[0] == z.Min() ? null : $"the first layer has z {z[0]}, the top one {z.Min()}";
        });

    [Fact]
    public void Every_tile_centre_lies_inside_the_board_area_above_the_tray() =>
        ForEveryLevel((_, text) =>
        {
            // The default tile with layer -1 stands for nothing found, as real layers count from
            // 0.
            var bad = LevelCorpus.Place(LevelCorpus.ReadJson(text))
                .FirstOrDefault(t => Math.Abs(t.X) > 3.5 + Eps || t.Y < -3.0 - Eps || t.Y > 5.0 + Eps, new PlacedTile(-1, 0, 0, 0));
            return bad.Layer < 0 ? null : $"tile at ({bad.X}, {bad.Y}) in layer {bad.Layer}";
        });

    [Fact]
    public void Tiles_of_one_layer_never_overlap() =>
        ForEveryLevel((_, text) =>
        {
            var placed = LevelCorpus.Place(LevelCorpus.ReadJson(text));
            foreach (var layer in placed.GroupBy(t => t.Layer))
            {
                var tiles = layer.ToList();
                for (int a = 0; a < tiles.Count; a++)
                    for (int b = a + 1; b < tiles.Count; b++)
                        if (LevelCorpus.Overlap(tiles[a], tiles[b]))
                            return $"layer {layer.Key}: ({tiles[a].X}, {tiles[a].Y}) and ({tiles[b].X}, {tiles[b].Y})";
            }
            return null;
        });

    [Fact]
    public void Layers_next_to_each_other_in_drawing_order_sit_half_a_tile_apart_on_a_half_tile_grid() =>
        ForEveryLevel((_, text) =>
        {
            var placed = LevelCorpus.Place(LevelCorpus.ReadJson(text));
            // The remainder keeps the sign of its operand, so 1 is added and the remainder taken
            // again: -0.5 and 2.5 both give 0.5. Tiles left and right of the centre thus compare
            // as one grid.
            static double Frac(double v) => ((v % 1) + 1) % 1;
            var phases = new List<(double, double)>();
            foreach (var layer in placed.GroupBy(t => t.Layer).OrderBy(g => g.Min(t => t.Order)))
            {
                // All tiles of a layer must share one fraction pair, so a layer cannot be placed
                // partly on whole and partly on half positions.
                var set = layer.Select(t => (Frac(t.X), Frac(t.Y))).Distinct().ToList();
                if (set.Count != 1) return $"layer {layer.Key} mixes grids";
                var (fx, fy) = set[0];
                if (Math.Abs(fx % 0.5) > Eps || Math.Abs(fy % 0.5) > Eps) return $"layer {layer.Key} is off the half-tile grid";
                phases.Add(set[0]);
            }
            // The phases were gathered from the bottom layer up. As each is 0 or 0.5 per axis, two
            // that differ lie half a tile apart in x, in y or in both.
            for (int i = 1; i < phases.Count; i++)
                if (phases[i] == phases[i - 1]) return $"the {i}th and {i + 1}th layers from the bottom lie on the same grid";
            return null;
        });

    [Fact]
    public void Every_layer_is_mirror_symmetric_left_to_right() =>
        ForEveryLevel((_, text) =>
        {
            var placed = LevelCorpus.Place(LevelCorpus.ReadJson(text));
            // Positions become whole hundredths so that tiny floating-point differences cannot
            // spoil the lookup. A tile at x 1.5 is stored as 150 and needs one at -150 in the same
            // layer and row; a tile at x 0 is its own mirror.
            var set = placed.Select(t => (t.Layer, X: Math.Round(t.X * 100), Y: Math.Round(t.Y * 100))).ToHashSet();
            var bad = set.FirstOrDefault(t => !set.Contains((t.Layer, -t.X, t.Y)), (-1, 0, 0));
            return bad.Layer < 0 ? null : $"layer {bad.Layer}: ({bad.X}, {bad.Y}) has no mirror tile";
        });

    [Fact]
    public void Boards_start_small_grow_steadily_and_end_large()
    {
        var levels = LevelCorpus.Texts.Select(LevelCorpus.ReadJson).ToList();
        int Tiles(int l) => levels[l - 1].Layers.Sum(x => x.Tiles.Count);

        Assert.InRange(Tiles(1), 6, 12);
        Assert.Equal(2, levels[0].Layers.Count);
        double last = Enumerable.Range(361, 20).Average(Tiles);
        Assert.True(last > 150, $"levels 361-380 average {last} tiles");
        // Covers levels 6 to 380; the first five may be smaller.
        var small = Enumerable.Range(6, 375).Where(l => Tiles(l) < 24).ToList();
        Assert.True(small.Count == 0, "fewer than 24 tiles in levels " + string.Join(", ", small));
        // the first chapter is won nearly always by every player, so its boards stay small: about 30 tiles
        double early = Enumerable.Range(6, 15).Average(Tiles);
        Assert.True(early >= 29, $"levels 6-20 average {early} tiles");

        // the average over each chapter rises (within one, sizes follow the measured difficulty)
        var means = new List<double>();
        // The step uses c - 1 before c is raised, so it adds the size of the chapter just
        // averaged: after the 20 levels of chapter 1, first becomes 21. Raising c first would add
        // the next chapter's size.
        for (int c = 1, first = 1; c <= LevelLab.Target.ChapterLevelCount.Length; first += LevelLab.Target.ChapterLevelCount[c - 1], c++)
            means.Add(Enumerable.Range(first, LevelLab.Target.ChapterLevelCount[c - 1]).Average(Tiles));
        for (int c = 1; c < means.Count; c++)
            Assert.True(means[c] > means[c - 1], $"chapter {c + 1} averages {means[c]} tiles after {means[c - 1]}");
    }

    [Fact]
    public void Late_boards_hide_few_tiles_exactly_under_others_and_no_two_levels_in_a_row_look_alike()
    {
        var placed = LevelCorpus.Texts.Select(t => LevelCorpus.Place(LevelCorpus.ReadJson(t))).ToList();
        // Gives the share of tiles that have a tile of another, higher layer at exactly the same
        // position. Tiles covered only in part do not count.
        static double Hidden(List<PlacedTile> tiles) => tiles.Count(t =>
            tiles.Any(o => o.Order > t.Order && o.Layer != t.Layer && Math.Abs(o.X - t.X) < Eps && Math.Abs(o.Y - t.Y) < Eps)) / (double)tiles.Count;
        var deep = Enumerable.Range(200, 181).Where(l => Hidden(placed[l - 1]) > 0.35).ToList();
        Assert.True(deep.Count == 0, "more than 35% hidden in levels " + string.Join(", ", deep));

        // the board as seen: positions with the rank of their layer from the top
        static HashSet<(double, double, int)> Look(List<PlacedTile> tiles)
        {
            // Rank 0 is the layer with the highest orders. Ranks replace layer numbers so that two
            // boards compare by what is seen from above, whatever order their texts list the
            // layers in.
            var rank = tiles.GroupBy(t => t.Layer).OrderByDescending(g => g.Min(t => t.Order)).Select((g, i) => (g.Key, i)).ToDictionary(p => p.Key, p => p.i);
            return tiles.Select(t => (Math.Round(t.X, 2), Math.Round(t.Y, 2), rank[t.Layer])).ToHashSet();
        }
        for (int l = 2; l <= placed.Count; l++)
        {
            var a = Look(placed[l - 2]);
            var b = Look(placed[l - 1]);
            // Shared tiles are divided by all distinct tiles of both boards. Two boards of 60
            // tiles with 54 in common give 54 / 66, about 0.82, and fail; with 53 in common they
            // give 53 / 67, about 0.79, and pass.
            double same = a.Intersect(b).Count() / (double)a.Union(b).Count();
            Assert.True(same < 0.8, $"levels {l - 1} and {l} share {same:P0} of their tiles");
        }
    }

    [Fact]
    public void Enough_tiles_are_free_at_the_start_and_early_boards_are_mostly_open() =>
        ForEveryLevel((level, text) =>
        {
            var placed = LevelCorpus.Place(LevelCorpus.ReadJson(text));
            int free = LevelCorpus.FreeCount(placed);
            int topOrder = placed.Max(p => p.Order);
            int top = placed.Count(t => t.Layer == placed.First(p => p.Order == topOrder).Layer);
            if (free < 6) return $"only {free} tiles free";
            if (level <= 20 && 3 * free < placed.Count) return $"only {free} of {placed.Count} tiles free in an early level";
            // Multiplied out to avoid integer division. For 60 tiles in 4 layers the average is
            // 15: a top layer of 7 gives 56 and fails, one of 8 gives 64 and passes.
            if (2 * top * placed.Select(t => t.Layer).Distinct().Count() < placed.Count)
                return $"top layer of {top} tiles is under half the average layer";
            return null;
        });

    [Fact]
    public void The_chapter_text_covers_the_380_levels_with_a_name_and_a_reward_that_buys_a_tool_every_four_to_six_wins()
    {
        string text = File.ReadAllText(Path.Combine(ContentPaths.Data, "chapters.json"));
        using var doc = JsonDocument.Parse(text);
        var counts = doc.RootElement.GetProperty("ChapterLevelCount").EnumerateArray().Select(e => e.GetInt32()).ToList();
        // The range check below lets whole rewards from 17 to 25 coins through, since 100 / 17 is
        // about 5.9 wins and 100 / 25 is 4.
        var coins = doc.RootElement.GetProperty("ChapterLevelAddCoinCount").EnumerateArray().Select(e => e.GetInt32()).ToList();
        var names = doc.RootElement.GetProperty("ChapterNames").EnumerateArray().Select(e => e.GetString()).ToList();

        Assert.Equal(380, counts.Sum());
        Assert.All(counts, c => Assert.True(c > 0));
        Assert.Equal(10, counts.Count);
        // The lab keeps its own list of chapter sizes, so it must be changed together with the
        // chapter text.
        Assert.Equal(counts, LevelLab.Target.ChapterLevelCount);
        Assert.Equal(counts.Count, coins.Count);
        Assert.Equal(counts.Count, names.Count);
        // a tool costs 100 coins
        Assert.All(coins, c => Assert.InRange(100.0 / c, 4.0, 6.0));
        for (int i = 1; i < coins.Count; i++) Assert.True(coins[i] >= coins[i - 1], $"reward of chapter {i + 1} falls");
        Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void Running_the_generator_again_reproduces_the_committed_files_byte_for_byte()
    {
        // Depends on the generator giving the same output for the same seed. Any change to its
        // results means the level files have to be written and committed again.
        IReadOnlyList<string> generated = LevelGenerator.GenerateLevels(LevelGenerator.DefaultSeed);
        Assert.Equal(LevelCorpus.LevelCount, generated.Count);
        for (int l = 1; l <= generated.Count; l++)
            Assert.True(File.ReadAllBytes(ContentPaths.LevelFile(l)).AsSpan().SequenceEqual(System.Text.Encoding.UTF8.GetBytes(generated[l - 1])),
                $"level {l} differs from a fresh run of the generator");
        Assert.Equal(File.ReadAllBytes(Path.Combine(ContentPaths.Data, "chapters.json")),
            System.Text.Encoding.UTF8.GetBytes(LevelGenerator.GenerateChapters()));
    }

    [Fact]
    public void The_generator_writes_what_it_generates_and_another_seed_gives_other_boards()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tessel3-levelgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            LevelGenerator.Write(dir, seed: 7);
            var seven = LevelGenerator.GenerateLevels(7);
            Assert.Equal(seven[0], File.ReadAllText(Path.Combine(dir, "levels", "1.json")));
            Assert.Equal(seven[379], File.ReadAllText(Path.Combine(dir, "levels", "380.json")));
            Assert.False(File.Exists(Path.Combine(dir, "levels", "381.json")));
            // Levels 1 to 3 are left out of the comparison. The sequences count as different as
            // soon as one level from 4 on differs, so this does not show that every board changes.
            Assert.NotEqual(LevelCorpus.Texts.Skip(3), seven.Skip(3));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }
}
