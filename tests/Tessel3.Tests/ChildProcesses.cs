using System.Diagnostics;
using System.Text;

namespace Tessel3.Tests;

/// <summary>
/// Child `dotnet` processes for tests, each under a memory cap: a managed heap limit, and a cap on the address space
/// where prlimit is installed. With the test's own timeouts, a regression that loops or allocates without end
/// fails its test instead of taking the machine down.
/// </summary>
public static class ChildProcesses
{
    /// <summary>Managed heap limit of a child (hex, as the runtime reads it from the environment): 256 MB.</summary>
    public const string HeapHardLimit = "0x10000000";
    /// <summary>Address space of a child: the runtime reserves about 1.5 GB of it before it runs any code.</summary>
    public const long AddressSpaceBytes = 3L << 30;

    public static ProcessStartInfo Dotnet(params string[] args)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_GCHeapHardLimit"] = HeapHardLimit;
        var prlimit = new[] { "/usr/bin/prlimit", "/bin/prlimit" }.FirstOrDefault(File.Exists);
        if (prlimit is not null)
        {
            start.FileName = prlimit;
            start.ArgumentList.Add("--as=" + AddressSpaceBytes);
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(DotnetHost());
        }
        else start.FileName = DotnetHost();
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>What a child printed, each stream whole, and how it ended.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string Output => Stdout + Stderr;
        /// <summary>Standard error without the sound library's complaints about a machine without sound.</summary>
        public string[] ErrorLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();
    }

    /// <summary>The game's executable under the memory cap, with these options.</summary>
    public static ProcessStartInfo Game(params string[] args) => Dotnet(new[] { Desktop.WindowRun.GameDll }.Concat(args).ToArray());

    /// <summary>Runs a child to its end; one still running after the timeout is killed and fails the test.</summary>
    public static Result Run(ProcessStartInfo start, TimeSpan timeout)
    {
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var child = new Process { StartInfo = start };
        child.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (stdout) stdout.AppendLine(e.Data); };
        child.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (stderr) stderr.AppendLine(e.Data); };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(timeout))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit(10_000);
            lock (stdout) lock (stderr) Assert.Fail($"the child did not end within {timeout.TotalSeconds} s:\n{stdout}{stderr}");
        }
        child.WaitForExit();
        lock (stdout) lock (stderr) return new Result(child.ExitCode, stdout.ToString(), stderr.ToString());
    }

    /// <summary>The dotnet that runs the tests, so the child uses the same runtime.</summary>
    public static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
