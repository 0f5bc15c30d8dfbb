namespace Tessel3.Platform;

public enum LogLevel { Normal, Error, Warning, Debug }

/// <summary>
/// The debug log. Normal lines go to standard output, warnings and errors to standard error, and all to any
/// extra sinks (the desktop host adds a file). A warning is something the player's machine lacks (a browser,
/// a sound card): worth telling, but not counted as an error. <see cref="Enabled"/> switches all output off.
/// Control characters in a line are escaped (see <see cref="ControlText"/>): a line may quote a stranger's file.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = new();
    private static readonly object Gate = new();

    public static bool Enabled { get; set; } = true;
    public static bool WriteToConsole { get; set; } = true;
    /// <summary>When set, only the lines it passes reach the console (the sinks still get every line).</summary>
    public static Func<LogLevel, string, bool>? ConsoleFilter { get; set; }
    /// <summary>Error lines written since start, counted even when output is off.</summary>
    public static int ErrorCount { get; private set; }

    public static void Info(string line) => Write(LogLevel.Normal, line);
    public static void Error(string line) => Write(LogLevel.Error, line);
    public static void Warning(string line) => Write(LogLevel.Warning, line);
    /// <summary>A line for the log file only: detail that would drown the terminal.</summary>
    public static void Debug(string line) => Write(LogLevel.Debug, line, console: false);

    public static void Write(LogLevel level, string line) => Write(level, line, console: true);

    /// <summary>A line for the sinks (the log file), and for the console only when <paramref name="console"/> is set.</summary>
    public static void Write(LogLevel level, string line, bool console)
    {
        line = ControlText.Escape(line, keepLineBreaks: true);
        lock (Gate)
        {
            if (level == LogLevel.Error) ErrorCount++;
            foreach (var sink in Sinks) sink(level, line);
            if (!console || !Enabled || !WriteToConsole || (ConsoleFilter is { } filter && !filter(level, line))) return;
            if (level != LogLevel.Normal) Console.Error.WriteLine(line);
            else Console.Out.WriteLine(line);
        }
    }

    /// <summary>Adds a sink that sees every line (also while output is off); dispose to remove it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Removal(sink);
    }

    private sealed class Removal(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}
