namespace Tessel3.Platform;

/// <summary>
/// How a run starts, the same for both hosts: the options (with those a recording carries), the script, and
/// for --record and --replay the seed, language, screen size, device and data folder the run must have.
/// A recording or script may come from a stranger: it may shape the game (seed, channel, size, level, language,
/// inputs), never say where the run writes. A replay plays in a temporary folder of its own (mode 0700), filled
/// with the game's files the recorded run found, so that it never touches the player's saved game; so does a
/// run that would write a fresh record or recorded files into a folder the command line did not name.
/// </summary>
public sealed class RunPlan : IDisposable
{
    private string? _tempFolder;
    private volatile int _stopSignal;

    private RunPlan(HostOptions options, ScriptRunner? script, RecordedFiles files)
    {
        Options = options;
        Script = script;
        Files = files;
        var head = script?.Header;
        Seed = head?.Seed ?? options.Seed ?? (options.Record is not null ? Environment.TickCount & 0x7fffffff : null);
        Language = head?.Language;
        DeviceIdOverride = head?.DeviceId;
        if (!options.SizeGiven && head?.Size is { } size) (Width, Height) = size;
        else (Width, Height) = (options.Width, options.Height);
        // a replay writes no files but the game's own into its folder
        if (Replaying && script is not null) script.ScreenshotFolder = null;
    }

    public HostOptions Options { get; }
    public ScriptRunner? Script { get; }
    /// <summary>The data folder's files a recording carries and a replay writes.</summary>
    public RecordedFiles Files { get; }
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

    /// <summary>Set when a signal asked the run to end: the hosts stop their frame loop as when the window closes.</summary>
    public bool StopRequested => _stopSignal != 0;
    /// <summary>The signal's number (15 for SIGTERM), or 0.</summary>
    public int StopSignal => _stopSignal;

    /// <summary>Asks the run to end after the frame under way (from any thread).</summary>
    public void RequestStop(int signal) => _stopSignal = signal;

    /// <summary>
    /// Parses the command line; for --script or --replay reads the script, and a recording's options join the
    /// command line's (where both give one, the recording's holds, as it shaped the recorded game). An option
    /// that does not shape the game, in a recording or a script, refuses the run with its line.
    /// </summary>
    public static (RunPlan? Plan, string? Error) Prepare(string[] args, IEnumerable<HostOptions.ExtraOption>? extras = null, RecordedFiles? files = null)
    {
        var extraList = extras?.ToList() ?? new List<HostOptions.ExtraOption>();
        var parsed = HostOptions.Parse(args, extraList);
        if (parsed.Error is not null || parsed.Options is null) return (null, parsed.Error ?? "tessel3: bad options");
        var (plan, error) = For(parsed.Options, files, extraList);
        if (plan?.Script is not { } script || script.Header.Options.Count == 0) return (plan, error);
        var merged = HostOptions.Parse(args.Concat(script.Header.OptionWords()).ToArray(), extraList);
        if (merged.Error is not null) return (null, merged.Error + " (in the options the recording carries)");
        return (new RunPlan(merged.Options!, script, plan.Files), null);
    }

    /// <summary>
    /// The plan for options already parsed: the script is read and held to what a stranger's file may say (its
    /// first option that does not shape the game, or file that is not the game's, refuses it with its line); its
    /// options are not merged.
    /// </summary>
    public static (RunPlan? Plan, string? Error) For(HostOptions options, RecordedFiles? files = null, IEnumerable<HostOptions.ExtraOption>? extras = null)
    {
        files ??= RecordedFiles.EngineOnly;
        if (options.Replay is not null && options.Script is not null) return (null, "tessel3: --replay plays its file as the script; give --script or --replay, not both");
        if (options.Replay is not null && options.Record is not null) return (null, "tessel3: --replay and --record cannot be used together");
        if (options.Record is not null && options.GameShaping().FirstOrDefault(o => !Recordable(o.Value)) is { Name: not null } odd)
            return (null, $"tessel3: --record: the value of {odd.Name} cannot be kept in a recording: it holds control characters or begins or ends with white space");
        ScriptRunner? script = null;
        if ((options.Replay ?? options.Script) is { } path)
        {
            var (runner, error) = ScriptRunner.Load(path);
            if (error is not null) return (null, error);
            script = runner;
            if (options.Replay is not null && !runner!.Checks) return (null, $"tessel3: '{path}' is not a recording (it has no frames); play it with --script");
            if (Refusal(runner!, files, extras) is { } refused) return (null, refused);
        }
        return (new RunPlan(options, script, files), null);
    }

    /// <summary>The first head line a stranger's file may not hold, as the message; null when there is none.</summary>
    private static string? Refusal(ScriptRunner script, RecordedFiles files, IEnumerable<HostOptions.ExtraOption>? extras)
    {
        var option = script.Header.Options.FirstOrDefault(o => !HostOptions.MayCarry(o.Name, extras));
        var file = script.Header.Files.FirstOrDefault(f => !files.Holds(f.Name));
        if (option is not null && (file is null || option.Line < file.Line))
            return $"tessel3: {script.Source}:{option.Line}: a recording or script may not carry the option {option.Name}: "
                + $"only options that shape the game may be carried ({string.Join(", ", HostOptions.CarriedNames(extras))})";
        if (file is not null)
            return $"tessel3: {script.Source}:{file.Line}: '{file.Name}' is not one of the game's own files ({string.Join(", ", files.Names.Order(StringComparer.Ordinal))}); a recording carries only those";
        return null;
    }

