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
                _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level switch { LogLevel.Error => "E", LogLevel.Debug => "D", _ => "I" }} {line}");
                _writer.Flush();
            }
        });
    }

    public static IDisposable Open(string path)
    {
        try { return new LogFile(new StreamWriter(CreateFresh(path))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open the log file '{path}': {ex.Message}");
            return new Nothing();
        }
    }

    /// <summary>
    /// A new, empty file at the path that is never reached through a link: it is made under a fresh random name
    /// (exclusively, so a link there fails rather than being followed), then renamed over whatever sits at the
    /// path, which replaces a planted link instead of writing into its target.
    /// </summary>
    private static FileStream CreateFresh(string path)
    {
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N") + ".tmp");
        var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete);
        try
        {
            File.Move(temp, full, overwrite: true);
            return stream;
        }
        catch
        {
            stream.Dispose();
            try { File.Delete(temp); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public void Dispose()
    {
        _sink.Dispose();
        lock (_writer) _writer.Dispose();
    }

    private sealed class Nothing : IDisposable { public void Dispose() { } }
}
