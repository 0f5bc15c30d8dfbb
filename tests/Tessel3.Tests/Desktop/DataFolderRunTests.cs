/*
 * Starts the headless game with a controlled working folder and environment, then checks which
 * save folder it used and what it left there. Run prepares the child's variables and requires exit
 * code 0, so the tests only look at output and files. Each test starts the game twice on the same
 * folder, and the second run depends on what the first one wrote.
 */
using Tessel3.Tests.Progress;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The real executable and its data folder: saves it cannot read (a reinstalled machine) are kept aside, and the
/// folder is where the system's convention puts it whatever the working folder.
/// </summary>
public sealed class DataFolderRunTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Directory.CreateTempSubdirectory("tessel3-folder-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// A null xdg means the variable is absent for the child, not empty. HOME points under _dir, so
    /// the fallback location stays inside the test's folder too.
    /// </summary>
    private ChildProcesses.Result Run(string workDir, string? xdg, params string[] args)
    {
        var start = ChildProcesses.Game([.. args, "--headless", "--frames", "60"]);
        start.WorkingDirectory = workDir;
        start.Environment["HOME"] = Path.Combine(_dir, "home");
        // The child inherits the test process's environment, so a value set on the developer's
        // machine could otherwise decide the folder.
        start.Environment.Remove(Tessel3.Platform.DataFolder.EnvironmentVariable);
        if (xdg is null) start.Environment.Remove("XDG_DATA_HOME");
        else start.Environment["XDG_DATA_HOME"] = xdg;
        var run = ChildProcesses.Run(start, Timeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Output}");
        return run;
    }

    [Fact]
    public void Saves_scrambled_under_another_machine_id_are_kept_aside_and_the_line_says_where()
    {
        var folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        SaveFiles.WriteSave(folder, "qazwsx", SaveFiles.FileText(SaveFiles.Record(40, 900, chapter: 3)), id: "the-old-machine");
        SaveFiles.WriteSave(folder, "_qazwsx", SaveFiles.FileText(SaveFiles.Record(39, 880, chapter: 3)), id: "the-old-machine");
        // Read before the game runs, because afterwards these bytes are expected under the
        // set-aside names.
        var main = File.ReadAllBytes(Path.Combine(folder, "qazwsx"));
        var backup = File.ReadAllBytes(Path.Combine(folder, "_qazwsx"));

        // One line has to report both files; a separate line for the backup would fail Single.
        var line = Assert.Single(Run(_dir, null, "--data-dir", folder).ErrorLines);
        Assert.Contains("starting with blank data", line);
        foreach (var (name, bytes) in new[] { ("qazwsx", main), ("_qazwsx", backup) })
        {
            var kept = Assert.Single(Directory.GetFiles(folder, name + GameDataCtrl.SetAsideMark + "*"));
            Assert.Contains($"the damaged \"{name}\" is kept as \"{kept}\"", line);
            Assert.Equal(bytes, File.ReadAllBytes(kept));
        }
        // the next start finds the fresh record and leaves the kept files alone
        var again = Run(_dir, null, "--data-dir", folder);
        Assert.Empty(again.ErrorLines);
        // Still two: a third would mean the second start had set its own fresh save aside.
        Assert.Equal(2, Directory.GetFiles(folder, "*" + GameDataCtrl.SetAsideMark + "*").Length);
    }

    [Fact]
    public void A_relative_XDG_DATA_HOME_is_ignored_so_every_working_folder_finds_the_same_save()
    {
        var first = Directory.CreateDirectory(Path.Combine(_dir, "one")).FullName;
        var second = Directory.CreateDirectory(Path.Combine(_dir, "two")).FullName;
        var folder = Path.Combine(_dir, "home", ".local", "share", "tessel3");

        Assert.Contains("save path : " + folder, Run(first, "relative/data").Stdout);
        // A relative value that was honoured would have made this folder under the working folder.
        Assert.False(Directory.Exists(Path.Combine(first, "relative")));
        Assert.True(File.Exists(Path.Combine(folder, "qazwsx")));
        // from elsewhere it is no first start
        var later = Run(second, "relative/data");
        // The game prints that this is not the first entry, which it can only know from the save
        // the first run left under HOME.
        Assert.Contains("不是第一次进入游戏", later.Stdout);
        Assert.False(Directory.Exists(Path.Combine(second, "relative")));
    }
}
