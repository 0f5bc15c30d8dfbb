/*
 * Starts the real game once for each language in a child process and judges it by what it leaves
 * behind: its log and one screenshot. Run gives the game a data folder of its own with the
 * language already saved in the preferences, starts it through WindowRun and returns the decoded
 * picture with the log text. The test then looks for errors in each run and compares the pictures
 * with each other.
 */
using Tessel3.Platform;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The font's glyphs are drawn only when a text first needs them: a level opened at once, in each of the three
/// languages, still shows its captions from the bundled font.
/// </summary>
public sealed class FontWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-font-" + Guid.NewGuid().ToString("N"));

    public FontWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private (PngPixels Shot, string Log) Run(string language)
    {
        var data = Path.Combine(_dir, language);
        Directory.CreateDirectory(data);
        var prefs = new PreferenceStore(Path.Combine(data, "prefs.json"));
        // The game is another process, so the language reaches it only through this file; it must
        // be saved before the start, in the folder passed as --data-dir.
        prefs.SetString(UConst.Key_SystemLanguage, language);
        prefs.Save();
        var shot = Path.Combine(_dir, language + ".png");
        var result = WindowRun.Run(_dir, TimeSpan.FromSeconds(60), "--data-dir", data, "--seed", "2", "--level", "1", "--frames", "20", "--screenshot", shot);
        _output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var log = File.ReadAllText(Path.Combine(data, "tessel3.log"));
        return (PngPixels.Read(shot), log);
    }

    [Fact]
    public void Captions_in_each_language_are_drawn_from_the_font()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        // ToDictionary calls Run for one language after another, so the games never share the
        // display or a data folder.
        var runs = new[] { "English", "Chinese", "ChineseTraditional" }.ToDictionary(l => l, Run);
        foreach (var (language, (shot, log)) in runs)
        {
            Assert.DoesNotContain("no glyph for", log);
            // A log line is cut into at most three parts at spaces and counts as an error when the
            // second part is "E"; lines with fewer parts are passed over.
            var errors = log.Split('\n').Where(l => l.Split(' ', 3) is { Length: 3 } p && p[1] == "E").ToList();
            Assert.True(errors.Count == 0, $"{language}: " + string.Join("\n", errors));
            Assert.True(shot.DistinctColours() > 200, $"the {language} picture looks blank");
        }
        // the tool captions along the bottom: white outlined text that reads differently in each language
        int Differs(PngPixels a, PngPixels b)
        {
            int n = 0;
            // The strip is 460 by 30, or 13,800 pixels. One counts when its channel differences
            // add up to more than 90: 30 in each channel is just not enough, 31 is.
            for (int y = 925; y < 955; y++)
                for (int x = 40; x < 500; x++)
                    if (Math.Abs(a[x, y].R - b[x, y].R) + Math.Abs(a[x, y].G - b[x, y].G) + Math.Abs(a[x, y].B - b[x, y].B) > 90) n++;
            return n;
        }
        var en = runs["English"].Shot;
        var zh = runs["Chinese"].Shot;
        var zht = runs["ChineseTraditional"].Shot;
        _output.WriteLine($"caption pixels that differ: en/zh {Differs(en, zh)}, zh/zht {Differs(zh, zht)}");
        Assert.True(Differs(en, zh) > 200, "the English and Chinese captions look the same");
        Assert.True(Differs(zh, zht) > 30, "the simplified and traditional captions look the same");
    }
}
