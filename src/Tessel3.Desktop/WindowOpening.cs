using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// Opens raylib's window without the crash that follows a failure: when the window system cannot be reached, or
/// gives no OpenGL 3.3 context, raylib says so in its trace log and then carries on into a segmentation fault.
/// Its trace log therefore comes here: while the window opens, the first such report ends the process with one
/// line saying what is missing (in the log file too, and in a message box on Windows) and exit code 1. At other
/// times raylib's warnings join the game's log.
/// </summary>
internal static unsafe class WindowOpening
{
    public const int ExitCode = 1;
    private const string LinePrefix = "tessel3: the window could not be opened: ";

    private static bool _installed;
    private static volatile bool _opening;
    private static string? _lastSystemError;
    private static int _failureExitCode = ExitCode;
    private static bool _sayWhy = true;

    /// <summary>
    /// Opens the window; false (the line written unless <paramref name="sayWhy"/> is off) when raylib reports no
    /// failure yet gives no window. A failure raylib reports ends the process with <paramref name="failureExitCode"/>.
    /// </summary>
    public static bool Open(int width, int height, string title, int failureExitCode = ExitCode, bool sayWhy = true)
    {
        Install();
        _lastSystemError = null;
        _failureExitCode = failureExitCode;
        _sayWhy = sayWhy;
        _opening = true;
        try { Raylib.InitWindow(width, height, title); }
        finally { _opening = false; }
        if (Raylib.IsWindowReady()) return true;
        if (sayWhy) Report(LinePrefix + "the window system gave none" + Detail());
        return false;
    }

    /// <summary>Sends raylib's reports (warnings and worse) through the game's log from now on.</summary>
    private static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        // nothing may be thrown back into raylib
        try
        {
            var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            Heard((TraceLogLevel)level, text);
        }
        catch (Exception ex)
        {
            try { Console.Error.WriteLine("tessel3: a report of raylib could not be read: " + ex.Message); } catch (IOException) { }
        }
    }

    /// <summary>One report of raylib: kept in the log; while the window opens, a failure of it ends the run.</summary>
    private static void Heard(TraceLogLevel level, string text)
    {
        if (level < TraceLogLevel.Warning) return;
        // while the window or the sound device opens its reports go to the file alone: the terminal gets the one line that sums them up
        Log.Write(LogLevel.Normal, $"raylib {(level == TraceLogLevel.Warning ? "warning" : "error")}: {text}", console: !_opening && !NativeOutput.Capturing);
        if (!_opening) return;
        var (code, description) = WindowFailure.SystemError(text);
        if (description is not null) _lastSystemError = description;
        // raylib goes on after these and crashes: the report itself is the last moment to say what is missing
        if (WindowFailure.Missing(code, text) is not { } what) return;
        if (_sayWhy) Report(LinePrefix + what + Detail());
        Environment.Exit(_failureExitCode);
    }

    private static string Detail() => _lastSystemError is { } e ? $" ({e})" : "";

    /// <summary>The line on standard error and in the log file; a GUI program on Windows has no console, so a box too.</summary>
    private static void Report(string line)
    {
        Log.Write(LogLevel.Error, line, console: false);
        try { Console.Error.WriteLine(line); } catch (IOException) { }
        if (OperatingSystem.IsWindows()) NativeMessageBox.Show(DesktopHost.Title, WindowFailure.BoxText(line));
    }
}
