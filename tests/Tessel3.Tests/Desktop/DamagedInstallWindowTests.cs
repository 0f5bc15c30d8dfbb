/*
 * Runs the real window by script after something around it has been damaged, then judges it by its
 * exit code, its log, its screenshots and the files left behind. Resource damage is done in a
 * GameCopy and not in the shared test resources, while damage at the log's name is planted in the
 * data folder before the window starts. Run writes the script, starts the window and insists on
 * exit code 0, so a crash fails a test before its own checks begin.
 */
using Tessel3.Platform;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The real window with a damaged install or data folder: a bad font, missing tile pictures, a link planted at
/// the log's name. The game must run on, say what is wrong in its log, and never write through the link.
/// </summary>
public sealed class DamagedInstallWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-damaged-").FullName;

    public DamagedInstallWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        // Clean-up trouble must not cover up the result of the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");

    private string[] ErrorLines => File.ReadAllLines(Path.Combine(DataDir, "tessel3.log")).Where(l => l.Split(' ', 3) is [_, "E", _]).ToArray();

    /// <summary>
    /// A null game means the ordinary build with nothing damaged in its resources. The script goes
    /// by its bare name, and the tests look for its screenshots in the same folder.
    /// </summary>
    private WindowRun.Result Run(GameCopy? game, string script)
    {
        File.WriteAllText(Path.Combine(_dir, "script.txt"), script);
        string[] args = { "--data-dir", DataDir, "--seed", "3", "--script", "script.txt" };
        var result = game is null ? WindowRun.Run(_dir, Timeout, args) : WindowRun.RunCopy(game, _dir, Timeout, args);
        _output.WriteLine(result.Output);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        return result;
    }

    /// <summary>Up to the start screen with the consent panel over it, which shows both Chinese and Latin text.</summary>
    private const string ToStartScreen = """
        wait-for PrivacyOK 10
        frames 3
        screenshot start.png
        quit
        """;

    [Theory]
    [InlineData("cut short", "runs past the end of the file")]
    [InlineData("missing", "there is no such file")]
    [InlineData("not a font", "it is not a TrueType or OpenType font")]
    public void A_bad_font_is_logged_and_the_built_in_font_stands_in(string damage, string why)
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        using var game = new GameCopy("Font");
        var font = Path.Combine(game.Resources, "Font", "wqy-microhei.ttf");
        switch (damage)
        {
            // a download cut short: the table directory promises tables the file no longer holds
            case "cut short": File.WriteAllBytes(font, File.ReadAllBytes(font)[..65536]); break;
            case "missing": File.Delete(font); break;
            // A PNG is a healthy file of the wrong kind: it opens and has a fair length, but does
            // not begin like a font.
            case "not a font": File.Copy(Path.Combine(TestPaths.Resources, "Tile", "Face.png"), font, overwrite: true); break;
        }
        Run(game, ToStartScreen);

        // Exactly one error line is expected, so a font failure reported twice, or a further error
        // that follows from it, fails the test.
        var error = Assert.Single(ErrorLines);
        Assert.Contains($"The font '{font}' cannot be used: ", error);
        Assert.Contains(why, error);
        Assert.EndsWith("using raylib's default font (Latin only).", error);
        var shot = PngPixels.Read(Path.Combine(_dir, "start.png"));
        Assert.True(shot.DistinctColours() > 200, "the start screen looks blank");
    }

    [Fact]
    public void Missing_tile_pictures_show_their_numbered_stand_ins_on_the_board()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        using var game = new GameCopy("Icon");
        // The list is taken before the files are deleted, since its length is the number of log
        // lines expected later.
        var icons = Directory.GetFiles(Path.Combine(game.Resources, "Icon"), "*.png");
        foreach (var png in icons) File.Delete(png);
        // The consent panel lies over the start screen, so it is clicked away before StartGame.
        // The wait gives the board time to appear before the picture is taken.
        Run(game, """
            wait-for PrivacyOK 10
            frames 3
            click-ui PrivacyOK
            frames 3
            click-ui StartGame
            wait 2.5
            screenshot board.png
            quit
            """);

        int pictures = icons.Length;
        Assert.Equal(pictures, ErrorLines.Count(l => l.Contains("is missing from the resource folders; its tiles show a stand-in numbered")));
        // every tile of the first level is a stand-in: their plain faces must cover a good part of the board
        var shot = PngPixels.Read(Path.Combine(_dir, "board.png"));
        // The face colours have channels from 0 to 1, and the screenshot has 0 to 255, so they are
        // scaled before the comparison.
        var faces = Enumerable.Range(1, pictures).Select(StandInPicture.FaceColor)
            .Select(c => ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255))).ToArray();
        int facePixels = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var (r, g, b, _) = shot[x, y];
                // A difference of up to 6 in each channel is accepted, so that slight changes from
                // drawing do not lose a face pixel.
                if (faces.Any(f => Math.Abs(f.Item1 - r) <= 6 && Math.Abs(f.Item2 - g) <= 6 && Math.Abs(f.Item3 - b) <= 6)) facePixels++;
            }
        // The bound is 9600 pixels, the area of six squares of 40 by 40.
        Assert.True(facePixels > 6 * 40 * 40, $"only {facePixels} pixels of stand-in faces on the board");
    }

    [Theory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("pipe")]
    public void The_log_replaces_what_was_planted_at_its_name_and_never_writes_through_it(string planted)
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        // The game would make this folder itself, but the link or pipe has to be in place before
        // it starts.
        Directory.CreateDirectory(DataDir);
        var log = Path.Combine(DataDir, "tessel3.log");
        var victim = Path.Combine(_dir, "victim.txt");
        File.WriteAllText(victim, "keep me");
        switch (planted)
        {
            case "link to a file": File.CreateSymbolicLink(log, victim); break;
            // The target does not exist, so writing through the link would create it; the check on
            // victim.txt.new looks for that.
            case "dangling link": File.CreateSymbolicLink(log, victim + ".new"); break;
            case "pipe":
                // Waiting for mkfifo to end makes sure that the pipe exists before the window
                // opens its log.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", log)) mkfifo.WaitForExit();
                break;
        }
        Run(null, "frames 5\nquit\n");

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.False(File.Exists(victim + ".new"), "the log was written through the dangling link");
        var entry = new FileInfo(log);
        // No link target means that the name now holds an entry of its own and the link is gone.
        Assert.Null(entry.LinkTarget);
        // a pipe reports no length: checked before reading, which would wait for a writer for ever
        Assert.True(entry.Length > 0, "nothing was written to a file at the log's name");
        Assert.Contains(File.ReadAllLines(log), l => l.Contains(" I window at "));
        // No file with a name derived from the log's may remain once the log is in place.
        Assert.Empty(Directory.GetFiles(DataDir, ".tessel3.log.*"));
    }
}
