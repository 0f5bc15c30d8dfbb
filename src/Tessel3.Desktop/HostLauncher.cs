namespace Tessel3.Desktop;

/// <summary>
/// What the executable's Main does: read the options, then run the game (or the host's demo scene)
/// in the window or headless. Returns the process exit code: 2 for a wrong command line or a data folder
/// the game cannot keep its files in.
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
        if (parsed.Error is not null)
        {
            Console.Error.WriteLine(parsed.Error);
            return 2;
        }
        var options = parsed.Options!;
        var folder = DataFolder.Resolve(options.DataDir);
        if (DataFolder.Prepare(folder) is { } why)
        {
            Console.Error.WriteLine($"tessel3: data folder \"{DataFolder.Shorten(folder)}\" cannot be used: {why}");
            return 2;
        }
        Action<Engine> setup = options.Demo ? e => DemoScene.Load(e, options.DemoTiles) : gameSetup;
        return options.Headless ? HeadlessRunner.Run(options, setup) : DesktopHost.Run(options, setup);
    }
}
