/*
 * Checks the game's three language tables against each other, against message constants in the
 * code and against the keys the screens need. Each test parses the text files anew through Read,
 * which keeps pairs in file order and does not drop repeated keys. English is the reference: the
 * first test holds the other tables to its exact key list, and this lets other tests look up a key
 * in English alone. Read and TableNames also serve the font test, which collects the characters to
 * be drawn from them.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tessel3.Tests.Content;

public partial class LanguageTableTests
{
    /// <summary>
    /// A table listed here is put through the key, placeholder, guide and font checks. The consent
    /// texts are listed by hand in their own test.
    /// </summary>
    public static readonly string[] TableNames = ["Chinese", "English", "ChineseT"];

    /// <summary>Reads a table as the game's localization does: lines without "=" are skipped,
    /// the key is before the first "=", both sides trimmed, backslash-n becomes a line feed.</summary>
    internal static List<(string Key, string Value)> Read(string table)
    {
        // The name in TableNames is also the file name, without ".txt".
        string text = File.ReadAllText(Path.Combine(ContentPaths.Data, "lang", table + ".txt"));
        var pairs = new List<(string, string)>();
        foreach (string line in text.Split('\n'))
        {
            // Only the first "=" separates, so "a = b=c" gives the key "a" and the value "b=c".
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            // Trimming also removes the carriage return of a Windows line ending. It happens
            // before the replacement, so a backslash-n written at the end of a value survives as a
            // line feed.
            pairs.Add((line[..eq].Trim(), line[(eq + 1)..].Trim().Replace("\\n", "\n")));
        }
        return pairs;
    }

    /// <summary>
    /// Matches numbered placeholders such as {0} and {12}. The method body is generated at build
    /// time, which is why the class is partial.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    [Fact]
    public void The_three_tables_list_the_same_unique_keys_in_the_same_order_with_no_empty_value()
    {
        // Kept as a list in file order, because the comparison below is by position.
        var english = Read("English").Select(p => p.Key).ToList();
        // Uniqueness is checked for English only; the equality below carries it over to the other
        // tables.
        Assert.Equal(english.Count, english.Distinct().Count());
        Assert.True(english.Count >= 60, $"only {english.Count} keys");
        foreach (string table in TableNames)
        {
            var pairs = Read(table);
            Assert.Equal(english, pairs.Select(p => p.Key).ToList());
            Assert.All(pairs, p => Assert.False(string.IsNullOrWhiteSpace(p.Value), $"{table}: {p.Key} is empty"));
            // A key has at least two parts joined by dots, in lower-case letters, digits and
            // underscores: "play.undo" passes, "play" and "Play.undo" fail.
            Assert.All(pairs, p => Assert.Matches(@"^[a-z0-9_]+(\.[a-z0-9_]+)+$", p.Key));
        }
    }

    [Fact]
    public void Every_translation_keeps_the_format_placeholders_of_the_english_text()
    {
        var english = Read("English").ToDictionary(p => p.Key, p => p.Value);
        foreach (string table in TableNames)
            foreach (var (key, value) in Read(table))
            {
                // Sorting lets a translation put its placeholders in another order, while repeats
                // still count: "{1} {0}" matches "{0} {1}", but "{0} {0}" does not.
                var want = Placeholder().Matches(english[key]).Select(m => m.Value).Order();
                var have = Placeholder().Matches(value).Select(m => m.Value).Order();
                Assert.True(want.SequenceEqual(have), $"{table}: {key} has placeholders [{string.Join(",", have)}]");
            }
    }

    // each language's notice holds its own two link texts, so both links work in every language
    [Theory]
    [InlineData("Chinese", "同意", "拒绝", "《隐私政策》", "《用户协议》")]
    [InlineData("ChineseT", "同意", "拒絕", "《隱私政策》", "《用戶協議》")]
    [InlineData("English", "Agree", "Decline", "Privacy Policy", "User Agreement")]
    public void The_consent_notice_holds_both_link_texts_and_the_game_name_placeholder(string table, string agree, string refuse,
        string privacy, string agreement)
    {
        var t = Read(table).ToDictionary(p => p.Key, p => p.Value);
        // The link texts have their own entries and must also occur word for word in the notice,
        // so rewording one means changing both.
        Assert.Equal((privacy, agreement), (t["consent.link_privacy"], t["consent.link_agreement"]));
        Assert.Contains(privacy, t["consent.notice"]);
        Assert.Contains(agreement, t["consent.notice"]);
        // GameName is a bare word without braces, so the placeholder test above does not notice
        // when a translation loses it.
        Assert.Contains("GameName", t["consent.notice"]);
        Assert.Equal(agree, t["consent.agree"]);
        Assert.Equal(refuse, t["consent.refuse"]);
    }

    // in the Chinese game the fixed messages read exactly as the code has them
    [Fact]
    public void The_chinese_table_keeps_the_fixed_messages_as_written()
    {
        // These texts exist both as constants and in the Chinese table, so a change to one side
        // has to be made on the other.
        var t = Read("Chinese").ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(StoreCoinPanel.BoughtMessage, t["message.bought"]);
        Assert.Equal(StoreCoinPanel.NoCoinsMessage, t["message.not_enough_coins"]);
        Assert.Equal(WinPanel.AllClearedMessage, t["message.all_cleared"]);
        Assert.Equal(SDKManager.NotReadyToast, t["toast.ad_not_ready"]);
        Assert.Equal(SDKManager.NotReadyToastGdt, t["toast.ad_not_ready_g"]);
        Assert.Equal(StartupTemplates.PrivacyNotice, t["consent.notice"]);
        Assert.Equal(SDKManager.ConsentRefusedToast, t["consent.refused"]);
    }

    /// <summary>
    /// Looking in English is enough here, since the first test requires the same keys of the other
    /// tables. Each key is its own case and is reported by name.
    /// </summary>
    [Theory]
    [InlineData("start.play"), InlineData("start.map"), InlineData("start.shop"), InlineData("start.settings"), InlineData("start.coins"), InlineData("start.progress")]
    [InlineData("play.pause"), InlineData("play.shop"), InlineData("play.undo"), InlineData("play.shuffle"), InlineData("play.hint")]
    [InlineData("win.title"), InlineData("win.next"), InlineData("win.replay"), InlineData("win.home"), InlineData("win.coins")]
    [InlineData("lose.title"), InlineData("lose.revive"), InlineData("lose.replay"), InlineData("lose.home")]
    [InlineData("pause.title"), InlineData("pause.continue"), InlineData("pause.restart"), InlineData("pause.home")]
    [InlineData("map.title"), InlineData("map.back"), InlineData("map.current"), InlineData("levels.title"), InlineData("levels.close")]
    [InlineData("store.title"), InlineData("store.undo"), InlineData("store.shuffle"), InlineData("store.hint"), InlineData("store.price"), InlineData("store.free_coins"), InlineData("store.back")]
    [InlineData("settings.title"), InlineData("settings.music"), InlineData("settings.sound"), InlineData("settings.language"), InlineData("settings.privacy"), InlineData("settings.agreement"), InlineData("settings.back"), InlineData("settings.keys")]
    [InlineData("consent.title"), InlineData("logo.loading"), InlineData("advert.title"), InlineData("advert.countdown"), InlineData("advert.close")]
    [InlineData("message.bought"), InlineData("message.not_enough_coins"), InlineData("message.all_cleared"), InlineData("toast.ad_not_ready")]
    public void Every_screen_text_has_a_key(string key) =>
        Assert.Contains(key, Read("English").Select(p => p.Key));

    [Fact]
    public void The_english_table_gives_the_keyboard_shortcuts_and_the_advert_texts()
    {
        var t = Read("English").ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal("Undo (Z)", t["play.undo"]);
        Assert.Equal("Shuffle (S)", t["play.shuffle"]);
        Assert.Equal("Hint (H)", t["play.hint"]);
        Assert.Equal("Pause (Esc)", t["play.pause"]);
        Assert.Equal("Simulated advert", t["advert.title"]);
        // Formats the text with a number, so the test covers the placeholder together with the
        // words around it.
        Assert.Equal("Reward in 5 s", string.Format(CultureInfo.InvariantCulture, t["advert.countdown"], 5));
    }

    /// <summary>What the tables may call the keys the guide names; a key cap's own word first.</summary>
    private static readonly string[][] KeyWords =
    [
        ["Enter", "回车", "回車", "輸入鍵", "确认键", "確認鍵"],
        ["Space", "空格", "空白鍵"],
        ["Esc", "Escape", "返回键", "返回鍵"],
    ];

    // A key the guide tells of is named as the settings' key help names it, and both Chinese tables name it alike.
    [Fact]
    public void The_guide_names_each_key_as_the_settings_key_help_does()
    {
        // Collects, per table, the key words met in the guide lines, in the order found and with
        // repeats.
        var named = new Dictionary<string, List<string>>();
        foreach (var table in TableNames)
        {
            var t = Read(table);
            // Single throws unless the table has exactly one key help entry.
            string help = t.Single(p => p.Key == "settings.keys").Value;
            foreach (var (key, line) in t.Where(p => p.Key.StartsWith("guide.", StringComparison.Ordinal)))
            {
                foreach (var words in KeyWords)
                    foreach (var word in words.Where(w => line.Contains(w, StringComparison.Ordinal)))
                    {
                        // The help must contain the very word the guide uses; another word from
                        // the same row is not accepted.
                        Assert.True(help.Contains(word, StringComparison.Ordinal), $"{table} {key} says \"{word}\", the key help does not: {help}");
                        // Fails when the help also uses another word for the same key. A word
                        // contained in the found one does not count: with "Escape" found, "Esc" is
                        // ignored, but with "Esc" found, a help text that says "Escape" fails.
                        Assert.False(words.Any(other => other != word && help.Contains(other, StringComparison.Ordinal) && !word.Contains(other, StringComparison.Ordinal)),
                            $"{table}: the key help names \"{word}\" in another word too: {help}");
                        named.TryAdd(table, new List<string>());
                        named[table].Add(word);
                    }
                // the tools' letters, as "(Z)"
                foreach (Match letter in Regex.Matches(line, @"\(([A-Z])\)"))
                    Assert.Contains(letter.Groups[1].Value + " ", help);
            }
        }
        // Makes sure the loops found something: if no English guide line named a key, the lookup
        // itself would throw.
        Assert.Contains("Enter", named["English"]);
        // Compares the words as text, in order and with repeats. "Enter" in both tables passes,
        // while 回车 in one and 回車 in the other would not.
        Assert.Equal(named["Chinese"], named["ChineseT"]);
    }
}
