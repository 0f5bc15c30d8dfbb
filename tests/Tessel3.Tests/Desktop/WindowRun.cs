using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// Starts the real game executable with its window, under xvfb-run when it is installed, and collects its
/// output. Without a display the window tests are skipped, visibly, unless CI is set: then they fail.
/// </summary>
public sealed class WindowRun
{
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    public sealed record Result(int ExitCode, string Output);

    /// <summary>The game's own build output (its data and pictures are beside it); TESSEL3_EXE overrides.</summary>
    public static string GameDll
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("TESSEL3_EXE");
            if (!string.IsNullOrEmpty(env)) return env;
            // tests/Tessel3.Tests/bin/<Configuration>/net10.0/
            var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
            return Path.Combine(TestPaths.RepoRoot, "src", "Tessel3", "bin", config, "net10.0", "Tessel3.dll");
        }
    }

    public static bool InCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>False (with a line in the test output) when the test must be skipped; fails under CI.</summary>
    public static bool DisplayAvailable(ITestOutputHelper output)
    {
        if (XvfbRun is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        const string why = "no display: neither xvfb-run nor DISPLAY is available";
        if (InCi) Assert.Fail(why + " (CI is set, so the window tests may not be skipped; install xvfb and xauth)");
        output.WriteLine("SKIPPED: " + why);
        return false;
    }

    public static Result Run(string workDir, TimeSpan timeout, params string[] gameArgs) => Start(GameDll, workDir, timeout, true, gameArgs);

    /// <summary>A copy of the game (see <see cref="GameCopy"/>) in its window.</summary>
    public static Result RunCopy(GameCopy game, string workDir, TimeSpan timeout, params string[] gameArgs) => Start(game.Dll, workDir, timeout, true, gameArgs);

    /// <summary>Without the virtual screen: for runs that end before a window opens.</summary>
    public static Result RunPlain(string workDir, params string[] gameArgs) => Start(GameDll, workDir, TimeSpan.FromSeconds(60), false, gameArgs);

    private static Result Start(string dll, string workDir, TimeSpan timeout, bool withDisplay, string[] gameArgs)
    {
        Assert.True(File.Exists(dll), $"the game is not built at {dll}");
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        psi.Environment["DOTNET_GCHeapHardLimit"] = ChildProcesses.HeapHardLimit;
        if (withDisplay && XvfbRun is { } xvfb)
        {
            psi.FileName = xvfb;
            foreach (var a in new[] { "-a", "-s", XvfbScreen, "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(dll);
        foreach (var a in gameArgs) psi.ArgumentList.Add(a);

        var text = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (text) text.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {timeout.TotalSeconds} s:\n{text}");
        }
        p.WaitForExit();
        lock (text) return new Result(p.ExitCode, text.ToString());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var file = Path.Combine(dir, name);
            if (File.Exists(file)) return file;
        }
        return null;
    }
}
