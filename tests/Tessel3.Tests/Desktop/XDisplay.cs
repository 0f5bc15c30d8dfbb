using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// An X server of the test's own (Xvfb on a free display number), so that the test can act on the game's
/// window from outside as a player would: real key presses through xdotool (down, a few milliseconds, up),
/// the window's properties through xprop. Null when Xvfb or xdotool is missing (the tests say so and skip,
/// or fail under CI).
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process _server;
    private readonly int _number;

    private XDisplay(Process server, int number)
    {
        _server = server;
        _number = number;
        Name = $":{number}";
    }

    [DllImport("libc", EntryPoint = "kill")] private static extern int Signal(int pid, int signal);

    /// <summary>A display number nobody holds: no lock file, or one left by a server that is gone.</summary>
    public static bool IsFree(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return !File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            // Xvfb takes over a lock whose process has ended
            return int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && Signal(pid, 0) != 0;
        }
        catch (IOException) { return false; }
    }

    public string Name { get; }

    public static XDisplay? Start(ITestOutputHelper output)
    {
        var xvfb = Find("Xvfb");
        if (xvfb is null || Find("xdotool") is null)
        {
            const string why = "no Xvfb or xdotool to drive the window from outside";
            if (WindowRun.InCi) Assert.Fail(why + " (CI is set)");
            output.WriteLine("SKIPPED: " + why);
            return null;
        }
        for (int attempt = 0; attempt < 5; attempt++)
        {
            int n = Enumerable.Range(200 + Random.Shared.Next(300), 300).First(IsFree);
            var server = Process.Start(new ProcessStartInfo(xvfb)
            {
                ArgumentList = { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" },
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var display = new XDisplay(server, n);
            for (int i = 0; i < 100; i++)
            {
                if (server.HasExited) break;
                if (display.Tool("xdotool", "getmouselocation").Code == 0) return display;
                Thread.Sleep(50);
            }
            display.Dispose();
        }
        Assert.Fail("Xvfb did not start");
        return null;
    }

    /// <summary>Runs a tool against this display; its exit code and output.</summary>
    public (int Code, string Output) Tool(string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text);
    }

    /// <summary>A key pressed and, 15 ms later, released, as the X server's own input (XTEST).</summary>
    public void Key(string keysym)
    {
        Assert.Equal(0, Tool("xdotool", "keydown", keysym).Code);
        Thread.Sleep(15);
        Assert.Equal(0, Tool("xdotool", "keyup", keysym).Code);
    }

    /// <summary>The game's window, by its title.</summary>
    public string? Window(string title)
    {
        var (code, text) = Tool("xdotool", "search", "--name", title);
        return code == 0 ? text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() : null;
    }

    /// <summary>Starts the game on this display, its output gathered line by line.</summary>
    public GameProcess StartGame(string workDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        psi.ArgumentList.Add(WindowRun.GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        return new GameProcess(psi);
    }

    /// <summary>Asks an X server to end, so that it takes its lock file with it; kills it when it does not.</summary>
    public static void Stop(Process server)
    {
        if (server.HasExited) return;
        // SIGTERM; when it cannot be sent, or is not heeded, the server is killed
        if (Signal(server.Id, 15) != 0 || !server.WaitForExit(3000)) server.Kill();
        server.WaitForExit();
    }

    public void Dispose()
    {
        Stop(_server);
        _server.Dispose();
        foreach (var f in new[] { $"/tmp/.X{_number}-lock", $"/tmp/.X11-unix/X{_number}" })
            try { if (File.Exists(f) && !IsHeld(f)) File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private bool IsHeld(string file) => file.EndsWith("-lock", StringComparison.Ordinal) && !IsFree(_number);

    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}

/// <summary>A running game whose output lines can be waited for.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();

    public GameProcess(ProcessStartInfo psi)
    {
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_lines) _lines.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (_lines) _lines.Add(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public bool HasExited => _process.HasExited;

    public string Output
    {
        get { lock (_lines) return string.Join("\n", _lines); }
    }

    public string[] Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>Waits until a line starts with the text; the line, or a failure with everything seen.</summary>
    public string WaitForLine(string start, double seconds = 60)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            lock (_lines)
                foreach (var l in _lines)
                    if (l.StartsWith(start, StringComparison.Ordinal)) return l;
            if (_process.HasExited) break;
            Thread.Sleep(20);
        }
        Assert.Fail($"no line '{start}' from the game:\n{Output}");
        return "";
    }

    public int WaitForExit(double seconds = 60)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not end within {seconds} s:\n{Output}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
