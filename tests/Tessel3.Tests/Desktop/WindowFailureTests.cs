using System.Diagnostics;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The real window where none can open: no display, a display without GLX, a GL below 3.3. Raylib would crash in its
/// set-up; the game instead prints one line saying what is missing, writes it to its log, and exits with code 1.
/// </summary>
public sealed class WindowFailureTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-nowindow-").FullName;

    public WindowFailureTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string DataDir => Path.Combine(_dir, "data");

    [Theory]
    // what is missing, then the window system's own words (their wording is the system's: only their start is fixed)
    [InlineData("none", "no display was found (the window system could not be reached) (X11: ")]
    [InlineData("no GLX", "the display offers no OpenGL 3.3, which the game needs (GLX: ")]
    [InlineData("GL 2.1", "the display offers no OpenGL 3.3, which the game needs (GLX: ")]
    public void A_window_that_cannot_open_gets_one_line_naming_what_is_missing_and_exit_code_1(string display, string missing)
    {
        if (display != "none" && WindowRun.XvfbRun is null)
        {
            _output.WriteLine("SKIPPED: no xvfb-run");
            return;
        }
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _dir };
        start.Environment["DOTNET_GCHeapHardLimit"] = ChildProcesses.HeapHardLimit;
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == "GL 2.1") start.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        string[] command = display == "none" ? [] : [WindowRun.XvfbRun!, "-a", "-s", WindowRun.XvfbScreen + (display == "no GLX" ? " -extension GLX" : "")];
        start.FileName = command.Length > 0 ? command[0] : ChildProcesses.DotnetHost();
        foreach (var a in command.Skip(1).Append(command.Length > 0 ? ChildProcesses.DotnetHost() : null).OfType<string>()) start.ArgumentList.Add(a);
        foreach (var a in new[] { WindowRun.GameDll, "--data-dir", DataDir, "--frames", "5" }) start.ArgumentList.Add(a);

        var run = ChildProcesses.Run(start, Timeout);
        _output.WriteLine(run.Output);

        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}");
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("tessel3: the window could not be opened: " + missing, line);
        Assert.EndsWith(")", line);
        Assert.DoesNotContain("GLFW", run.Stdout);
        var log = File.ReadAllLines(Path.Combine(DataDir, "tessel3.log"));
        Assert.EndsWith(" E " + line, log[^1]);
        // the window system's own words are kept in the log
        Assert.Contains(log, l => l.Contains("raylib warning: GLFW: Error: ", StringComparison.Ordinal));
    }
}
