/*
 * Tests how DesktopEntry.ExecArguments reads an Exec line, then uses it to judge the entry that
 * install.sh writes. The install test fills a download folder, runs the script through /bin/sh
 * with HOME set to a folder under the test's own directory, and looks at the files left there. It
 * then installs a second time and uninstalls, in that order, because each run depends on what the
 * one before left behind. Dispose has to cope with a read-only install if an assertion stops the
 * test halfway.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using ReleaseKit;

namespace Tessel3.Tests.Release;

/// <summary>The Linux download's install.sh and the menu entry it writes, read back as a desktop menu reads it.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class MenuEntryTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tessel3-menu-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The parser cases write no files, yet Dispose enumerates this folder, so it must exist for
    /// them too.
    /// </summary>
    public MenuEntryTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // On Unix, removing a file needs write permission on its folder, and the install takes
        // that away. The owner's write bit is put back on each folder before the recursive delete.
        foreach (var d in Directory.EnumerateDirectories(_dir, "*", SearchOption.AllDirectories))
            File.SetUnixFileMode(d, File.GetUnixFileMode(d) | UnixFileMode.UserWrite);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Two layers of escapes are undone, the entry's own and then the quoted argument's. In the
    /// third case the file holds two backslashes before the $; the first pass leaves one, and the
    /// second leaves a bare $. A doubled percent sign stands for one.
    /// </summary>
    [Theory]
    [InlineData("Exec=tessel3", new[] { "tessel3" })]
    [InlineData("Exec=\"/home/a b/.local/lib/tessel3/Tessel3\" --flag", new[] { "/home/a b/.local/lib/tessel3/Tessel3", "--flag" })]
    [InlineData("Exec=\"/h/q\\\\\"u\\\\$o\\\\`t\\\\\\\\b\"", new[] { "/h/q\"u$o`t\\b" })]
    [InlineData("Exec=/a/100%%", new[] { "/a/100%" })]
    public void The_exec_line_is_unescaped_then_split_by_its_quotes(string line, string[] expected) =>
        Assert.Equal(expected, DesktopEntry.ExecArguments("[Desktop Entry]\n" + line + "\n"));

    /// <summary>
    /// In order: a quote never closed, a $ outside quotes, a field code the menu would fill in, a
    /// backslash before a letter that takes none, and no Exec line at all.
    /// </summary>
    [Theory]
    [InlineData("Exec=\"/a b")]
    [InlineData("Exec=/a$b")]
    [InlineData("Exec=tessel3 %f")]
    [InlineData("Exec=\"/a\\\\q\"")]
    [InlineData("Name=Tessel 3")]
    public void A_line_a_menu_would_run_otherwise_or_not_at_all_is_refused(string line) =>
        Assert.Throws<InvalidDataException>(() => DesktopEntry.ExecArguments(line));

    private static (int Code, string Output) Sh(string home, params string[] args)
    {
        var start = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each argument whole, so paths with spaces need no quoting here.
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        // The tests look under HOME/.local/share; a value inherited from the tester's session
        // could point the script at another data folder.
        start.Environment.Remove("XDG_DATA_HOME");
        var result = ChildProcesses.Run(start, TimeSpan.FromSeconds(30));
        return (result.ExitCode, result.Output);
    }

    /// <summary>A download folder with everything install.sh copies: a stand-in executable, the real menu entry and script.</summary>
    private string Download()
    {
        // The space in the folder name makes the script's own quoting matter.
        var download = Path.Combine(_dir, "My Downloads", "tessel3-1.0.0-linux-x64");
        Directory.CreateDirectory(Path.Combine(download, "data"));
        File.WriteAllText(Path.Combine(download, "Tessel3"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(download, "Tessel3"), (UnixFileMode)0b111_101_101);
        File.WriteAllText(Path.Combine(download, "data", "1.json"), "{}");
        // The entry, icon and script come from the repository, so a change to any of them is
        // tested here.
        File.Copy(Path.Combine(TestPaths.RepoRoot, "src", "Tessel3", "desktop", "tessel3.desktop"), Path.Combine(download, "tessel3.desktop"));
        File.Copy(Path.Combine(TestPaths.Resources, "UI", "AppIcon.png"), Path.Combine(download, "tessel3.png"));
        File.Copy(Path.Combine(TestPaths.RepoRoot, "tools", "release", "linux", "install.sh"), Path.Combine(download, "install.sh"));
        return download;
    }

    [Fact]
    public void Install_writes_an_entry_that_runs_the_installed_game_whatever_the_home_is_called_and_uninstall_removes_it_all()
    {
        var download = Download();
        // The name holds characters special to the shell, to quoted Exec arguments or to field
        // codes: space, quote, $, backquote, backslash and percent.
        var home = Path.Combine(_dir, "home of q\"u$o`t\\b 100%");
        Directory.CreateDirectory(home);
        var (code, output) = Sh(home, Path.Combine(download, "install.sh"));
        Assert.True(code == 0, output);

        var lib = Path.Combine(home, ".local", "lib", "tessel3");
        var entry = Path.Combine(home, ".local", "share", "applications", "tessel3.desktop");
        var icon = Path.Combine(home, ".local", "share", "icons", "hicolor", "256x256", "apps", "tessel3.png");
        // The path must come back as one argument, exactly as the folder is named.
        Assert.Equal(new[] { Path.Combine(lib, "Tessel3") }, DesktopEntry.ExecArguments(File.ReadAllText(entry)));
        Assert.Equal(File.ReadAllBytes(Path.Combine(download, "tessel3.png")), File.ReadAllBytes(icon));
        Assert.True(File.Exists(Path.Combine(lib, "data", "1.json")));
        // the rest of the entry is the shipped one
        Assert.Equal(File.ReadAllLines(Path.Combine(download, "tessel3.desktop")).Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)), File.ReadAllLines(entry).Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)));
        // No write bit may be left for owner, group or others on the installed folder.
        Assert.Equal(0, (int)(File.GetUnixFileMode(lib) & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)));

        // again over the read-only install, then away
        Assert.Equal(0, Sh(home, Path.Combine(download, "install.sh")).Code);
        (code, output) = Sh(home, Path.Combine(lib, "install.sh"), "--uninstall");
        // This uninstall ran from the installed copy of the script, so it had to remove the
        // read-only folder it was itself started from.
        Assert.True(code == 0, output);
        Assert.False(Directory.Exists(lib));
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
    }
}
