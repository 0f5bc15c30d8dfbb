/*
 * Runs the built game as a child process and checks how it identifies itself on the terminal and
 * in its log. Both tests compare against Carried, which reads the game DLL's own metadata, so no
 * expected version is written here. xUnit makes a new instance for each test, so each works in its
 * own folder, deleted by Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Tessel3.Platform;
using Xunit.Abstractions;

namespace Tessel3.Tests.Desktop;

/// <summary>What a bug report needs first: the version the executable carries, the system, and the GL driver of the window.</summary>
public sealed class VersionWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-version-" + Guid.NewGuid().ToString("N"));

    public VersionWindowTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string Carried => "Tessel 3 " + AppVersion.Describe(FileVersionInfo.GetVersionInfo(WindowRun.GameDll).ProductVersion);

    [Fact]
    public void Version_prints_the_version_the_executable_carries_and_starts_nothing()
    {
        var data = Path.Combine(_dir, "data");
        var result = WindowRun.RunPlain(_dir, "--version", "--data-dir", data);
        Assert.Equal(0, result.ExitCode);
        // Output joins standard output and standard error, so an extra line on either fails this.
        Assert.Equal(Carried, result.Output.Trim());
        // Equality alone would accept a malformed version on both sides; this fixes the shape, as
        // in "Tessel 3 1.2.0 (0a1b2c3)".
        Assert.Matches(@"^Tessel 3 \S+ \([0-9a-f]{7}\)$", result.Output.Trim());
        Assert.False(Directory.Exists(data), "--version opened the data folder");
    }

    [Fact]
    public void The_log_starts_with_the_version_the_system_and_the_window_s_GL_renderer()
    {
        if (!WindowRun.DisplayAvailable(_output)) return;
        var data = Path.Combine(_dir, "data");
        var result = WindowRun.Run(_dir, TimeSpan.FromSeconds(60), "--demo", "--data-dir", data, "--frames", "3");
        Assert.True(result.ExitCode == 0, result.Output);
        // Drops the first two space-separated fields; the limit of 3 keeps the message's own
        // spaces, so "a b c d" gives "c d".
        var lines = File.ReadAllLines(Path.Combine(data, "tessel3.log")).Select(l => l.Split(' ', 3)[2]).ToArray();
        _output.WriteLine(string.Join('\n', lines.Take(2)));
        Assert.StartsWith(Carried + " on " + RuntimeInformation.OSDescription, lines[0]);
        Assert.Matches(@"^OpenGL: .+ \(.+\), version [0-9]+\.[0-9]+.*, GLSL [0-9]", lines[1]);
    }
}
