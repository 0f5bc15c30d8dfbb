using Tessel3.Platform;

namespace Tessel3.Tests;

/// <summary>Keeps the game's log off the console for a test and collects its lines; dispose to restore.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _console;
    private readonly IDisposable _sink;

    public LogCapture()
    {
        _console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        _sink = Log.AddSink((_, line) => { lock (Lines) Lines.Add(line); });
    }

    public List<string> Lines { get; } = new();

    /// <summary>How often exactly this line was written.</summary>
    public int Count(string line)
    {
        lock (Lines) return Lines.Count(l => l == line);
    }

    public void Dispose()
    {
        _sink.Dispose();
        Log.WriteToConsole = _console;
    }
}
