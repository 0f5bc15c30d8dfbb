using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tessel3.Platform;

/// <summary>What <see cref="RegularFile.Read"/> found at a path.</summary>
public enum FileReadOutcome { Missing, Read, Refused }

/// <summary>
/// Reads small files the game owns (saves, preferences) only when they are plain regular files of a sane size:
/// a link, a pipe or a device at such a name is refused before it is opened, so it can neither block the start
/// nor feed the game gigabytes. Files the user names (scripts) or the install ships (the font) may be links:
/// the file at the link's end is held to the same rule.
/// </summary>
public static partial class RegularFile
{
    public const int DefaultMaxBytes = 1 << 20;

    /// <summary>
    /// Missing: nothing at the path. Refused: something is there that is not a readable regular file of at most
    /// <paramref name="maxBytes"/> bytes (<paramref name="problem"/> says what). Read: <paramref name="data"/> holds it.
    /// </summary>
    public static FileReadOutcome Read(string path, out byte[] data, out string problem, int maxBytes = DefaultMaxBytes, bool followLinks = false)
    {
        data = Array.Empty<byte>();
        problem = "";
        try
        {
            var info = new FileInfo(path);
            // FileInfo looks at the entry itself (a link is not followed), so a dangling link is seen too.
            if (info.LinkTarget is not null)
            {
                if (!followLinks)
                {
                    problem = "it is a symbolic link";
                    return FileReadOutcome.Refused;
                }
                if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo { Exists: true } target)
                {
                    problem = "it is a symbolic link to nothing readable";
                    return FileReadOutcome.Refused;
                }
                info = target;
                path = target.FullName;
            }
            if (Directory.Exists(path))
            {
                problem = "it is a folder";
                return FileReadOutcome.Refused;
            }
            if (!info.Exists) return FileReadOutcome.Missing;
            // Pipes and devices report no length: refusing empty entries keeps them from being opened at all.
            if (info.Length == 0)
            {
                problem = "it is empty or not a regular file";
                return FileReadOutcome.Refused;
            }
            if (info.Length > maxBytes)
            {
                problem = $"it is {info.Length} bytes, more than the {maxBytes} allowed";
                return FileReadOutcome.Refused;
            }
            using var stream = OpenForReading(path, followLinks, out problem);
            if (stream is null) return FileReadOutcome.Refused;
            // Read one byte past the cap: a file that grew since the check is refused as well.
            using var kept = new MemoryStream((int)Math.Min(stream.Length, maxBytes + 1L));
            var chunk = new byte[Math.Min(65536, maxBytes + 1)];
            while (kept.Length <= maxBytes)
            {
                int n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - kept.Length));
                if (n == 0) break;
                kept.Write(chunk, 0, n);
            }
            if (kept.Length > maxBytes)
            {
                problem = $"it is more than the {maxBytes} bytes allowed";
                return FileReadOutcome.Refused;
            }
            data = kept.ToArray();
            return FileReadOutcome.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = "it cannot be read: " + ex.Message;
            return FileReadOutcome.Refused;
        }
    }

    /// <summary>
    /// Opens a file for reading only when what is at the path, as it is opened, is a regular file with something in
    /// it. On Linux and macOS the open does not wait (a pipe put at the name after it was looked at cannot block it)
    /// and does not follow a link unless asked to; the open file itself is then checked. Null, with the reason, else.
    /// </summary>
    public static FileStream? OpenForReading(string path, bool followLinks, out string problem)
    {
        problem = "";
        FileStream stream;
        if (NoWaitFlags(followLinks) is int flags)
        {
            int fd = open(path, flags);
            if (fd < 0)
            {
                problem = "it cannot be read: " + Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
                return null;
            }
            stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
        }
        else stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        // a pipe or a terminal cannot seek; a device or a file emptied meanwhile has no length
        string? wrong = File.GetAttributes(stream.SafeFileHandle).HasFlag(FileAttributes.Directory) ? "it is a folder"
            : !stream.CanSeek || stream.Length == 0 ? "it is empty or not a regular file"
            : null;
        if (wrong is null) return stream;
        stream.Dispose();
        problem = wrong;
        return null;
    }

    /// <summary>open(2) flags for reading without waiting, with O_NOFOLLOW unless links are followed; null where unknown.</summary>
    private static int? NoWaitFlags(bool followLinks)
    {
        if (OperatingSystem.IsLinux()) return 0x800 | 0x80000 | (followLinks ? 0 : 0x20000);        // O_NONBLOCK | O_CLOEXEC | O_NOFOLLOW
        if (OperatingSystem.IsMacOS()) return 0x4 | 0x1000000 | (followLinks ? 0 : 0x100);          // the same on Darwin
        return null;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);
}
