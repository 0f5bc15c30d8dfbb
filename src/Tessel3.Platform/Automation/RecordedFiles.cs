namespace Tessel3.Platform;

/// <summary>
/// The files of the data folder that a recording carries and its replay writes back: the game's own (its save,
/// the save's backup, the preferences), by bare name, and no other file the folder holds. A file scrambled with
/// the device's identifier is re-keyed for the recording, so that the machine's identifier never leaves it.
/// </summary>
public sealed class RecordedFiles
{
    /// <summary>A file larger than this is no file of the game's: it is left out.</summary>
    public const int MaxBytes = RegularFile.DefaultMaxBytes;

    private readonly HashSet<string> _names;
    private readonly Func<string, byte[], string, string, byte[]> _rekey;

    /// <param name="names">The files' bare names.</param>
    /// <param name="rekey">A file's bytes for another device (name, bytes, from, to); unkeyed files come back as they are.</param>
    public RecordedFiles(IEnumerable<string> names, Func<string, byte[], string, string, byte[]>? rekey = null)
    {
        _names = new HashSet<string>(names, StringComparer.Ordinal);
        _rekey = rekey ?? ((_, bytes, _, _) => bytes);
    }

    /// <summary>The engine's own file alone, for hosts that run no game.</summary>
    public static RecordedFiles EngineOnly { get; } = new(new[] { PreferenceStore.FileName });

    public IReadOnlyCollection<string> Names => _names;

    public bool Holds(string name) => _names.Contains(name);

    public byte[] Rekey(string name, byte[] bytes, string fromDevice, string toDevice) => _rekey(name, bytes, fromDevice, toDevice);

    /// <summary>
    /// The files as the folder holds them now: only regular files of at most <see cref="MaxBytes"/> bytes (a
    /// link, a pipe or a device at one of the names is passed over without being opened), never
    /// <paramref name="except"/> (the recording itself).
    /// </summary>
    public Dictionary<string, byte[]> Read(string folder, string? except)
    {
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var skip = except is null ? null : Path.GetFullPath(except);
        foreach (var name in _names.Order(StringComparer.Ordinal))
        {
            var path = Path.Combine(folder, name);
            if (Path.GetFullPath(path) == skip) continue;
            if (RegularFile.Read(path, out var bytes, out _, MaxBytes) == FileReadOutcome.Read) kept[name] = bytes;
        }
        return kept;
    }
}
