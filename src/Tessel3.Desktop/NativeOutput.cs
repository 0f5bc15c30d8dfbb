using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tessel3.Desktop;

/// <summary>
/// What the native libraries print themselves while the sound device is opened goes to the log file instead of
/// the terminal: whatever is written straight to standard error (ALSA prints a few dozen "ALSA lib ..." lines on
/// a machine without a sound card), and raylib's own reports of it (see <see cref="Capturing"/>); the game says
/// in one line what it means to the player.
/// </summary>
internal static unsafe class NativeOutput
{
    /// <summary>
    /// Runs <paramref name="action"/> with standard error going into a pipe; each line that came through is
    /// written to the log file only. Where the descriptors cannot be moved (Windows, or a failing call) the
    /// action simply runs.
    /// </summary>
    public static void CaptureStandardError(Action action)
    {
        Capturing = true;
        try { Capture(action); }
        finally { Capturing = false; }
    }

    /// <summary>True while a capture runs: raylib's reports then go to the log file alone.</summary>
    public static bool Capturing { get; private set; }

    private static void Capture(Action action)
    {
        // .NET's console keeps its own copy of the descriptor, taken when first used: taken now, it stays the
        // terminal's, and the game's own warnings during the capture still reach it
        Console.Error.Flush();
        if (OperatingSystem.IsWindows() || !TryRedirect(out int saved, out int readEnd))
        {
            action();
            return;
        }
        var lines = new List<string>();
        var reader = new Thread(() => ReadLines(readEnd, lines)) { IsBackground = true, Name = "native stderr" };
        reader.Start();
        try { action(); }
        finally
        {
            // the pipe's write end closes with the move back, so the reader sees its end
            _ = dup2(saved, StandardError);
            _ = close(saved);
            reader.Join(TimeSpan.FromSeconds(2));
            lock (lines)
                foreach (var line in lines) Log.Write(LogLevel.Normal, line, console: false);
        }
    }

    private const int StandardError = 2;

    private static bool TryRedirect(out int saved, out int readEnd)
    {
        saved = readEnd = -1;
        try
        {
            int* fds = stackalloc int[2];
            if (pipe(fds) != 0) return false;
            saved = dup(StandardError);
            if (saved < 0 || dup2(fds[1], StandardError) < 0)
            {
                if (saved >= 0) _ = close(saved);
                _ = close(fds[0]);
                _ = close(fds[1]);
                return false;
            }
            _ = close(fds[1]);
            readEnd = fds[0];
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static void ReadLines(int fd, List<string> lines)
    {
        using var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, 1);
        using var text = new StreamReader(stream, Encoding.UTF8);
        // a bounded amount: a library that prints without end must not fill the memory
        for (int n = 0; n < 1000 && text.ReadLine() is { } line; n++)
            lock (lines) lines.Add(line);
        // whatever is left is drained so the writer never blocks
        while (text.Read() >= 0) { }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int pipe(int* fds);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int from, int to);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
