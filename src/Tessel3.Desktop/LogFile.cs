namespace Tessel3.Desktop;

/// <summary>Copies the log into a file in the data folder, fresh for each run, so players can send it.</summary>
internal sealed class LogFile : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;

    private LogFile(StreamWriter writer)
    {
        _writer = writer;
        _sink = Log.AddSink((level, line) =>
        {
            lock (_writer)
            {
                _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "E" : "I")} {line}");
                _writer.Flush();
            }
        });
    }

    public static IDisposable Open(string path)
    {
        try { return new LogFile(new StreamWriter(path, append: false)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open the log file '{path}': {ex.Message}");
            return new Nothing();
        }
    }

    public void Dispose()
    {
        _sink.Dispose();
        lock (_writer) _writer.Dispose();
    }

    private sealed class Nothing : IDisposable { public void Dispose() { } }
}
