using System.Reflection;
using System.Runtime.InteropServices;

namespace Tessel3.Platform;

/// <summary>Who is running: the executable's version and the system under it, for --version and the log's first line.</summary>
public static class AppVersion
{
    public const string Product = "Tessel 3";

    /// <summary>"1.2.3 (commit)" from the executable's informational version, which a build writes as "1.2.3+commit".</summary>
    public static string Text { get; } =
        Describe(Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "unknown";
        int plus = informational.IndexOf('+');
        if (plus < 0) return informational;
        var commit = informational[(plus + 1)..];
        return $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }

    /// <summary>The line a bug report starts from: version, operating system, processor, runtime.</summary>
    public static string Header() =>
        $"{Product} {Text} on {OperatingSystemName()} {RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant()}, {RuntimeInformation.FrameworkDescription}";

    // on Linux the runtime names the distribution (from os-release), and the kernel is added
    private static string OperatingSystemName() =>
        OperatingSystem.IsMacOS() ? "macOS " + Environment.OSVersion.Version
        : OperatingSystem.IsLinux() ? $"{RuntimeInformation.OSDescription}, Linux {Environment.OSVersion.Version}"
        : RuntimeInformation.OSDescription;
}
