namespace Tessel3.Desktop;

/// <summary>
/// What the executable's Main does: read the options (and a recording's), then run the game (or the host's
/// demo scene) in the window or headless. Returns the process exit code: 2 for a wrong command line, a
/// recording or script that says what it may not, or a data folder the game cannot keep its files in; 128 and
/// the signal's number when a signal ended the run.
/// </summary>
public static class HostLauncher
{
    /// <param name="files">The game's own files in the data folder, which a recording carries.</param>
    public static int Run(string[] args, Action<Engine> gameSetup, IEnumerable<HostOptions.ExtraOption>? extras = null, RecordedFiles? files = null)
    {
        var extraList = extras?.ToList() ?? new List<HostOptions.ExtraOption>();
        var parsed = HostOptions.Parse(args, extraList);
        if (parsed.HelpRequested)
        {
            Console.Out.Write(HostOptions.Usage(extraList));
            return 0;
        }
        if (parsed.VersionRequested)
        {
            Console.Out.WriteLine($"{AppVersion.Product} {AppVersion.Text}");
            return 0;
        }
        var (plan, error) = RunPlan.Prepare(args, extraList, files);
        if (plan is null)
        {
            Console.Error.WriteLine(ControlText.Escape(error ?? ""));
            return 2;
        }
        using (plan)
        using (StopSignals.Listen(plan))
        {
            var options = plan.Options;
            Action<Engine> setup = options.Demo ? e => DemoScene.Load(e, options.DemoTiles) : gameSetup;
            int code = options.Headless ? HeadlessRunner.Run(plan, setup) : DesktopHost.Run(plan, setup);
            return StopSignals.ExitCode(plan, code);
        }
    }
}
