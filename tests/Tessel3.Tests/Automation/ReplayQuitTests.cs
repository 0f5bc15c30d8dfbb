using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tessel3.Tests.Automation;

/// <summary>
/// A replay whose game quits before its recording ends, played by the real executable: the recording is one of
/// the player quitting from the start screen, then stretched past that quit.
/// </summary>
public sealed class ReplayQuitTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-replay-quit-").FullName;

    public ReplayQuitTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private ChildProcesses.Result Run(params string[] args)
    {
        var run = ChildProcesses.Run(ChildProcesses.Game(args.Concat(new[] { "--headless", "--quiet" }).ToArray()), Timeout);
        _output.WriteLine(run.Output);
        return run;
    }

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_game_that_quits_before_its_recording_ends_departs_unless_the_recording_held_that_quit()
    {
        // consent, then Escape on the start screen and its "Quit"; the script's own quit never comes
        var script = Write("quit.txt", "wait 2\nkey ENTER\nwait 0.5\nkey ESCAPE\nwait 0.5\nclick-ui OkButton\nwait 1\nquit\n");
        var recording = Path.Combine(_dir, "quit.rec");
        var made = Run("--seed", "3", "--data-dir", Path.Combine(_dir, "data"), "--record", recording, "--script", script);
        Assert.Equal(0, made.ExitCode);
        var text = File.ReadAllText(recording);
        // the recording ends where the game quit: the frame after its last one, and its quit
        var end = Regex.Match(text, @"\nframe (\d+)\nquit\n$");
        Assert.True(end.Success, text);
        int quitFrame = int.Parse(end.Groups[1].Value, CultureInfo.InvariantCulture) - 1;

        var asRecorded = Run("--replay", recording);
        Assert.True(asRecorded.ExitCode == 0, asRecorded.Output);

        // thirty frames more, with nothing in them
        string Stretched(string recorded) => recorded[..(recorded.Length - end.Length)] + $"\ndt 0.033333335*30\nframe {quitFrame + 31}\nquit\n";
        var longer = Run("--replay", Write("longer.rec", Stretched(text)));
        Assert.Equal(1, longer.ExitCode);
        Assert.Matches($@"^tessel3: the replay departs from the recording at .*longer\.rec:\d+ \(frame {quitFrame}\), after the input on line \d+ "
            + $@"\(input down ui .*OkButton\): the game quit at frame {quitFrame}, while the recording runs to frame {quitFrame + 30}$",
            Assert.Single(longer.ErrorLines));

        // the same, with the quit held as a monkey's are: the game plays on to the recording's end
        int click = text.LastIndexOf("input down ui", StringComparison.Ordinal);
        var held = Run("--replay", Write("held.rec", Stretched(text[..click] + "hold-quits on\n" + text[click..])));
        Assert.True(held.ExitCode == 0, held.Output);
    }
}
