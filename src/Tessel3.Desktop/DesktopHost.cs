using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// The game in a resizable window: the engine's frame loop paced by this host at the target frame rate,
/// with frame time from the clock, drawing through raylib, sound when a device exists, and input sampled
/// every few milliseconds between frames so that short clicks are not lost.
/// </summary>
public sealed class DesktopHost : IScriptTarget
{
    public const string Title = "Tessel 3";
    public const int MinWidth = 360;
    public const int MinHeight = 480;
    /// <summary>Longest frame time handed to the game; a stall (a drag of the window, a breakpoint) does not leap.</summary>
    public const float MaxFrameTime = 0.1f;
    /// <summary>How long a script's click is held, in seconds.</summary>
    public const double ClickHold = 0.010;
    private const double PollInterval = 0.002;

    private readonly RunPlan _plan;
    private readonly HostOptions _options;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly ForegroundWatch _foreground = new();
    private PreferenceStore _prefs = null!;
    private RunRecorder? _recorder;
    private ScreenRect _windowed;
    private bool _fullScreen;
    private readonly List<(double Due, InputEvent Event)> _scheduled = new();
    private readonly List<string> _screenshots = new();
    private InputPoller _poller = null!;
    private double _lastFrame, _nextFrame;

    private DesktopHost(RunPlan plan)
    {
        _plan = plan;
        _options = plan.Options;
    }

    public Engine Engine { get; private set; } = null!;

    /// <summary>Opens the window, lets the game set itself up, runs until closed; returns the exit code.</summary>
    public static int Run(RunPlan plan, Action<Engine> setup) =>
        plan.Options is { BenchBaseline: { } frames, BenchFrames: null } ? RunBaselineAlone(plan, frames) : new DesktopHost(plan).RunLoop(setup);

    private int RunLoop(Action<Engine> setup)
    {
        var (dataFolder, folderError) = _plan.OpenDataFolder();
        if (dataFolder is null)
        {
            Console.Error.WriteLine(ControlText.Escape(folderError ?? ""));
            return 2;
        }
        using var instance = DataFolderLock.Take(dataFolder, out var refusal);
        if (instance is null)
        {
            // the running game's log stays its own: this start writes nothing into the folder
            Console.Error.WriteLine(refusal);
            MessageWindow.Show(WindowFailure.BoxText(refusal), 2, _options.Frames, _options.Screenshot);
            return 2;
        }
        var found = _plan.FilesForRecording(dataFolder);
        var logPath = Path.Combine(dataFolder, "tessel3.log");
        using var fileLog = LogFile.Open(logPath);
        Log.Info(AppVersion.Header());
        _prefs = new PreferenceStore(Path.Combine(dataFolder, PreferenceStore.FileName));
        Console.Out.WriteLine("tessel3: the log is written to " + logPath);
        StartTimeline.Mark("data folder, log and preferences open");
        var filter = Log.ConsoleFilter;
        // a player's terminal keeps to what needs attention, the whole log is in the file; runs driven by
        // automation (scripts, frame counts, the demo, timing) still print every line for their tools
        if (!Automated) Log.ConsoleFilter = ConsoleLine;
        try
        {
            // the font is read and checked while the window opens; the log is open by then for what it finds
            var font = Drawing.ReadFont();
            if (!OpenWindow()) return 1;
            StartTimeline.Mark("window open");
            int exitCode = RunGame(setup, dataFolder, found, font);
            if (Log.ErrorCount > 0 && exitCode == 0)
                Log.Info($"{Log.ErrorCount} error line(s) were logged{(fileLog is { Working: true } ? "; see " + logPath : "")}");
            return exitCode;
        }
        finally
        {
            Log.ConsoleFilter = filter;
        }
    }

    private bool Automated => _options.Script is not null || _options.Frames is not null || _options.Screenshot is not null
        || _options.Demo || _options.BenchFrames is not null;

