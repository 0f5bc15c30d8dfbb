using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// Runs the engine's frame loop with a fixed frame time and no drawing. Tests step frames, press at world
/// points, click UI elements by name and seed the random source.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly IDisposable _sink;
    private readonly string? _tempFolder;
    private int _reported;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        var data = Options.DataFolder;
        if (data is null)
        {
            _tempFolder = Path.Combine(Path.GetTempPath(), "tessel3-test-" + Guid.NewGuid().ToString("N"));
            data = _tempFolder;
        }
        Directory.CreateDirectory(data);
        var resources = new ResourceStore(Options.ResourceRoots) { PixelsPerUnit = Options.PixelsPerUnit };
        var services = new EngineServices
        {
            Resources = resources,
            Prefs = new PreferenceStore(Path.Combine(data, PreferenceStore.FileName)),
            App = new AppServices { LaunchBrowser = false, SystemLanguage = Options.Language },
            Screen = new Screen(Options.Width, Options.Height),
            DataFolder = data,
            DeviceId = Options.DeviceId,
            Seed = Options.Seed,
            Settings = Options.Settings,
            Deterministic = Options.Deterministic,
        };
        _sink = Log.AddSink((level, line) => { if (level == LogLevel.Error) lock (_errors) _errors.Add(line); });
        Engine = new Engine(services);
        Engine.Random.Reseed(Options.Seed);
        FailOnError = Options.FailOnError;
    }

    public HeadlessOptions Options { get; }
    public Engine Engine { get; }
    public float FrameTime => Options.FrameTime;
    public bool FailOnError { get; set; }

    public IReadOnlyList<string> Errors { get { lock (_errors) return _errors.ToArray(); } }

    /// <summary>Error lines so far are accepted and will not fail the next step.</summary>
    public List<string> TakeErrors()
    {
        lock (_errors)
        {
            var list = _errors.Skip(_reported).ToList();
            _reported = _errors.Count;
            return list;
        }
    }

    public void StepFrame() => StepFrame(FrameTime);

    /// <summary>One frame with its own frame time (a replay runs the recorded ones).</summary>
    public void StepFrame(float dt)
    {
        Engine.Current = Engine;
        Engine.Step(dt);
        ThrowOnNewErrors();
    }

    public void StepFrames(int n)
    {
        for (int i = 0; i < n; i++) StepFrame();
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        StepFrames(frames);
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int limit = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            StepFrame();
        }
        return condition();
    }

    /// <summary>
    /// Steps frames, letting real time pass between them, until the condition holds or the real-time limit
    /// passes: for what answers from other threads (the simulated ad networks).
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double realSeconds = 30)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            StepFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Presses and releases at a world point, then runs one frame.</summary>
    public void PressWorld(float x, float y)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("No camera in the scene.");
        PressScreen(camera.WorldToScreen(new Vector3(x, y, 0), Engine.Screen));
    }

    public void PressScreen(Vector2 pixel)
    {
        Engine.Input.Enqueue(new InputEvent(InputKind.PointerDown, pixel));
        Engine.Input.Enqueue(new InputEvent(InputKind.PointerUp, pixel));
        StepFrame();
    }

    /// <summary>Clicks the centre of the active UI element with this name, then runs one frame.</summary>
    public void ClickUi(string name)
    {
        UiTree.RefreshLayout(Engine);
        var obj = Engine.Find(name) ?? throw new InvalidOperationException($"No active UI element named '{name}'.");
        var rect = obj.Transform.Rect ?? throw new InvalidOperationException($"'{name}' has no rectangle.");
        var canvas = obj.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{name}' is not on a canvas.");
        var r = rect.WorldRect;
        PressScreen(canvas.CanvasToScreen(new Vector2((r.MinX + r.MaxX) / 2, (r.MinY + r.MaxY) / 2)));
    }

    /// <summary>What the window does when it loses the focus or is minimised (true) and when the player comes back.</summary>
    public void SetApplicationPaused(bool paused) =>
        Engine.Input.Enqueue(new InputEvent(paused ? InputKind.AppPaused : InputKind.AppResumed, default));

    public void PressKey(Key key)
    {
        Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, key));
        StepFrame();
        Engine.Input.Enqueue(new InputEvent(InputKind.KeyUp, default, key));
    }

    private void ThrowOnNewErrors()
    {
        if (!FailOnError) return;
        List<string> fresh;
        lock (_errors)
        {
            if (_errors.Count == _reported) return;
            fresh = _errors.Skip(_reported).ToList();
            _reported = _errors.Count;
        }
        throw new EngineErrorException(fresh);
    }

    public void Dispose()
    {
        Engine.Current = Engine;
        Engine.Shutdown();
        _sink.Dispose();
        if (_tempFolder is not null)
        {
            try { Directory.Delete(_tempFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
