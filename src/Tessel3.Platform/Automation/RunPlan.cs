namespace Tessel3.Platform;

/// <summary>
/// How a run starts, the same for both hosts: the options (with those a recording carries), the script, and
/// for --record and --replay the seed, language, screen size, device and data folder the run must have.
/// A replay plays in a data folder of its own, filled with the files the recorded run found, so that it
/// never touches the player's saved game.
/// </summary>
public sealed class RunPlan : IDisposable
{
    /// <summary>Data-folder files larger than this are not put into a recording.</summary>
    public const int MaxKeptFile = 1 << 20;

    private string? _tempFolder;

    private RunPlan(HostOptions options, ScriptRunner? script)
    {
        Options = options;
        Script = script;
        var head = script?.Header;
        Seed = head?.Seed ?? options.Seed ?? (options.Record is not null ? Environment.TickCount & 0x7fffffff : null);
        Language = head?.Language;
        DeviceIdOverride = head?.DeviceId;
        if (!options.SizeGiven && head?.Size is { } size) (Width, Height) = size;
        else (Width, Height) = (options.Width, options.Height);
    }

    public HostOptions Options { get; }
    public ScriptRunner? Script { get; }
    public bool Recording => Options.Record is not null;
    public bool Replaying => Options.Replay is not null;
    /// <summary>
    /// Recorded and replayed runs take nothing from other threads or the wall clock; nor does a recording
    /// played as a plain script, so that it plays the recorded game.
    /// </summary>
    public bool Deterministic => Recording || Replaying || Script is { Checks: true };
    public int? Seed { get; }
    /// <summary>The language the recorded run had; null: the system's.</summary>
    public SystemLanguage? Language { get; }
    public int Width { get; }
    public int Height { get; }
    public string? DeviceIdOverride { get; }
    public string? DataFolderPath { get; private set; }

    /// <summary>
    /// Parses the command line; for --script or --replay reads the script, and a recording's options join the
    /// command line's (where both give one, the recording's holds, as it shaped the recorded game).
    /// </summary>
    public static (RunPlan? Plan, string? Error) Prepare(string[] args, IEnumerable<HostOptions.ExtraOption>? extras = null)
    {
        var extraList = extras?.ToList() ?? new List<HostOptions.ExtraOption>();
        var parsed = HostOptions.Parse(args, extraList);
        if (parsed.Error is not null || parsed.Options is null) return (null, parsed.Error ?? "tessel3: bad options");
        var (plan, error) = For(parsed.Options);
        if (plan?.Script is not { } script || script.Header.Options.Count == 0) return (plan, error);
        var merged = HostOptions.Parse(args.Concat(script.Header.Options).ToArray(), extraList);
        if (merged.Error is not null) return (null, merged.Error + " (in the options the recording carries)");
        return (new RunPlan(merged.Options!, script), null);
    }

    /// <summary>The plan for options already parsed: the script is read, its options are not merged.</summary>
    public static (RunPlan? Plan, string? Error) For(HostOptions options)
    {
        if (options.Replay is not null && options.Script is not null) return (null, "tessel3: --replay plays its file as the script; give --script or --replay, not both");
        if (options.Replay is not null && options.Record is not null) return (null, "tessel3: --replay and --record cannot be used together");
        ScriptRunner? script = null;
        if ((options.Replay ?? options.Script) is { } path)
        {
            var (runner, error) = ScriptRunner.Load(path);
            if (error is not null) return (null, error);
            script = runner;
            if (options.Replay is not null && !runner!.Checks) return (null, $"tessel3: '{path}' is not a recording (it has no frames); play it with --script");
        }
        return (new RunPlan(options, script), null);
    }

    /// <summary>
    /// The run's data folder, made ready: a replay's is a fresh folder (its own temporary one, or an empty
    /// --data-dir) holding the recorded files; a script with recorded files fills an empty folder with them.
    /// </summary>
    public (string? Folder, string? Error) OpenDataFolder()
    {
        string folder;
        var files = Script?.Header.Files;
        if (Replaying && Options.DataDir is null)
        {
            _tempFolder = Path.Combine(Path.GetTempPath(), "tessel3-replay-" + Guid.NewGuid().ToString("N"));
            folder = _tempFolder;
        }
        else folder = DataFolder.Resolve(Options.DataDir);
        if (DataFolder.Prepare(folder) is { } why)
            return (null, $"tessel3: data folder \"{DataFolder.Shorten(folder)}\" cannot be used: {why}");
        try
        {
            Directory.CreateDirectory(folder);
            if (files is { Count: > 0 })
            {
                if (HoldsGameFiles(folder))
                {
                    if (Replaying) return (null, $"tessel3: --replay writes the recorded saved game into its data folder, and '{folder}' is not empty: give an empty --data-dir, or none");
                    Log.Info($"the script's recorded files were not written: the data folder '{folder}' already holds files");
                }
                else
                    foreach (var (name, bytes) in files) File.WriteAllBytes(Path.Combine(folder, name), bytes);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"tessel3: the data folder '{folder}' cannot be used: {ex.Message}");
        }
        DataFolderPath = folder;
        return (folder, null);
    }

    /// <summary>The device the recorded save was scrambled with, else this machine's.</summary>
    public string DeviceId(string folder) => DeviceIdOverride ?? DataFolder.DeviceId(folder);

    /// <summary>The files a recording keeps: the data folder's small files, but not logs, temporary files or the recording.</summary>
    public static Dictionary<string, byte[]> Snapshot(string folder, string? except)
    {
        var kept = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return kept;
        foreach (var file in Directory.GetFiles(folder).OrderBy(f => f, StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (!IsKept(name) || (except is not null && Path.GetFullPath(file) == Path.GetFullPath(except))) continue;
            try
            {
                var info = new FileInfo(file);
                if (info.Attributes.HasFlag(FileAttributes.ReparsePoint) || info.Length > MaxKeptFile) continue;
                kept[name] = File.ReadAllBytes(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return kept;
    }

    /// <summary>
    /// Opens the recording (when --record was given), with its head written: call before the game is set up,
    /// with the files as the run found them.
    /// </summary>
    public (RunRecorder? Recorder, string? Error) StartRecording(Engine engine, IReadOnlyDictionary<string, byte[]> files)
    {
        if (Options.Record is not { } path) return (null, null);
        var (recorder, error) = RunRecorder.Create(path);
        if (recorder is null) return (null, error);
        recorder.WriteHead(Seed ?? 0, engine.App.SystemLanguage, engine.Screen.Width, engine.Screen.Height,
            engine.Services.DeviceId, Options.GameShaping(), files);
        recorder.Attach(engine);
        return (recorder, null);
    }

    /// <summary>Hooks the engine to the script's checks and prints results for recorded and replayed runs.</summary>
    public void Attach(Engine engine)
    {
        engine.Facts.EchoResults = Deterministic;
        Script?.Attach(engine);
    }

    private static bool IsKept(string name) =>
        !name.StartsWith('.') && !name.EndsWith(".log", StringComparison.OrdinalIgnoreCase) && !name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase);

    private static bool HoldsGameFiles(string folder) => Directory.GetFiles(folder).Any(f => IsKept(Path.GetFileName(f)));

    public void Dispose()
    {
        if (_tempFolder is null) return;
        try { Directory.Delete(_tempFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        _tempFolder = null;
    }
}
