/*
 * Builds small Linux, Windows and macOS downloads in a temporary folder and compares the problems
 * DownloadCheck reports with what was made wrong in each. The constructor writes a source tree of
 * two files, CopySource repeats it inside a download, and the check is then given both places. The
 * Linux cases start from a download without problems and break one thing at a time, while the
 * macOS test lets AppBundle.Make turn a publish folder into the bundle it checks. xUnit creates a
 * new instance for each case, so no case sees another's damage, and Dispose removes the whole
 * folder afterwards.
 */
using System.Runtime.Versioning;
using ReleaseKit;

namespace Tessel3.Tests.Release;

/// <summary>The static checks catch what a broken download would hold, on small downloads made here.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DownloadCheckTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases apart, since each instance deletes its whole folder at the end.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-check-" + Guid.NewGuid().ToString("N"));
    private readonly string _source;

    public DownloadCheckTests()
    {
        _source = Path.Combine(_dir, "source");
        Write(_source, "data/1.json", "{\"l\":1}");
        Write(_source, "resources/UI/a.txt", "a");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file, which is how the changed
    /// level replaces the copied one.
    /// </summary>
    private static void Write(string root, string rel, string text)
    {
        var path = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void CopySource(string to)
    {
        // Relative paths keep the tree's shape, so data/1.json in the source lands at data/1.json
        // in the download. Copying as text is enough for the small text files the constructor
        // writes.
        foreach (var file in Directory.EnumerateFiles(_source, "*", SearchOption.AllDirectories))
            Write(to, Path.GetRelativePath(_source, file), File.ReadAllText(file));
    }

    /// <summary>A Linux download with this machine's own x86-64 programs standing in for the game and raylib.</summary>
    private string LinuxDownload()
    {
        var dir = Path.Combine(_dir, "linux");
        CopySource(dir);
        File.Copy("/bin/sh", Path.Combine(dir, "Tessel3"));
        File.Copy("/bin/sh", Path.Combine(dir, "libraylib.so"));
        foreach (var name in new[] { "install.sh", "tessel3.desktop", "tessel3.png" }) Write(dir, name, "");
        // The bits read rwxr-xr-x. A newly written text file has no execute bit, so without this
        // even the undamaged case would report install.sh.
        File.SetUnixFileMode(Path.Combine(dir, "install.sh"), (UnixFileMode)0b111_101_101);
        return dir;
    }

    [Theory]
    [InlineData("as made", null)]
    [InlineData("a changed level", "data/1.json differs from the source")]
    [InlineData("a file the source lacks", "resources/UI/b.txt is not in the source")]
    [InlineData("a lost file", "resources/UI/a.txt is missing")]
    [InlineData("a macOS library", "libraylib.dylib is native code of another platform")]
    [InlineData("a script that does not run", "install.sh is not executable")]
    public void The_linux_check_finds_what_is_wrong(string what, string? problem)
    {
        var dir = LinuxDownload();
        // "as made" matches no case, so that download stays whole and must give an empty list.
        switch (what)
        {
            case "a changed level": Write(dir, "data/1.json", "{\"l\":2}"); break;
            case "a file the source lacks": Write(dir, "resources/UI/b.txt", "b"); break;
            case "a lost file": File.Delete(Path.Combine(dir, "resources/UI/a.txt")); break;
            case "a macOS library": File.WriteAllBytes(Path.Combine(dir, "libraylib.dylib"), BinaryFilesTests.MachO(MachOFile.CpuX64, MachOFile.Dylib)); break;
            // rw-r--r--: the content stays the same and only the execute bits go.
            case "a script that does not run": File.SetUnixFileMode(Path.Combine(dir, "install.sh"), (UnixFileMode)0b110_100_100); break;
        }
        var problems = DownloadCheck.Linux(dir, _source);
        // Compares the whole list, so a second complaint about the same damage fails the test as
        // much as a missing one.
        Assert.Equal(problem is null ? Array.Empty<string>() : new[] { problem }, problems);
    }

    [Fact]
    public void A_console_program_without_icon_or_version_fails_the_windows_check()
    {
        // the game's own assembly is a PE file of the wrong kind in every way the check looks at
        var dir = Path.Combine(_dir, "win");
        CopySource(dir);
        // The managed assembly is only renamed to .exe; its headers stay those of the compiled
        // file.
        File.Copy(typeof(Tessel3.Program).Assembly.Location, Path.Combine(dir, "Tessel3.exe"));
        var problems = DownloadCheck.Windows(dir, "1.0.0", _source);
        Assert.Contains("Tessel3.exe is for machine 0x14c, not x64", problems);
        Assert.Contains(problems, p => p.StartsWith("Tessel3.exe has subsystem 3, not the GUI one", StringComparison.Ordinal));
        Assert.Contains("Tessel3.exe: no icon group", problems);
        // No raylib.dll is put in this folder, so the check must have something to say about it;
        // the wording after the name is left open.
        Assert.Contains(problems, p => p.StartsWith("raylib.dll: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bundle_states_the_newest_macos_its_code_needs_and_the_check_holds_it_to_that()
    {
        var publish = Path.Combine(_dir, "publish");
        CopySource(publish);
        // Make is passed no minimum system version, so the 15.0 expected below has to come out of
        // this program and the library beside it.
        File.WriteAllBytes(Path.Combine(publish, "Tessel3"), BinaryFilesTests.MachO(MachOFile.CpuArm64, MachOFile.Executable, BinaryFilesTests.CodeSignature,
            new uint[] { 0x32, 1, 0x000C0000, 0x000F0000, 0 }));
        File.SetUnixFileMode(Path.Combine(publish, "Tessel3"), (UnixFileMode)0b111_101_101);
        File.WriteAllBytes(Path.Combine(publish, "libraylib.dylib"), BinaryFilesTests.MachO(MachOFile.CpuArm64, MachOFile.Dylib, BinaryFilesTests.CodeSignature, BinaryFilesTests.BuildVersion15));
        var app = Path.Combine(_dir, "Tessel 3.app");
        var icns = IconFiles.Icns(PngCodec.Decode(File.ReadAllBytes(Path.Combine(TestPaths.Resources, "UI", "AppIcon.png"))));
        AppBundle.Make(publish, app, "1.2.0-rc.1", icns);

        var plist = InfoPlist.Read(File.ReadAllText(Path.Combine(app, "Contents", "Info.plist")));
        // The pre-release suffix is dropped for the plist: 1.2.0-rc.1 becomes 1.2.0. The check is
        // still given the full version and must accept the pair.
        Assert.Equal(("15.0", "1.2.0"), (plist["LSMinimumSystemVersion"], plist["CFBundleShortVersionString"]));
        Assert.Empty(DownloadCheck.MacOS(app, "1.2.0-rc.1", MachOFile.CpuArm64, _source));

        // The bundle is unchanged here; only the processor asked for differs.
        Assert.Contains("Tessel3 is arm64 type 2, not x86_64 type 2", DownloadCheck.MacOS(app, "1.2.0-rc.1", MachOFile.CpuX64, _source));
        // Replaces the plist inside the finished bundle with one that promises 14.0, while the
        // binaries still need 15.0. This spoils the bundle, so it has to come after the checks
        // that expect it whole.
        File.WriteAllText(Path.Combine(app, "Contents", "Info.plist"), InfoPlist.Write(AppBundle.Entries("1.2.0", new Version(14, 0))));
        Assert.Contains("Info.plist's LSMinimumSystemVersion is '14.0' while the bundle's code needs macOS 15.0.0",
            DownloadCheck.MacOS(app, "1.2.0", MachOFile.CpuArm64, _source));
    }
}
