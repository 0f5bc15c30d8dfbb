using System.Diagnostics;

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
