/*
 * Runs each tool as a child process with one faulty command line and checks its exit code, its
 * first error line and what it left on disk. The constructor and Dispose wrap every case in its
 * own temporary folder, since xUnit makes a new instance for each data row. That folder is the
 * child's working directory, so relative names in the rows resolve inside it.
 */
namespace Tessel3.Tests.Tools;

/// <summary>
/// The level generator and the level lab take a bad command line as the game does: one line saying what is wrong
/// (a wrong option then the usage), exit code 2, no stack trace, before any work is done.
/// </summary>
public sealed class ToolOptionTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-tools-").FullName;

    /// <summary>
    /// The file plays two parts: rows pass it where a folder is wanted, and it is the one entry the
    /// folder may hold after the run.
    /// </summary>
    public ToolOptionTests() => File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Each row gives the tool, its arguments and a fragment of the expected message. Limits can
    /// depend on other input: in 5-3 the last level is checked against the first, so 3 fails for
    /// being below 5.
    /// </summary>
    [Theory]
    [InlineData("LevelGen", "out --workers x", "'x' is not a whole number from 1 to 256")]
    [InlineData("LevelGen", "out --workers 0", "'0' is not a whole number from 1 to 256")]
    [InlineData("LevelGen", "out --design --workers", "--workers needs a value")]
    [InlineData("LevelGen", "out --calibrate 1,x", "'x' is not a whole number from 1 to 380")]
    [InlineData("LevelGen", "out --calibrate 381", "'381' is not a whole number from 1 to 380")]
    [InlineData("LevelGen", "out --frobnicate", "unknown option --frobnicate")]
    [InlineData("LevelGen", "", "the first argument is the data folder to write")]
    [InlineData("LevelGen", "a-file", "'a-file' is a file, not a folder")]
    [InlineData("LevelGen", "out --design --record missing/designs.txt", "the folder of --record 'missing/designs.txt' does not exist")]
    [InlineData("LevelGen", "/proc/tessel3", "the data folder '/proc/tessel3' cannot be made")]
    [InlineData("LevelLab", "--workers x", "'x' is not a whole number from 1 to 256")]
    [InlineData("LevelLab", "--workers 100000", "'100000' is not a whole number from 1 to 256")]
    [InlineData("LevelLab", "--deals 0", "'0' is not a whole number from 1 to 10000")]
    [InlineData("LevelLab", "--deals 99999999999", "is not a whole number from 1 to 10000")]
    [InlineData("LevelLab", "--deals", "--deals needs a value")]
    [InlineData("LevelLab", "--levels 5-3", "'3' is not a whole number of at least 5")]
    [InlineData("LevelLab", "--levels 1-2-3", "--levels takes FIRST-LAST")]
    [InlineData("LevelLab", "--levels 1-999", "there are 380 levels")]
    [InlineData("LevelLab", "--data missing", "is not a folder")]
    [InlineData("LevelLab", "--out a-file", "--out 'a-file' is a file, not a folder")]
    [InlineData("LevelLab", "--bogus", "unknown option --bogus")]
    public void A_bad_option_gets_one_line_and_exit_code_2(string tool, string args, string expected)
    {
        // Splitting at spaces means no argument in a row can contain one. Dropping empty entries
        // makes the "" row pass no arguments at all, instead of a single empty one.
        var start = ChildProcesses.Dotnet([Path.Combine(AppContext.BaseDirectory, tool + ".dll"), .. args.Split(' ', StringSplitOptions.RemoveEmptyEntries)]);
        start.WorkingDirectory = _dir;
        var run = ChildProcesses.Run(start, Timeout);

        // Assert.True is used for its message, which puts the child's output into the failure
        // report.
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Output}");
        Assert.StartsWith(tool + ": ", run.ErrorLines[0]);
        Assert.Contains(expected, run.ErrorLines[0]);
        // .NET starts each stack frame line with this indented "at", so its absence shows that no
        // exception trace was printed.
        Assert.DoesNotContain("   at ", run.Output);
        // A tool that created "out" before checking its options would add a second entry here and
        // fail.
        Assert.Equal(["a-file"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName));
    }
}
