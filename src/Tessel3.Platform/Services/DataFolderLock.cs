namespace Tessel3.Platform;

/// <summary>
/// One game process per data folder: an OS lock on a file there, held while the game runs. Two games on one folder
/// would each save their own progress over the other's. The system drops the lock when the process ends in any
/// way, a kill included, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Hidden, so recordings and the replay's check for an empty folder pass it by.</summary>
    public const string FileName = ".tessel3.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>The lock on the folder, or null with the one line that says why the game cannot start there.</summary>
    public static DataFolderLock? Take(string folder, out string refusal)
    {
        var path = Path.Combine(folder, FileName);
        var shown = DataFolder.Shorten(folder);
        refusal = "";
        try
        {
            // a link at the name is replaced, never followed
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
            // FileShare.None takes an OS lock: flock on Unix, a share lock on Windows
            return new DataFolderLock(new FileStream(path, PrivateFile.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1)));
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            refusal = $"tessel3: another Tessel 3 is already running with the data folder \"{shown}\": close it first, or give another --data-dir (two games on one folder would save over each other's progress)";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refusal = $"tessel3: data folder \"{shown}\" cannot be used: its lock file cannot be taken: {ex.Message}";
        }
        return null;
    }

    // EWOULDBLOCK (Linux 11, macOS 35) from flock; ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows
    private static bool HeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 || (ex.HResult < 0 && (ex.HResult & 0xFFFF) is 32 or 33);

    public void Dispose() => _stream.Dispose();
}
