/*
 * Checks how the game picks a language, loads its table and turns table text into keys and values.
 * Most tests make a LanguageFixture, get a headless host from it and only then read
 * Localization.Instance, so each works on the tables and the stored choice it set up itself. The
 * ParseTable tests hand text straight in and need no host. The last test points a host at the
 * game's own resources and compares the real tables with one another.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Localization;

// the folder's namespace would hide the game's Localization class
using Localization = Tessel3.Localization;

public class LocalizationTests
{
    /// <summary>
    /// A system language is first narrowed to one that has a table: ChineseSimplified becomes
    /// Chinese, and Japanese, which has none, becomes English. The stored name and the table name
    /// are separate things: traditional Chinese is stored as "ChineseTraditional" but read from
    /// "ChineseT".
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "Chinese", SystemLanguage.Chinese, "Chinese")]
    [InlineData(SystemLanguage.ChineseSimplified, "Chinese", SystemLanguage.Chinese, "Chinese")]
    [InlineData(SystemLanguage.ChineseTraditional, "ChineseTraditional", SystemLanguage.ChineseTraditional, "ChineseT")]
    [InlineData(SystemLanguage.Japanese, "English", SystemLanguage.English, "English")]
    public void First_start_stores_and_reads_the_system_language(SystemLanguage system, string stored, SystemLanguage current, string file)
    {
        // Using declarations are disposed in reverse order, so the host goes before the fixture it
        // was made from.
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(system);
        var loc = Localization.Instance;
        Assert.Equal(stored, host.Engine.Prefs.GetString(UConst.Key_SystemLanguage));
        Assert.Equal(current, loc.curLanguage);
        // The value under the key "file" is the name of the table it sits in, so this shows which
        // table was really loaded.
        Assert.Equal(file, loc.GetString("file"));
    }

    /// <summary>
    /// The system language is Chinese in each row, so a result other than Chinese comes from the
    /// stored name. A stored language that has no table gives Unknown and empty strings; it does
    /// not fall back to the system language, and the stored text is left as it was.
    /// </summary>
    [Theory]
    [InlineData("English", SystemLanguage.English, "English")]
    [InlineData("ChineseTraditional", SystemLanguage.ChineseTraditional, "ChineseT")]
    [InlineData("Japanese", SystemLanguage.Unknown, "")]
    public void A_stored_choice_beats_the_system_language(string stored, SystemLanguage current, string file)
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host(SystemLanguage.Chinese, stored);
        var loc = Localization.Instance;
        Assert.Equal(current, loc.curLanguage);
        Assert.Equal(file, loc.GetString("file"));
        Assert.Equal(stored, host.Engine.Prefs.GetString(UConst.Key_SystemLanguage));
    }

    /// <summary>
    /// The rows fix the rules for one line: only the first equals sign splits, blanks and a
    /// trailing carriage return are trimmed from both sides, and nothing after the sign gives an
    /// empty value, not a dropped key. In the third row the text holds a backslash and an n, which
    /// the parser turns into a real line break.
    /// </summary>
    [Theory]
    [InlineData("a = b = c", "a", "b = c")]
    [InlineData("  key=value  \r", "key", "value")]
    [InlineData("msg = one\\ntwo", "msg", "one\ntwo")]
    [InlineData("url = http://x/?a=1", "url", "http://x/?a=1")]
    [InlineData("empty =", "empty", "")]
    public void A_line_splits_at_its_first_equals_sign(string line, string key, string value)
    {
        // The tested line follows one without an equals sign and an empty one. Comparing the whole
        // key list therefore also proves that those two add no entry.
        var table = Localization.ParseTable("no equals here\n\n" + line + "\n", "test");
        Assert.Equal(new[] { key }, table.Keys);
        Assert.Equal(value, table[key]);
    }

    [Fact]
    public void A_repeated_key_keeps_its_last_value_and_is_reported_once()
    {
        var lines = new List<string>();
        using (Log.AddSink((_, line) => lines.Add(line)))
        {
            var table = Localization.ParseTable("k = first\nk = second\nk = third\nother = x", "Dup");
            Assert.Equal("third", table["k"]);
            Assert.Equal("x", table["other"]);
        }
        // The key k comes three times, yet only one line may mention repeats. A parser that logged
        // each repeat as it met it would write two and fail here.
        var report = Assert.Single(lines, l => l.Contains("repeated", StringComparison.Ordinal));
        Assert.Contains("Dup", report);
    }

    [Fact]
    public void A_language_without_a_table_keeps_the_previous_table()
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host();
        var loc = Localization.Instance;
        // Kept as a reference, because the check below is for the same dictionary object and not
        // for equal contents.
        var english = loc.curLanguageDic;

        loc.SetLanguage(SystemLanguage.Korean);
        // The language changes although no table was loaded for it, so curLanguage and
        // curLanguageDic can belong to different languages. Code that needs to know which texts
        // are in use cannot go by curLanguage alone.
        Assert.Equal(SystemLanguage.Korean, loc.curLanguage);
        Assert.Same(english, loc.curLanguageDic);

        loc.SetLanguage(SystemLanguage.Chinese);
        Assert.Equal("开始", loc.GetString("title"));
        // A key that the loaded table does not have reads as an empty string, neither null nor the
        // key itself.
        Assert.Equal("", loc.GetString("level"));
    }

    [Fact]
    public void Format_strings_fill_placeholders_and_survive_bad_input()
    {
        using var fixture = new LanguageFixture();
        // The table is written before the host is made, so that it is in place when the texts are
        // first read. The second entry has an unclosed brace, which string formatting rejects.
        fixture.Write("English", "level = Level {0} of {1}\nbroken = Level {0\n");
        using var host = fixture.Host();
        var loc = Localization.Instance;

        Assert.Equal("Level 3 of 20", loc.GetFormatString("level", 3, 20));
        // A key without an entry is itself used as the format, so "missing {0}" with 7 gives
        // "missing 7". GetString differs: it returns an empty string for an unknown key.
        Assert.Equal("missing 7", loc.GetFormatString("missing {0}", 7));
        // A format that cannot be filled comes back as the raw text and costs one logged error
        // instead of an exception.
        Assert.Equal("Level {0", loc.GetFormatString("broken", 1));
        Assert.Single(host.TakeErrors());
    }

    /// <summary>
    /// An empty file name marks a language without a table. Such a language can still have a
    /// display name, as Japanese and Korean do, while French gets the dots.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Chinese, "Chinese", "简体中文")]
    [InlineData(SystemLanguage.English, "English", "English")]
    [InlineData(SystemLanguage.ChineseTraditional, "ChineseT", "繁體中文")]
    [InlineData(SystemLanguage.Japanese, "", "日本語")]
    [InlineData(SystemLanguage.Korean, "", "한국어")]
    [InlineData(SystemLanguage.French, "", "......")]
    public void Languages_have_file_and_display_names(SystemLanguage language, string file, string shown)
    {
        using var fixture = new LanguageFixture();
        using var host = fixture.Host();
        Assert.Equal(file, Localization.Instance.GetLanguageFileName(language));
        Assert.Equal(shown, Localization.Instance.GetLanguageShowName(language));
    }

    [Fact]
    public void The_shipped_tables_parse_without_repeats_and_share_their_keys()
    {
        var lines = new List<string>();
        // Attached before the host is made, so that lines written while it starts up are collected
        // too.
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots });
        var loc = Localization.Instance;
        Assert.Equal(new[] { "Chinese", "English", "ChineseT" }, loc.languages.Select(t => t.Name));

        var keySets = new List<string[]>();
        foreach (var language in new[] { SystemLanguage.Chinese, SystemLanguage.ChineseTraditional, SystemLanguage.English })
        {
            loc.SetLanguage(language);
            Assert.NotEmpty(loc.curLanguageDic);
            Assert.DoesNotContain(loc.curLanguageDic, kv => kv.Key.Length == 0 || kv.Value.Length == 0);
            // Sorted by ordinal value, so that the comparison does not depend on the order of
            // entries in each table or on the machine's culture.
            keySets.Add(loc.curLanguageDic.Keys.Order(StringComparer.Ordinal).ToArray());
        }
        Assert.Equal(keySets[0], keySets[1]);
        Assert.Equal(keySets[0], keySets[2]);
        // A language without a table keeps the previous one, which would make the key sets equal
        // by accident. Looking for "not found" in the log guards against that.
        Assert.DoesNotContain(lines, l => l.Contains("repeated keys", StringComparison.Ordinal) || l.Contains("not found", StringComparison.Ordinal));
    }
}
