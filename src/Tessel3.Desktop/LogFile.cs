namespace Tessel3.Desktop;

/// <summary>
/// Copies the log into a file in the data folder, fresh for each run, so players can send it. A file that cannot
/// be written (a full disk) is given up with one line on standard error: the game goes on without it.
/// </summary>
internal sealed class LogFile : IDisposable
{
    private readonly string _path;
    private readonly StreamWriter _writer;
    private readonly IDisposable _sink;
    private bool _givenUp;

    private LogFile(string path, StreamWriter writer)
    {
        _path = path;
        _writer = writer;
        _sink = Log.AddSink(Write);
    }

    private void Write(LogLevel level, string line)
    {
        lock (_writer)
        {
            if (_givenUp) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Letter(level)} {line}");
                _writer.Flush();
            }
            catch (IOException ex)
            {
                _givenUp = true;
                Console.Error.WriteLine($"tessel3: the log file '{_path}' cannot be written ({ex.Message}); the game goes on without it");
            }
        }
    }

    private static string Letter(LogLevel level) => level switch { LogLevel.Error => "E", LogLevel.Warning => "W", LogLevel.Debug => "D", _ => "I" };

    /// <summary>The file's log, or null (with an error line) when the file cannot be made.</summary>
    public static LogFile? Open(string path)
    {
        try { return new LogFile(path, new StreamWriter(CreateFresh(path))); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not open the log file '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>False once the file has been given up.</summary>
    public bool Working
    {
        get { lock (_writer) return !_givenUp; }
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
        // the log may quote the player's data: readable by the player alone
        var stream = new FileStream(temp, PrivateFile.Options(FileMode.CreateNew, FileAccess.Write, FileShare.Read | FileShare.Delete));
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
        lock (_writer)
        {
            // what a full disk did not take is lost either way
            try { _writer.Dispose(); }
            catch (IOException) { }
        }
    }
}