    /// <summary>A value a recording's line gives back as it was: no control characters, no white space at its ends.</summary>
    private static bool Recordable(string? value) =>
        value is null || (!value.Any(char.IsControl) && value.Trim().Length == value.Length);

    /// <summary>
    /// The run's data folder, made ready. A replay's is a fresh temporary folder (or an empty --data-dir) holding
    /// the recorded files; so is the folder of a run that writes a fresh record (--level) or carries recorded
    /// files, unless the command line or the environment names the folder: then recorded files go only into an
    /// empty one.
    /// </summary>
    public (string? Folder, string? Error) OpenDataFolder()
    {
        var files = Script?.Header.Files ?? new List<ScriptRunner.HeadFile>();
        string? why = Replaying ? (Options.DataDir is null ? "a replay" : null)
            : DataFolder.IsChosen(Options.DataDir) ? null
            : Options.WritesData ? "the run writes a fresh record"
            : files.Count > 0 ? "the script carries a saved game"
            : null;
        string folder;
        try
        {
            if (why is not null)
            {
                // made for this run alone, readable by nobody else (0700)
                _tempFolder = Directory.CreateTempSubdirectory(Replaying ? "tessel3-replay-" : "tessel3-run-").FullName;
                folder = _tempFolder;
                Log.Info($"{why}, and no --data-dir was given: the run keeps its files in the temporary folder \"{folder}\", removed at its end");
            }
            else folder = DataFolder.Resolve(Options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, "tessel3: no temporary folder can be made for the run: " + ex.Message);
        }
        if (DataFolder.Prepare(folder) is { } unusable)
            return (null, $"tessel3: data folder \"{DataFolder.Shorten(folder)}\" cannot be used: {unusable}");
        try
        {
            if (files.Count > 0)
            {
                // anything at all in the folder, a dot file or a link included, keeps the recorded files out
                if (Directory.EnumerateFileSystemEntries(folder).Any())
                {
                    if (Replaying) return (null, $"tessel3: --replay writes the recorded saved game into its data folder, and '{folder}' is not empty: give an empty --data-dir, or none");
                    Log.Info($"the script's recorded files were not written: the data folder '{folder}' already holds files");
                }
                else
                    foreach (var file in files) WritePrivate(Path.Combine(folder, file.Name), file.Bytes);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, $"tessel3: the data folder '{folder}' cannot be used: {ex.Message}");
        }
        DataFolderPath = folder;
        return (folder, null);
    }

    /// <summary>A new file only the player can read (0600); an entry already at the name makes it fail, never is written through.</summary>
    private static void WritePrivate(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, PrivateFile.Options(FileMode.CreateNew, FileAccess.Write));
        stream.Write(bytes);
    }

    /// <summary>The device the recorded save was scrambled with, else this machine's.</summary>
    public string DeviceId(string folder) => DeviceIdOverride ?? DataFolder.DeviceId(folder);

    /// <summary>
    /// The game's files as the run finds them, for its recording: read only when the run is recorded, so that
    /// nothing else in the folder (a pipe at a save's name) is ever opened for it.
    /// </summary>
    public Dictionary<string, byte[]> FilesForRecording(string folder) =>
        Recording ? Files.Read(folder, Options.Record) : new Dictionary<string, byte[]>();

    /// <summary>
    /// Opens the recording (when --record was given), with its head written: call before the game is set up,
    /// with the files as the run found them. The saves are re-keyed to a fresh identifier that the recording
    /// carries, so it never holds this machine's. A recording that stops being writable is given up with one
    /// line on <paramref name="errors"/> and the run goes on.
    /// </summary>
    public (RunRecorder? Recorder, string? Error) StartRecording(Engine engine, IReadOnlyDictionary<string, byte[]> found, TextWriter? errors = null)
    {
        if (Options.Record is not { } path) return (null, null);
        var (recorder, error) = RunRecorder.Create(path, errors);
        if (recorder is null) return (null, error);
        var device = Guid.NewGuid().ToString("N");
        var carried = found.ToDictionary(f => f.Key, f => Files.Rekey(f.Key, f.Value, engine.Services.DeviceId, device), StringComparer.Ordinal);
        recorder.WriteHead(Seed ?? 0, engine.App.SystemLanguage, engine.Screen.Width, engine.Screen.Height, device, Options.GameShaping(), carried);
        recorder.Attach(engine);
        return (recorder, null);
    }

    /// <summary>Hooks the engine to the script's checks and prints results for recorded and replayed runs.</summary>
    public void Attach(Engine engine)
    {
        engine.Facts.EchoResults = Deterministic;
        Script?.Attach(engine);
    }

    /// <summary>Removes the run's temporary folder; safe to call again, and from a signal's thread.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _tempFolder, null) is not { } folder) return;
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
