namespace Tessel3.Desktop;

/// <summary>
/// What the executable's Main does: read the options (and a recording's), then run the game (or the host's
/// demo scene) in the window or headless. Returns the process exit code: 2 for a wrong command line or a data
/// folder the game cannot keep its files in.
/// </summary>
public static class HostLauncher
{
    public static int Run(string[] args, Action<Engine> gameSetup, IEnumerable<HostOptions.ExtraOption>? extras = null)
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
        var (plan, error) = RunPlan.Prepare(args, extraList);
        if (plan is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (plan)
        {
            var options = plan.Options;
            Action<Engine> setup = options.Demo ? e => DemoScene.Load(e, options.DemoTiles) : gameSetup;
            return options.Headless ? HeadlessRunner.Run(plan, setup) : DesktopHost.Run(plan, setup);
        }
    }
}
