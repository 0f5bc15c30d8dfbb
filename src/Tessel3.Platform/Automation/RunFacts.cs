namespace Tessel3.Platform;

/// <summary>
/// Facts the game states about its run: checks (a level's board as dealt) and results (how a level ended).
/// A recording keeps them with their frame; a replay compares what the game states with what was kept, and
/// stops where they part. Results are also printed on the console while a run is recorded or replayed.
/// </summary>
public sealed class RunFacts
{
    public const string ResultKey = "result";

    /// <summary>Every fact as it is stated: its key ("result" for results) and its value.</summary>
    public event Action<string, string>? Stated;

    /// <summary>Print results on standard output (set by the hosts for --record and --replay).</summary>
    public bool EchoResults { get; set; }

    /// <summary>Where echoed results go; standard output unless a host says otherwise.</summary>
    public TextWriter? Output { get; set; }

    /// <summary>A check: a value that must come out the same when the run is replayed.</summary>
    public void Check(string key, string value)
    {
        if (key.Length == 0 || key.Any(char.IsWhiteSpace)) throw new ArgumentException("A fact's key is one word.", nameof(key));
        Stated?.Invoke(key, value);
    }

    /// <summary>A result line of the run, logged, and printed when the run is recorded or replayed.</summary>
    public void Result(string line)
    {
        // printed once: on its own when echoed, else as a log line
        Log.Write(LogLevel.Normal, line, console: !EchoResults);
        if (EchoResults) (Output ?? Console.Out).WriteLine(line);
        Stated?.Invoke(ResultKey, line);
    }
}
