using System.Diagnostics;
using System.Numerics;

namespace Tessel3.Platform;

/// <summary>
/// The game without a window, for CI and tools: the headless host's frame loop with a fixed 1/30 s frame (or a
/// recording's frame times), the executable's options and scripts, until the game quits, the frames run out
/// or the script ends with quit.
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
        var (plan, error) = RunPlan.For(options);
        if (plan is null)
        {
            Console.Error.WriteLine(ControlText.Escape(error ?? ""));
            return 2;
        }
        using (plan) return Run(plan, setup);
    }

    /// <param name="resourceRoots">Where data and pictures come from; beside the executable when null.</param>
    /// <param name="output">Where results go (standard output when null); <paramref name="errors"/> likewise for failures.</param>
    public static int Run(RunPlan plan, Action<Engine> setup, string[]? resourceRoots = null, TextWriter? output = null, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var (dataFolder, folderError) = plan.OpenDataFolder();
        if (dataFolder is null)
        {
            errors.WriteLine(ControlText.Escape(folderError ?? ""));
            return 2;
        }
        using var instance = DataFolderLock.Take(dataFolder, out var refusal);
        if (instance is null)
        {
            errors.WriteLine(refusal);
            return 2;
        }
        var found = plan.FilesForRecording(dataFolder);
        using var host = MakeHost(plan, dataFolder, resourceRoots);
        plan.Attach(host.Engine);
        host.Engine.Facts.Output = output;
        var (recorder, recordError) = plan.StartRecording(host.Engine, found, errors);
        if (recordError is not null)
        {
            errors.WriteLine(ControlText.Escape(recordError));
            return 2;
        }
        bool monkeyFound;
        using (recorder)
        {
            var runner = new HeadlessRunner(host);
            Engine.SafeCall(() => setup(host.Engine), null, "setup");
            int code = runner.RunFrames(plan, recorder, errors);
            monkeyFound = plan.Script?.RunEnded(host.Engine) ?? false;
            if (code != 0) return code;
        }
        if (plan.Options.Screenshot is not null) Log.Info("screenshot skipped: the headless host draws nothing");
        // a monkey's findings fail the run, as a failed command does
        return monkeyFound ? 1 : 0;
    }

    private static HeadlessHost MakeHost(RunPlan plan, string dataFolder, string[]? resourceRoots)
    {
        var baseDir = AppContext.BaseDirectory;
        return new HeadlessHost(new HeadlessOptions
        {
            DataFolder = dataFolder,
            Seed = plan.Seed ?? Environment.TickCount,
            FrameTime = FrameTime,
            Width = plan.Width,
            Height = plan.Height,
            ResourceRoots = resourceRoots ?? new[] { Path.Combine(baseDir, "data"), Path.Combine(baseDir, "resources") },
            FailOnError = false,
            DeviceId = plan.DeviceId(dataFolder),
            Language = plan.Language ?? AppServices.DetectLanguage(),
            Settings = plan.Options.ToSettings(),
            PixelsPerUnit = 128f,
            Deterministic = plan.Deterministic,
        });
    }

    /// <summary>
    /// Steps frames until the game quits, the script or --frames ends the run, or the timed frames are in;
    /// the exit code.
    /// </summary>
    private int RunFrames(RunPlan plan, RunRecorder? recorder, TextWriter errors)
    {
        var options = plan.Options;
        var script = plan.Script;
        var times = options.BenchFrames is { } n ? new List<double>(n) : null;
        int frame = 0, settledAt = -1;
        while (!_host.Engine.App.QuitRequested && !plan.StopRequested)
        {
            script?.BeforeFrame(this);
            if (script is { Failure: { } failure })
            {
                errors.WriteLine(ControlText.Escape(failure));
                return 1;
            }
            if (script is { QuitRequested: true }) break;
            float dt = script?.NextFrameTime() ?? FrameTime;
            recorder?.BeforeFrame(dt);
            long start = Stopwatch.GetTimestamp();
            _host.StepFrame(dt);
            if (settledAt >= 0) times!.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frame++;
            if (times is not null)
            {
                // as in the window: timing starts on the frame after the game says its screen has settled
                if (settledAt < 0 && _host.Engine.App.Idle) settledAt = frame;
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
        if (_host.Engine.App.QuitRequested) script?.GameQuit(_host.Engine);
        if (script is { Failure: { } late })
        {
            errors.WriteLine(ControlText.Escape(late));
            return 1;
        }
        if (times is { Count: > 0 }) FrameStats.Print(FrameStats.Line(times));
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
