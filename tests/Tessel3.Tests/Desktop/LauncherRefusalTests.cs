/*
 * Starts the real executable with unusable folders, scripts and option values and checks how it
 * refuses them. The constructor makes a private folder with a plain file in it, the theories turn
 * their placeholders into real paths there, and AssertRefused checks the common form of a refusal
 * before any further check. One test is the counterpart: a folder that is merely missing must be
 * created and the game must run.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The real executable started with a data folder or a script it cannot use: one line on standard error, exit
/// code 2, no stack trace, in the window and headless. Each run is a child process under the memory cap and a
/// timeout, so a regression that reads without end fails here instead of filling the machine's memory.
/// </summary>
public sealed class LauncherRefusalTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-refusal-" + Guid.NewGuid().ToString("N"));

    public LauncherRefusalTests()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "plain-file"), "not a folder");
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>"{dir}" in a path stands for the test's own folder.</summary>
    private string Place(string path) => path.Replace("{dir}", _dir, StringComparison.Ordinal);

    /// <summary>
    /// The expected text may stand anywhere in the line, but it has to be the only error line, so a
    /// refusal that is followed by a second message fails.
    /// </summary>
    private static void AssertRefused(ChildProcesses.Result run, string expected)
    {
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("tessel3: ", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain("   at ", run.Output);
    }

    /// <summary>
    /// Attribute arguments must be constants, so paths that depend on the test's folder or on a
    /// length are written with placeholders and filled in by the method.
    /// </summary>
    [Theory]
    [InlineData("{dir}/plain-file", "it is not a folder", true)]
    [InlineData("/dev/null", "it is not a folder", true)]
    [InlineData("/dev/null", "it is not a folder", false)]
    [InlineData("{dir}/plain-file/saves", "\"{dir}/plain-file\" is not a folder", true)]
    // nothing can be made under /proc, not even by root
    [InlineData("/proc/tessel3", "it cannot be made", true)]
    [InlineData("/proc", "files cannot be written in it", true)]
    [InlineData("{dir}/{long}", "its name is too long (5000 bytes", true)]
    [InlineData("{dir}/{long}", "its name is too long (5000 bytes", false)]
    [InlineData("{dir}/{name300}", "a name in it is too long (300 bytes, at most 255)", true)]
    public void An_unusable_data_folder_stops_the_start_with_one_line_naming_it(string folder, string why, bool headless)
    {
        var path = Place(folder).Replace("{name300}", new string('n', 300), StringComparison.Ordinal);
        // Pads the whole path to 5000 characters, the slash included: with a _dir of 50
        // characters, 50 + 1 + 4949 = 5000. The message counts bytes, so this relies on _dir being
        // plain ASCII.
        if (path.Contains("{long}", StringComparison.Ordinal)) path = path.Replace("{long}", new string('x', 5000 - _dir.Length - 1), StringComparison.Ordinal);
        var args = new List<string> { "--data-dir", path, "--frames", "5" };
        if (headless) args.Add("--headless");
        var run = ChildProcesses.Run(ChildProcesses.Game(args.ToArray()), Timeout);
        // The path is shortened by the game's own DataFolder.Shorten, so long paths compare as
        // printed. The reason goes through Place as well, since one of them quotes a path.
        AssertRefused(run, $"data folder \"{DataFolder.Shorten(path)}\" cannot be used: {Place(why)}");
    }

    [Fact]
    public void A_data_folder_that_does_not_exist_yet_is_made()
    {
        // Two levels are missing, so the parent has to be made as well.
        var folder = Path.Combine(_dir, "new", "saves");
        var run = ChildProcesses.Run(ChildProcesses.Game("--data-dir", folder, "--frames", "5", "--headless", "--quiet"), Timeout);
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.True(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("/dev/zero", "it is empty or not a regular file", true)]
    [InlineData("/dev/zero", "it is empty or not a regular file", false)]
    [InlineData("{dir}", "it is a folder", true)]
    [InlineData("{dir}/missing.txt", "there is no such file", true)]
    [InlineData("{dir}/huge.txt", "it is 1048577 bytes, more than the 1048576 allowed", true)]
    public void A_script_that_is_no_small_file_stops_the_start_with_one_line(string script, string why, bool headless)
    {
        // One byte over the limit, 1048576 + 1 = 1048577, is the smallest size that must be
        // refused. The file is closed before the child starts, and it is made for every case
        // though one uses it.
        using (var huge = File.Create(Path.Combine(_dir, "huge.txt"))) huge.SetLength(ScriptRunner.MaxBytes + 1);
        var path = Place(script);
        var args = new List<string> { "--data-dir", Path.Combine(_dir, "data"), "--script", path, "--frames", "5" };
        if (headless) args.Add("--headless");
        var run = ChildProcesses.Run(ChildProcesses.Game(args.ToArray()), Timeout);
        AssertRefused(run, $"cannot read the script '{path}': {why}");
    }

    [Theory]
    [InlineData("--level", "--level needs a level number from 1, got 'x\\x1B[2J")]
    [InlineData("--edit", "--edit needs a level number from 1, got 'x\\x1B[2J")]
    [InlineData("--autoplay", "--autoplay needs FIRST-LAST, two level numbers (for example 1-20), got 'x\\x1B[2J")]
    [InlineData("--seed", "--seed needs a whole number, got 'x\\x1B[2J")]
    [InlineData("--x\u001b[2J", "unknown option '--x\\x1B[2J")]
    public void A_hostile_option_value_comes_back_escaped_and_short(string option, string expected)
    {
        // The value mixes an escape sequence, a carriage return and great length. It has to stay
        // below the 128 KiB that Linux allows for one argument, or the child could not be started
        // at all.
        string value = "x\u001b[2J\r" + new string('v', 100_000);
        // For the unknown option the value is joined to the name, making a single argument; the
        // known options get it as a separate one.
        string[] args = option.StartsWith("--x", StringComparison.Ordinal) ? [option + value] : [option, value];
        var run = ChildProcesses.Run(ChildProcesses.Game([.. args, "--headless", "--data-dir", Path.Combine(_dir, "data")]), Timeout);
        AssertRefused(run, expected);
        var line = run.ErrorLines[0];
        // The expected text ends before the carriage return, so this check is what covers the rest
        // of the line.
        Assert.DoesNotContain(line, c => char.IsControl(c));
        Assert.True(line.Length < 400, $"{line.Length} characters");
    }
}
