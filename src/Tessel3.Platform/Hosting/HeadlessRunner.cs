using System.Diagnostics;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// The game without a window, for CI and tools: the headless host's frame loop with a fixed 1/30 s frame,
/// the executable's options and scripts, until the game quits, the frames run out or the script ends with quit.
/// </summary>
public sealed class HeadlessRunner : IScriptTarget
{
    public const float FrameTime = 1f / 30f;
    /// <summary>Frames to wait for the game to settle before frame timing is given up.</summary>
    public const int MaxSettleFrames = 3000;

    private readonly HeadlessHost _host;

    private HeadlessRunner(HeadlessHost host) => _host = host;

    public Engine Engine => _host.Engine;

    public static int Run(HostOptions options, Action<Engine> setup)
    {
        ScriptRunner? script = null;
        if (options.Script is not null)
        {
            var (runner, error) = ScriptRunner.Load(options.Script);
            if (error is not null) { Console.Error.WriteLine(error); return 2; }
            script = runner;
        }
        var dataFolder = DataFolder.Resolve(options.DataDir);
        Directory.CreateDirectory(dataFolder);
        var baseDir = AppContext.BaseDirectory;
        using var host = new HeadlessHost(new HeadlessOptions
        {
            DataFolder = dataFolder,
            Seed = options.Seed ?? Environment.TickCount,
            FrameTime = FrameTime,
            Width = options.Width,
            Height = options.Height,
            ResourceRoots = new[] { Path.Combine(baseDir, "data"), Path.Combine(baseDir, "resources") },
            FailOnError = false,
            DeviceId = DataFolder.DeviceId(dataFolder),
            Language = AppServices.DetectLanguage(),
            Settings = options.ToSettings(),
            PixelsPerUnit = 128f,
        });
        var self = new HeadlessRunner(host);
        Engine.SafeCall(() => setup(host.Engine), null, "setup");
        int frame = 0, settledAt = -1;
        var times = options.BenchFrames is { } n ? new List<double>(n) : null;
        while (!host.Engine.App.QuitRequested)
        {
            script?.BeforeFrame(self);
            if (script is { Failure: not null }) return 1;
            if (script is { QuitRequested: true }) break;
            long start = Stopwatch.GetTimestamp();
            host.StepFrame();
            if (settledAt >= 0) times!.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frame++;
            if (times is not null)
            {
                // as in the window: timing starts on the frame after the game says its screen has settled
                if (settledAt < 0 && host.Engine.App.Idle) settledAt = frame;
                if (times.Count >= options.BenchFrames) break;
                if (settledAt < 0 && frame >= MaxSettleFrames)
                {
                    Log.Error($"frames: the game did not settle within {MaxSettleFrames} frames; nothing was timed");
                    return 1;
                }
            }
            if (options.Frames is { } limit && frame >= limit) break;
            // A script without --frames decides the length of the run.
            if (options.Frames is null && script is { Finished: true }) break;
        }
        if (times is { Count: > 0 }) FrameStats.Print(FrameStats.Line(times));
        if (options.Screenshot is not null) Log.Info("screenshot skipped: the headless host draws nothing");
        return 0;
    }

    public void Click(Vector2 pixel)
    {
        Engine.Input.Enqueue(new InputEvent(InputKind.PointerDown, pixel));
        Engine.Input.Enqueue(new InputEvent(InputKind.PointerUp, pixel));
    }

    public void PressKey(Key key)
    {
        Engine.Input.Enqueue(new InputEvent(InputKind.KeyDown, default, key));
        Engine.Input.Enqueue(new InputEvent(InputKind.KeyUp, default, key));
    }

    public void Resize(int width, int height) => Engine.Screen.Resize(width, height);

    public void Screenshot(string path) => Log.Info($"screenshot {path} skipped: the headless host draws nothing");
}