    /// <summary>
    /// The plain scene alone, started as a bare raylib program starts (a window, its pictures and font, its
    /// frames; no data folder, log or game): what the game's cold start is measured against. Its timeline and
    /// first frame go to standard output.
    /// </summary>
    private static int RunBaselineAlone(RunPlan plan, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(plan.Width, plan.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("tessel3: the window could not be opened (is there a display?)");
            return 1;
        }
        StartTimeline.Mark("window open");
        var alone = BaselineScene.Run(plan.Options.DemoTiles, frames, () =>
            FrameStats.Print(string.Create(CultureInfo.InvariantCulture, $"first frame after {StartTimeline.FirstFrame(Console.Out.WriteLine):F0} ms")));
        FrameTimer.ReportBaseline(plan.Options.DemoTiles, alone);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The engine and the game in the open window, until it closes; the window is closed after.</summary>
    private int RunGame(Action<Engine> setup, string dataFolder, Dictionary<string, byte[]> found, Task<(byte[]? Data, TrueTypeMetrics? Metrics)> font)
    {
        Engine = new Engine(MakeServices(dataFolder));
        _poller = new InputPoller(Engine.Input);
        StartTimeline.Mark("engine and sound device");
        var drawing = Drawing.Open(Engine.Resources, font);
        StartTimeline.Mark("font opened");
        try
        {
            _plan.Attach(Engine);
            var (recorder, recordError) = _plan.StartRecording(Engine, found);
            if (recordError is not null)
            {
                Console.Error.WriteLine(ControlText.Escape(recordError));
                return 2;
            }
            _recorder = recorder;
            Engine.SafeCall(() => setup(Engine), null, "setup");
            StartTimeline.Mark("game set up");
            int exitCode = RunFrames(_plan.Script, drawing);
            if (_plan.Script?.RunEnded(Engine) == true && exitCode == 0) exitCode = 1;
            if (_plan.Script is { Failure: { } failure }) Console.Error.WriteLine(ControlText.Escape(failure));
            return exitCode;
        }
        finally
        {
            _recorder?.Dispose();
            KeepPlacement();
            Engine.Current = Engine;
            Engine.Shutdown();
            drawing.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Errors and warnings, and the lines automation waits for (where the window is, screenshots written).</summary>
    private static bool ConsoleLine(LogLevel level, string line) =>
        level != LogLevel.Normal || line.Contains("warning", StringComparison.OrdinalIgnoreCase) || line.Contains("error line(s)", StringComparison.Ordinal)
        || line.StartsWith("screenshot: ", StringComparison.Ordinal) || line.StartsWith("window at ", StringComparison.Ordinal)
        || line.StartsWith("The script", StringComparison.Ordinal);

    /// <summary>
    /// Opens the resizable window where the player left it (unless --size says otherwise), fitted onto the
    /// monitors there are now; false, with a message, when the window system gives none.
    /// </summary>
    private bool OpenWindow()
    {
        var kept = WindowPlacement.Load(_prefs);
        int width = _plan.Width, height = _plan.Height;
        if (kept is { } k && !_options.SizeGiven) (width, height) = (k.Window.Width, k.Window.Height);
        (width, height) = WindowSize(width, height, "the window opens at");
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        if (!WindowOpening.Open(width, height, Title)) return false;
        Log.Info(GlInfo.Describe());
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (kept is { } place)
        {
            var want = place.Window with { Width = width, Height = height };
            var fit = WindowPlacement.Fit(want, Monitors(), MinWidth, MinHeight);
            if ((fit.Width, fit.Height) != (width, height)) Raylib.SetWindowSize(fit.Width, fit.Height);
            Raylib.SetWindowPosition(fit.X, fit.Y);
            // the window manager may need a moment; without one the place is taken at once
            Raylib.PollInputEvents();
            if (place.FullScreen)
            {
                ToggleFullScreen();
                // the windowed place to come back to is the kept one, whether or not the move has arrived yet
                _windowed = fit;
            }
        }
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // This host paces the frames itself and polls input while it waits.
        Raylib.SetTargetFPS(0);
        var windowAt = Raylib.GetWindowPosition();
        Log.Info($"window at {(int)windowAt.X},{(int)windowAt.Y} size {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        return true;
    }

    private static List<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private static ScreenRect WindowBounds()
    {
        var p = Raylib.GetWindowPosition();
        return new ScreenRect((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// Full screen as a borderless window over the whole monitor (no change of video mode); back again, the
    /// window takes the place and size it had.
    /// </summary>
    private void ToggleFullScreen()
    {
        if (!_fullScreen) _windowed = WindowBounds();
        Raylib.ToggleBorderlessWindowed();
        _fullScreen = !_fullScreen;
        if (!_fullScreen)
        {
            // raylib restores the place it saw when full screen began, which may not have been the window's yet
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
        Log.Info(_fullScreen ? "full screen on" : $"full screen off, back at {_windowed.X},{_windowed.Y} size {_windowed.Width}x{_windowed.Height}");
    }

    /// <summary>At the end of the run: the windowed place and size, and whether the window was full screen, for the next start.</summary>
    private void KeepPlacement()
    {
        if (_prefs is null || !Raylib.IsWindowReady()) return;
        var bounds = _fullScreen ? _windowed : WindowBounds();
        WindowPlacement.Save(_prefs, bounds, _fullScreen);
        Log.Info($"window kept at {bounds.X},{bounds.Y} size {bounds.Width}x{bounds.Height}{(_fullScreen ? ", full screen" : "")}");
    }

    /// <summary>The picture the game named as the window's icon.</summary>
    private void ApplyIcon()
    {
        if (Engine.App.WindowIcon is not { } path || Engine.Resources.LoadSprite(path)?.FilePath is not { } file) return;
        var image = Raylib.LoadImage(file);
        if (image.Width <= 0) { Log.Error("Could not load the window icon " + file); return; }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        Log.Info("window icon: " + path);
    }

    private EngineServices MakeServices(string dataFolder)
    {
        var baseDir = AppContext.BaseDirectory;
        return new EngineServices
        {
            Resources = new ResourceStore(Path.Combine(baseDir, "data"), Path.Combine(baseDir, "resources")) { PixelsPerUnit = 128f },
            Prefs = _prefs,
            // a replay opens no web pages: they were opened when it was recorded
            App = new AppServices { LaunchBrowser = !_plan.Replaying && _plan.Script is not { RunsMonkey: true }, SystemLanguage = _plan.Language ?? AppServices.DetectLanguage() },
            Screen = new Screen(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()),
            DataFolder = dataFolder,
            DeviceId = _plan.DeviceId(dataFolder),
            AudioDevice = RaylibAudioDevice.Open(),
            Seed = _plan.Seed,
            Deterministic = _plan.Deterministic,
            HasWindow = true,
            Settings = _options.ToSettings(),
        };
    }

    /// <summary>Frames until the window closes, the game quits, the script ends or the frames run out; the exit code.</summary>
    private int RunFrames(ScriptRunner? script, Drawing drawing)
    {
        using var bench = _options.BenchFrames is { } n ? new FrameTimer(n, _options.BenchBaseline) : null;
        _lastFrame = _nextFrame = _clock.Elapsed.TotalSeconds;
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !Engine.App.QuitRequested && !_plan.StopRequested)
        {
            if (WatchForeground()) continue;
            script?.BeforeFrame(this);
            if (script is { Failure: not null }) return 1;
            if (script is { QuitRequested: true }) break;
            float dt = PaceFrame(first: frame == 0, flatOut: bench is not null);
            // a replay runs the recorded frame times, so its game time is the recorded one
            dt = script?.NextFrameTime() ?? dt;
            frame++;
            bool lastFrame = _options.Frames is { } limit && frame >= limit;
            double work = StepAndDraw(dt, lastFrame, drawing);
            if (frame == 1)
            {
                LogFirstFrame();
                // the icon can wait until the window shows something
                ApplyIcon();
            }
            if (bench is not null && bench.Add(work, Engine.App.Idle, drawing.World.SpritesDrawn, drawing.Ui.TextsDrawn)) break;
            if (lastFrame) break;
        }
        if (Engine.App.QuitRequested) script?.GameQuit(Engine);
        if (script is { Failure: not null }) return 1;
        if (script is { Failure: null, Finished: false } && _options.Frames is not null)
            Log.Info("The script was not finished when the frames ran out.");
        return bench is null || bench.Report(drawing.Ui.GraphicsDrawn) ? 0 : 1;
    }

    /// <summary>The cold start as a player sees it: from the process's start to the first frame on screen.</summary>
    private static void LogFirstFrame() =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame after {StartTimeline.FirstFrame():F0} ms"));

    /// <summary>
    /// Losing the focus or being minimised pauses the application (through the input queue, so the frame that
    /// follows opens the pause screen and holds the sound). While minimised and paused no frame runs: the host
    /// only looks at the window now and then. True when this turn of the loop runs no frame.
    /// </summary>
    private bool WatchForeground()
    {
        bool minimised = Raylib.IsWindowMinimized();
        // a replay has its recorded pauses; the replaying window's own focus changes are not the run's
        if (!_plan.Replaying && _foreground.Update(Raylib.IsWindowFocused(), minimised) is { } change)
            Engine.Input.Enqueue(new InputEvent(change, default));
        if (!minimised || !Engine.App.IsPaused) return false;
        Raylib.PollInputEvents();
        Thread.Sleep(50);
        // no leap of game time when the window comes back
        _lastFrame = _nextFrame = _clock.Elapsed.TotalSeconds;
        return true;
    }

    /// <summary>
    /// Waits, polling input, until the next frame is due at the target frame rate (at once for the first frame,
    /// which the player is waiting for, and when timing frames flat out); returns the frame time, clamped so that
    /// a stall does not leap.
    /// </summary>
    private float PaceFrame(bool first, bool flatOut)
    {
        double period = Engine.Time.TargetFrameRate > 0 && !flatOut ? 1.0 / Engine.Time.TargetFrameRate : 0;
        if (!first) _nextFrame += period;
        double now = _clock.Elapsed.TotalSeconds;
        if (_nextFrame < now - period) _nextFrame = now;
        // A script's release must be out before the frame, as in the headless host.
        double due = _scheduled.Count > 0 ? Math.Max(_nextFrame, _scheduled.Max(s => s.Due)) : _nextFrame;
        WaitUntil(due);

        now = _clock.Elapsed.TotalSeconds;
        float dt = first ? (float)Math.Max(period, 1.0 / 60) : (float)Math.Clamp(now - _lastFrame, 0, MaxFrameTime);
        _lastFrame = now;
        return dt;
    }

    /// <summary>One frame of the engine, drawn, with the screenshots asked for; returns its work in milliseconds.</summary>
    private double StepAndDraw(float dt, bool lastFrame, Drawing drawing)
    {
        long start = Stopwatch.GetTimestamp();
        Engine.Current = Engine;
        Engine.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _poller.FlushMove();
        _recorder?.BeforeFrame(dt);
        Engine.BeginFrame(dt);
        StartTimeline.Mark("frame stepped");
        WindowKeys();
        // files dropped on the window go to the game, which reads them as it sees fit
        if (Raylib.IsFileDropped()) Engine.App.DropFiles(Raylib.GetDroppedFiles());
        Raylib.BeginDrawing();
        drawing.World.Draw(Engine);
        drawing.Ui.Draw(Engine, _poller.Position);
        StartTimeline.Mark("frame drawn");
        if (lastFrame && _options.Screenshot is not null) _screenshots.Add(_options.Screenshot);
        foreach (var path in _screenshots) WriteScreenshot(path);
        _screenshots.Clear();
        Raylib.EndDrawing();
        drawing.EndFrame();
        _poller.Sample();
        Engine.EndFrame();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>F11, and Alt with Enter, switch full screen; the game leaves both alone.</summary>
    private void WindowKeys()
    {
        var input = Engine.Input;
        bool alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter))) ToggleFullScreen();
    }

    /// <summary>Sleeps in short steps, sampling input and sending due script events, until the given time.</summary>
    private void WaitUntil(double time)
    {
        while (true)
        {
            _poller.Poll();
            SendDueEvents();
            double left = time - _clock.Elapsed.TotalSeconds;
            if (left <= 0) return;
            if (left > PollInterval) Thread.Sleep(1);
            else if (left > 0.0005) Thread.Yield();
        }
    }

    private void SendDueEvents()
    {
        if (_scheduled.Count == 0) return;
        double now = _clock.Elapsed.TotalSeconds;
        for (int i = 0; i < _scheduled.Count; i++)
        {
            if (_scheduled[i].Due > now) continue;
            Engine.Input.Enqueue(_scheduled[i].Event);
            _scheduled.RemoveAt(i--);
        }
    }

    internal static void WriteScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Read the back buffer before it is swapped; TakeScreenshot would drop the folder of the path.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("screenshot: " + full);
        else Log.Error("Could not write the screenshot " + full);
    }

    // ---- what scripts can do -------------------------------------------------------

    public void Click(Vector2 pixel)
    {
        Engine.Input.Enqueue(new InputEvent(InputKind.PointerDown, pixel));
        _scheduled.Add((_clock.Elapsed.TotalSeconds + ClickHold, new InputEvent(InputKind.PointerUp, pixel)));
    }

    public void PressKey(Key key)
    {
        Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, key));
        _scheduled.Add((_clock.Elapsed.TotalSeconds + ClickHold, new InputEvent(InputKind.KeyUp, default, key)));
    }

    public void Resize(int width, int height)
    {
        (width, height) = WindowSize(width, height, "the window is resized to");
        Raylib.SetWindowSize(width, height);
    }

    /// <summary>A size the window can take: no smaller than its least size, no larger than any screen; a change is logged.</summary>
    private static (int Width, int Height) WindowSize(int width, int height, string what)
    {
        int w = Math.Clamp(width, MinWidth, HostOptions.MaxSize), h = Math.Clamp(height, MinHeight, HostOptions.MaxSize);
        if ((w, h) != (width, height))
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{width}x{height} is outside the window's limits (at least {MinWidth}x{MinHeight}, at most {HostOptions.MaxSize} a side): {what} {w}x{h}"));
        return (w, h);
    }

    public void Move(int x, int y) => Raylib.SetWindowPosition(x, y);

    public void Screenshot(string path) => _screenshots.Add(path);
}
