using System.Runtime.InteropServices;

namespace Tessel3.Platform;

/// <summary>
/// Writes a file so that a crash mid-write never leaves half a file: temp file, flush, move. Nothing is ever
/// written through a link: the temp file gets a fresh random name and is created exclusively (a link planted at
/// a guessed name makes the write fail instead of overwriting its target), and the move replaces whatever entry
/// sits at the final name, a link included, rather than following it. The files hold the player's data, so a new
/// one is readable by the player alone (0600).
/// </summary>
public static partial class AtomicFile
{
    /// <summary>The temp files of a path are named "." + its name + "." + something + ".tmp".</summary>
    public static string TempPattern(string fileName) => "." + fileName + ".*.tmp";

    public static void WriteAllBytes(string path, byte[] data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            using (var f = new FileStream(temp, PrivateFile.Options(FileMode.CreateNew, FileAccess.Write)))
            {
                f.Write(data);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
        FlushFolder(dir);
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>On Unix the rename itself lives in the folder: flush it too, so a power cut cannot undo the move.</summary>
    private static void FlushFolder(string dir)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
