namespace Tessel3.Platform;

/// <summary>Files that hold the player's data or the run's traces are made readable by the player alone (0600).</summary>
public static class PrivateFile
{
    public static FileStreamOptions Options(FileMode mode, FileAccess access, FileShare share = FileShare.None, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }
}
