using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// What the native libraries print themselves goes to the log instead of the terminal: raylib's own lines
/// through its trace callback, and whatever is written straight to standard error while the sound device is
/// opened (ALSA prints a few dozen "ALSA lib ..." lines on a machine without a sound card).
/// </summary>
internal static unsafe class NativeOutput
{
    /// <summary>
    /// raylib's lines into the log file; only its errors reach the terminal, as the game says itself what a
    /// failed device or picture means to the player.
    /// </summary>
    public static void RouteRaylib() => Raylib.SetTraceLogCallback(&OnTrace);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            string line = "raylib: " + Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error or TraceLogLevel.Fatal: Log.Error(line); break;
                default: Log.Write(LogLevel.Normal, line, console: false); break;
            }
        }
        catch (Exception ex)
        {
            // nothing may be thrown back into native code
            Log.Info("raylib: a line could not be read: " + ex.Message);
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with standard error going into a pipe; each line that came through is
    /// written to the log file only. Where the descriptors cannot be moved (Windows, or a failing call) the
    /// action simply runs.
    /// </summary>
    public static void CaptureStandardError(Action action)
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
