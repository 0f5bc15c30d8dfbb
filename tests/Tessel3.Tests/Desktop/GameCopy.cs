namespace Tessel3.Tests.Desktop;

/// <summary>
/// The game's build output in a temporary folder, to damage or remove a shipped file without touching the build.
/// The executable's own files are copied (the runtime finds the game's files beside them); the resource folders
/// named are copied to be changed, everything else is linked.
/// </summary>
public sealed class GameCopy : IDisposable
{
    public GameCopy(params string[] changedResourceFolders) : this(false, changedResourceFolders) { }

    /// <summary>With the data folder's own files (build.json, chapters.json, ...) copied to be changed.</summary>
    public static GameCopy WithDataFiles() => new(true, []);

    private GameCopy(bool copyDataFiles, string[] changedResourceFolders)
    {
        var build = Path.GetDirectoryName(WindowRun.GameDll)!;
        Dir = Directory.CreateTempSubdirectory("tessel3-copy-").FullName;
        foreach (var file in Directory.GetFiles(build)) File.Copy(file, Path.Combine(Dir, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(build))
        {
            var name = Path.GetFileName(dir);
            if (name == "resources") continue;
            if (name != "data" || !copyDataFiles) { Directory.CreateSymbolicLink(Path.Combine(Dir, name), dir); continue; }
            Directory.CreateDirectory(Data);
            foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(Data, Path.GetFileName(file)));
            foreach (var sub in Directory.GetDirectories(dir)) Directory.CreateSymbolicLink(Path.Combine(Data, Path.GetFileName(sub)), sub);
        }
        foreach (var dir in Directory.GetDirectories(Path.Combine(build, "resources")))
        {
            var name = Path.GetFileName(dir);
            var target = Path.Combine(Resources, name);
            if (!changedResourceFolders.Contains(name)) { Directory.CreateDirectory(Resources); Directory.CreateSymbolicLink(target, dir); continue; }
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }

    public string Dir { get; }
    public string Dll => Path.Combine(Dir, Path.GetFileName(WindowRun.GameDll));
    public string Resources => Path.Combine(Dir, "resources");
    public string Data => Path.Combine(Dir, "data");

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
