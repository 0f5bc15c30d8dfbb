/*
 * Checks how a level text becomes a list of placed tiles, and how texts, files and chapter tables
 * that cannot be used are turned down. Many tests go through Parse, which makes one text the whole
 * level list and asks Tessel3Util for level 1; others call LevelReader directly, which returns
 * either a Level or an Error instead of throwing. The level list and the chapter table are shared
 * static state, so a test sets what it needs first, and the cached table is dropped before and
 * after each test. Text positions are in hundredths of a world unit.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Levelplay;

public sealed class LevelParseTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a host is never shared
    /// between two of them.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots });

    /// <summary>
    /// The chapter table is cached after its first read; a table left by an earlier test would be
    /// served instead of the one a test sets.
    /// </summary>
    public LevelParseTests() => Tessel3Util.ResetChapterCache();

    public void Dispose()
    {
        // Dropped again here so that tests in other classes do not inherit this test's table.
        Tessel3Util.ResetChapterCache();
        _host.Dispose();
    }

    private static GameLevelItem Parse(string text)
    {
        // Level 1 is entry 0 of the list. A text the reader refuses makes the next call throw
        // InvalidDataException.
        LevelManager.Instance.levelDatas = new List<string> { text };
        return Tessel3Util.GetGameLevelItem(1);
    }

    /// <summary>
    /// For the first tile, x is (0 − 330 + 110) / 100 = −2.2, y is (400 + 0 − 220) / 100 = 1.8, and
    /// z is 3 − (−200) − 0 = 203. Depth is not divided by 100.
    /// </summary>
    [Fact]
    public void Offsets_are_added_in_hundredths_and_z_is_tile_minus_layer_minus_level()
    {
        // a one-tile layer keeps its own z; the second layer makes the level a whole triple
        var item = Parse("{\"p\":[0,400,0],\"l\":[{\"p\":[-330,0,-200],\"t\":[[110,-220,3]]},{\"p\":[0,0,0],\"t\":[[0,0,0],[500,0,0]]}]}");
        Assert.Equal(3, item.tiles.Count);
        Assert.Equal(-2.2f, item.tiles[0].x);
        Assert.Equal(1.8f, item.tiles[0].y);
        Assert.Equal(203f, item.tiles[0].z);
        Assert.Equal(1, item.level);
        // The item also keeps the offsets as they stand in the text, in hundredths; the layer
        // bands are worked out from them.
        Assert.Equal(new List<float> { 0, 400, 0 }, item.pos.p);
        Assert.Equal(new List<float> { -330, 0, -200 }, item.pos.l[0].p);
    }

    /// <summary>
    /// k is a tile's rank within its sorted layer and is added to its z. In the first row the tile
    /// at y = 100 gets rank 0 and the one at y = −100 rank 1, though the text lists them the other
    /// way round.
    /// </summary>
    [Theory]
    [InlineData("[0,-100,0],[0,100,0]", 0f, 1f, 0f, -1f)]   // upper tile first
    [InlineData("[110,0,0],[0,0,0]", 0f, 0f, 1.1f, 0f)]     // left tile first along a row
    public void A_layer_is_sorted_top_down_then_left_to_right_and_k_added(string tiles, float x0, float y0, float x1, float y1)
    {
        // The lone tile of the first layer brings the level to three, so nothing is trimmed and
        // the sorted pair stays at indexes 1 and 2.
        var item = Parse("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[900,900,50]]},{\"p\":[0,0,0],\"t\":[" + tiles + "]}]}");
        Assert.Equal((x0, y0, 0f), (item.tiles[1].x, item.tiles[1].y, item.tiles[1].z));
        Assert.Equal((x1, y1, 1f), (item.tiles[2].x, item.tiles[2].y, item.tiles[2].z));
        Assert.Equal(50f, item.tiles[0].z);
    }

    /// <summary>
    /// The remainder of the count divided by three is dropped: 46 loses one tile, 47 loses two, and
    /// 45 and 48 lose none.
    /// </summary>
    [Theory]
    [InlineData(45, 45)]
    [InlineData(46, 45)]
    [InlineData(47, 45)]
    [InlineData(48, 48)]
    public void The_level_is_trimmed_to_whole_triples_from_the_front(int given, int kept)
    {
        var item = Parse(BoardHarness.Flat(given));
        Assert.Equal(kept, item.tiles.Count);
        // the grid's first tile is its highest, leftmost one: that is what goes first
        var expectedFirst = given - kept;
        // Follows BoardHarness.Grid, which starts at (−330, 500) and goes seven to a row in steps
        // of 110. With 47 tiles the first one kept is number 2, at x = −3.3 + 2.2 = −1.1 and y =
        // 5.
        Assert.Equal(-3.3f + (expectedFirst % 7) * 1.1f, item.tiles[0].x, 4);
        Assert.Equal(5f - (expectedFirst / 7) * 1.1f, item.tiles[0].y, 4);
        // Ranks are given before the trimming and not renumbered, so the first tile kept has a z
        // equal to the number dropped.
        Assert.Equal(expectedFirst, (int)item.tiles[0].z);
    }

    [Fact]
    public void Trimming_continues_into_the_next_layer()
    {
        // 1 + 4 tiles: two go, the lone tile of layer 0 and the first sorted tile of layer 1
        var item = Parse(BoardHarness.Layers(new[] { "[0,0,0]", "[0,0,0],[110,0,0],[0,110,0],[110,110,0]" }));
        Assert.Equal(3, item.tiles.Count);
        Assert.Equal((1.1f, 1.1f), (item.tiles[0].x, item.tiles[0].y));
        Assert.Equal(101f, item.tiles[0].z);
    }

    [Fact]
    public void AllIndexesOf_resumes_after_each_hit_and_refuses_an_empty_value()
    {
        // The search goes on behind the whole match, so overlapping hits at 1 and 3 are not
        // reported; from 4 on, a single letter is left.
        Assert.Equal(new List<int> { 0, 2 }, Tessel3Util.AllIndexesOf("aaaaa", "aa"));
        Assert.Empty(Tessel3Util.AllIndexesOf("abc", "x"));
        var ex = Assert.Throws<ArgumentException>(() => Tessel3Util.AllIndexesOf("abc", ""));
        Assert.Equal("value", ex.ParamName);
        // ArgumentException adds the parameter's name to its message, so only the start is
        // compared.
        Assert.StartsWith("字符串不能是空的呢", ex.Message);
        // Assert.Throws wants the exact type: null gives a plain ArgumentException too, not
        // ArgumentNullException.
        Assert.Throws<ArgumentException>(() => Tessel3Util.AllIndexesOf("abc", null!));
    }

    /// <summary>
    /// A sound triple for the rows whose defect lies elsewhere, so that the tiles cannot be the
    /// reason for the refusal.
    /// </summary>
    private const string ThreeTiles = "[[0,0,0],[1,1,0],[2,2,0]]";

    /// <summary>
    /// The position bound of 1000 units is 100000 in the text, so −100001 is one hundredth too far.
    /// A quoted NaN is read as a number and then fails the finite check, and a null tile counts as
    /// having 0 numbers. Offsets are checked by themselves as well as in the sums: 1e20 and −1e20
    /// cancel out in every tile, yet the level is refused. −3e9 lies below the smallest 32-bit
    /// integer, about −2.147e9.
    /// </summary>
    [Theory]
    [InlineData("{\"p\":[0,0],\"l\":[{\"p\":[0,0,0],\"t\":" + ThreeTiles + "}]}", "the level offset has 2 numbers, three are needed")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0],[1,1,0],[2,2,0]]}]}", "tile 0 of layer 0 has 2 numbers, three are needed")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0,0],[1,1,0],[2,2,0]]}]}", "tile 0 of layer 0 has 4 numbers")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],null,[2,2,0]]}]}", "tile 1 of layer 0 has 0 numbers")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[1,1x5,0],[2,2,0]]}]}", "it is not a level text: ")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":" + ThreeTiles + "},{\"p\":[0,0,0],\"t\":[]}]}", "layer 1 has no tiles")]
    [InlineData("{\"p\":[0,0,0],\"l\":[null]}", "layer 0 is null")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"t\":" + ThreeTiles + "}]}", "the offset of layer 0 has 0 numbers")]
    [InlineData("{\"p\":[0,0,0],\"l\":[]}", "it has no layers")]
    [InlineData("{\"p\":[0,0,0],\"l\":null}", "lacks the level offset \"p\" or the layers \"l\"")]
    [InlineData("[]", "it is not a level text: ")]
    [InlineData("   ", "the text is empty")]
    [InlineData("{\"p\":[0,0,0],\"l\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}", "it is not a level text: ")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[1e13,0,0],[0,0,0],[110,0,0]]}]}", "must be finite")]      // about 1e11 world units
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,-100001,0],[0,0,0],[110,0,0]]}]}", "must be finite")]   // just past 1000 units
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,1e13],[0,0,0],[110,0,0]]}]}", "must be finite")]      // a sorting order no integer holds
    [InlineData("{\"p\":[0,\"NaN\",0],\"l\":[{\"p\":[0,0,0],\"t\":" + ThreeTiles + "}]}", "must be finite")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[1e8,0,0],\"t\":" + ThreeTiles + "}]}", "must be finite")]
    // huge offsets that cancel out in every position: the layers' depths would overflow their whole numbers
    [InlineData("{\"p\":[0,0,1e20],\"l\":[{\"p\":[0,0,-1e20],\"t\":" + ThreeTiles + "}]}", "the level offset is (0, 0, 1E+20); offsets must be finite")]
    [InlineData("{\"p\":[-1e20,0,0],\"l\":[{\"p\":[1e20,0,0],\"t\":" + ThreeTiles + "}]}", "the level offset is (-1E+20, 0, 0); offsets must be finite")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":" + ThreeTiles + "},{\"p\":[0,0,-3e9],\"t\":" + ThreeTiles + "}]}", "the offset of layer 1 is (0, 0, -3E+09)")]
    [InlineData("{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[[0,0,0],[0,0,0]]}]}", "fewer than three")]
    public void Texts_a_board_cannot_play_are_refused_with_one_line_saying_why(string text, string why)
    {
        // The reader reports a refusal through Error and leaves Level null; it does not throw.
        var read = LevelReader.Read(text, 1);
        Assert.Null(read.Level);
        Assert.Contains(why, read.Error);
        Assert.DoesNotContain('\n', read.Error!);
        // the board's parse raises it, so the level's start is abandoned with that line
        LevelManager.Instance.levelDatas = new List<string> { text };
        // Tessel3Util passes the reader's reason on word for word as the exception's message.
        Assert.Equal(read.Error, Assert.Throws<InvalidDataException>(() => Tessel3Util.GetGameLevelItem(1)).Message);
    }

    /// <summary>
    /// The second row puts the keys in another order and adds two of its own, whose values contain
    /// the letter t; a reader that looked for letters instead of keys would take them for tile
    /// lists.
    /// </summary>
    [Theory]
    [InlineData("{ \"p\": [0, 400, 0], \"l\": [ { \"p\": [-330, 0, -200], \"t\": [ [110, -220, 3] ] }, {\"p\":[0,0,0],\"t\":[[0,0,0],[500,0,0]]} ] }")]
    [InlineData("{\"l\":[{\"t\":[[110,-220,3]],\"p\":[-330,0,-200]},{\"note\":\"the letter t\",\"p\":[0,0,0],\"t\":[[0,0,0],[500,0,0]]}],\"p\":[0,400,0],\"title\":\"tt\"}")]
    public void Any_valid_level_text_reads_alike_white_space_key_order_and_extra_keys_included(string text)
    {
        var compact = Parse("{\"p\":[0,400,0],\"l\":[{\"p\":[-330,0,-200],\"t\":[[110,-220,3]]},{\"p\":[0,0,0],\"t\":[[0,0,0],[500,0,0]]}]}");
        var read = LevelReader.Read(text, 7);
        Assert.True(read.Ok, read.Error);
        // The level number comes from the argument; the text holds none.
        Assert.Equal(7, read.Level!.level);
        Assert.Equal(compact.tiles.Select(t => t.ToString()), read.Level.tiles.Select(t => t.ToString()));
    }

    /// <summary>
    /// The limit applies to the count before trimming: MaxTiles + 1 is 1001, which would trim to
    /// 999, and is still refused.
    /// </summary>
    [Theory]
    [InlineData(LevelReader.MaxTiles, true)]
    [InlineData(LevelReader.MaxTiles + 1, false)]
    [InlineData(5_000, false)]
    public void A_level_may_hold_at_most_the_tiles_a_board_can(int tiles, bool ok)
    {
        var read = LevelReader.Read(BoardHarness.Many(tiles), 1);
        Assert.Equal(ok, read.Ok);
        if (!ok) Assert.Equal($"it has {tiles} tiles, more than the {LevelReader.MaxTiles} a board can hold", read.Error);
    }

    [Fact]
    public void A_text_past_the_size_limit_is_refused_before_it_is_parsed()
    {
        // Trailing spaces are valid JSON, so the length is the only thing wrong with this text.
        var text = BoardHarness.Flat(3) + new string(' ', LevelReader.MaxTextLength);
        Assert.StartsWith($"the text is {text.Length} characters long, more than the {LevelReader.MaxTextLength}", LevelReader.Read(text, 1).Error);
    }

    [Fact]
    public void A_level_file_is_read_only_when_it_is_a_small_regular_utf8_file_and_the_reason_names_it()
    {
        var dir = Directory.CreateTempSubdirectory("tessel3-level-file-").FullName;
        try
        {
            string F(string name) => Path.Combine(dir, name);
            // A leading byte order mark is accepted and is not taken as part of the JSON.
            File.WriteAllText(F("good.json"), "\uFEFF" + BoardHarness.Flat(6));
            File.CreateSymbolicLink(F("link.json"), F("good.json"));
            // 0xE9 opens a three-byte UTF-8 sequence, and a closing brace cannot continue it.
            File.WriteAllBytes(F("latin1.json"), new byte[] { (byte)'{', 0xE9, (byte)'}' });
            // SetLength makes the file one byte too long without writing any content.
            using (var big = File.Create(F("big.json"))) big.SetLength(LevelReader.MaxTextLength + 1);
            File.WriteAllText(F("broken.json"), "{\"p\":[0,0,0]");
            Assert.Equal(6, LevelReader.ReadFile(F("good.json"), 3).Level!.tiles.Count);
            Assert.Equal(6, LevelReader.ReadFile(F("link.json"), 3).Level!.tiles.Count);
            Assert.Equal($"the level file '{F("latin1.json")}' cannot be read: it is not UTF-8 text", LevelReader.ReadFile(F("latin1.json"), 1).Error);
            Assert.Contains("more than the 262144 allowed", LevelReader.ReadFile(F("big.json"), 1).Error);
            // A file that was read but holds a bad text says "cannot be played", while one that is
            // not UTF-8 says "cannot be read".
            Assert.StartsWith($"the level file '{F("broken.json")}' cannot be played: it is not a level text: ", LevelReader.ReadFile(F("broken.json"), 1).Error);
            Assert.EndsWith("there is no such file", LevelReader.ReadFile(F("none.json"), 1).Error);
            Assert.EndsWith("it is a folder", LevelReader.ReadFile(dir, 1).Error);
            // This device never reaches an end, so reading it to the end would hang; it has to be
            // turned down before that.
            Assert.EndsWith("it is empty or not a regular file", LevelReader.ReadFile("/dev/zero", 1).Error);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_tile_at_the_edge_of_the_bound_is_kept()
    {
        // 100000 hundredths are exactly 1000 units, so the bound itself is allowed. There are
        // three tiles, so none is trimmed.
        var item = Parse(BoardHarness.Layers(new[] { "[100000,-100000,99],[0,0,0],[110,0,0]" }));
        Assert.Contains(item.tiles, t => t.x == 1000f && t.y == -1000f);
    }

    [Fact]
    public void A_missing_level_file_stops_only_that_level()
    {
        var root = Directory.CreateTempSubdirectory("levels").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "levels"));
            foreach (int level in new[] { 1, 2, 4, 5 })
                File.WriteAllText(Path.Combine(root, "levels", level + ".json"), BoardHarness.Flat(3 * level));
            // Level n gets 3n tiles, so a tile count shows which file a level came from.
            var errors = new List<string>();
            using var sink = Log.AddSink((l, line) => { if (l == LogLevel.Error) errors.Add(line); });
            // Once added, this component is the manager whose texts Tessel3Util reads.
            var levels = new SceneObject(_host.Engine, "LevelManager").AddComponent<LevelManager>();
            levels.LevelCount = 5;
            // LoadFrom returns the number of texts it found, while the list keeps a place for the
            // missing one. Without that place, levels 4 and 5 would move down by one.
            Assert.Equal(4, levels.LoadFrom(new ResourceStore(root)));
            Assert.Equal(5, levels.levelDatas.Count);
            Assert.Contains(errors, e => e.Contains("levels/3") && e.Contains("level 3 cannot be played"));
            Assert.Throws<ArgumentOutOfRangeException>(() => Tessel3Util.GetGameLevelItem(3));
            // 15 tiles are 3 × 5, so level 5 still has its own text after the gap.
            Assert.Equal(15, Tessel3Util.GetGameLevelItem(5).tiles.Count);
        }
        finally { Directory.Delete(root, true); }
    }

    [Fact]
    public void A_level_without_a_text_raises()
    {
        // A missing text raises ArgumentOutOfRangeException, unlike a text that is there but
        // refused, which raises InvalidDataException.
        LevelManager.Instance.levelDatas = new List<string>();
        Assert.Throws<ArgumentOutOfRangeException>(() => Tessel3Util.GetGameLevelItem(1));
    }

    [Fact]
    public void The_integer_base_layer_is_minus_level_z_minus_layer_z()
    {
        // −(−100) − (−200) = 300. The second call uses fractions and follows the same rule: −1 −
        // 0.5 = −1.5.
        Assert.Equal(300, Tessel3Util.GetBaseLayer(-100, -200));
        Assert.Equal(-1.5f, Tessel3Util.GetBaseLayer(1f, 0.5f));
    }

    /// <summary>
    /// Chapter 3, level 2 is 20 + 30 + 2 = 52. A chapter or level of 0 gives level 1, whatever the
    /// other number is.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 5)]
    [InlineData(3, 2, 52)]
    [InlineData(0, 7, 1)]
    [InlineData(2, 0, 1)]
    [InlineData(3, 950, 1000)]
    [InlineData(3, 949, 999)]
    public void GetRelativeLevel_sums_the_earlier_chapters_and_caps_at_1000(int chapter, int level, int expected)
    {
        LevelManager.Instance.chapterData = "{\"ChapterLevelCount\":[20,30,40],\"ChapterLevelAddCoinCount\":[1,2,3],\"ChapterNames\":[\"a\",\"b\",\"c\"]}";
        Assert.Equal(expected, Tessel3Util.GetRelativeLevel(chapter, level));
    }

    [Fact]
    public void The_chapter_table_is_read_once_and_a_chapter_beyond_it_raises()
    {
        LevelManager.Instance.chapterData = "{\"ChapterLevelCount\":[20],\"ChapterLevelAddCoinCount\":[10],\"ChapterNames\":[\"一\"]}";
        var first = Tessel3Util.InitChapterData();
        LevelManager.Instance.chapterData = "{\"ChapterLevelCount\":[99],\"ChapterLevelAddCoinCount\":[1],\"ChapterNames\":[\"x\"]}";
        Assert.Same(first, Tessel3Util.InitChapterData());
        // 25 is 20 + 5 from the first table; the second would give 104. Only the chapters before
        // the given one are summed, so chapter 2 works although the table ends at chapter 1.
        Assert.Equal(25, Tessel3Util.GetRelativeLevel(2, 5));
        Assert.Equal("一", first.ChapterNames[0]);
        // Chapter 3 needs the count of chapter 2, which the table lacks.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tessel3Util.GetRelativeLevel(3, 1));
    }

    [Fact]
    public void Every_committed_level_parses_into_whole_triples_inside_its_layer_bands()
    {
        var levels = new SceneObject(_host.Engine, "LevelManager").AddComponent<LevelManager>();
        Assert.Equal(380, levels.LoadFrom(_host.Engine.Resources));
        for (int level = 1; level <= levels.LevelCount; level++)
        {
            var item = Tessel3Util.GetGameLevelItem(level);
            Assert.True(item.tiles.Count >= 3 && item.tiles.Count % 3 == 0, $"level {level}: {item.tiles.Count} tiles");
            // The lowest sorting order of each layer, from the level's and the layer's raw depth
            // offsets.
            var bases = item.pos.l.Select(l => Tessel3Util.GetBaseLayer((int)item.pos.p[2], (int)l.p[2])).ToList();
            foreach (var t in item.tiles)
            {
                int order = (int)t.z;
                // A layer owns the 100 orders from its base up. Exactly one match means that the
                // bands do not overlap at this tile and that its own z plus its rank stays below
                // 100, so it cannot slip into another layer.
                Assert.True(bases.Count(b => order >= b && order <= b + 99) == 1, $"level {level}: order {order} is not in exactly one layer band");
            }
        }
        var chapters = Tessel3Util.InitChapterData();
        // The chapters must add up to the number of levels, or GetRelativeLevel would lead to
        // levels without a text or leave some out of reach.
        Assert.Equal(levels.LevelCount, chapters.ChapterLevelCount.Sum());
    }
}
