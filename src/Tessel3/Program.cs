using System.Globalization;
using Tessel3.Desktop;
using Tessel3.Platform;

namespace Tessel3;

public static class Program
{
    internal static readonly HostOptions.ExtraOption[] GameOptions =
    {
        new("--autoplay", TakesValue: true, "FIRST-LAST: with --headless, play these levels automatically", ShapesGame: false),
        new("--tools", TakesValue: false, "with --autoplay: use undo, shuffle and hint"),
        new("--quiet", TakesValue: false, "switch the debug log off", ShapesGame: false),
        new("--level", TakesValue: true, "L: open level L in play at once, on a fresh record that reaches it", WritesData: true),
        new("--" + EditorStart.EditSetting, TakesValue: true, "[L]: open the level editor on a new level, or on a copy of level L", ValueOptional: true),
        // the file's path stays out of a recording: a replay must not read files of the recording's choosing
        new("--" + EditorStart.PlaySetting, TakesValue: true, "FILE: play a level file (a made level, shared by anyone)", ShapesGame: false),
    };

    /// <summary>
    /// The data folder's files that are the game's own: a recording carries them (the saves re-keyed, so the
    /// machine's id stays on the machine) and its replay writes them back.
    /// </summary>
    internal static readonly RecordedFiles GameFiles = new(
        GameDataCtrl.FileNames.Prepend(PreferenceStore.FileName),
        (name, bytes, from, to) => GameDataCtrl.FileNames.Contains(name) ? GameDataCtrl.Rekey(bytes, from, to) : bytes);

    public static int Main(string[] args)
    {
        StartTimeline.Mark("main");
        ParentConsole.Attach();
        var parsed = HostOptions.Parse(args, GameOptions);
        if (!parsed.Ok) return HostLauncher.Run(args, GameSetup.Configure, GameOptions, GameFiles);
        // the game cannot start without its chapter table: one line, before any window or folder is touched
        if (!parsed.Options!.Demo && ChapterTable.Refusal(GameResources(), LevelManager.ShippedLevels) is { } unusable)
        {
            Console.Error.WriteLine(unusable);
            return 2;
        }
        var settings = parsed.Options.ToSettings();
        if (settings.ContainsKey("quiet"))
        {
            Tessel3.Main.BuildIsDebug = false;
            Log.Enabled = false;
        }
        if (settings.TryGetValue(DirectLevel.Setting, out var level) && DirectLevel.Check(level, GameResources(), out _) is { } error)
        {
            Console.Error.WriteLine(ControlText.Escape("tessel3: " + error));
            return 2;
        }
        if (EditorStart.Check(settings, GameResources()) is { } editorError)
        {
            Console.Error.WriteLine(ControlText.Escape("tessel3: " + editorError));
            return 2;
        }
        if (settings.TryGetValue("autoplay", out var range)) return RunAutoplay(parsed.Options, range, settings.ContainsKey("tools"));
        return HostLauncher.Run(args, GameSetup.Configure, GameOptions, GameFiles);
    }

    /// <summary>
    /// Paths start from the program's own folder, so the working directory doesn't matter.
    /// </summary>
    private static ResourceStore GameResources() =>
        new(Path.Combine(AppContext.BaseDirectory, "data"), Path.Combine(AppContext.BaseDirectory, "resources"));

    private static int RunAutoplay(HostOptions options, string range, bool tools)
    {
        if (!options.Headless)
        {
            Console.Error.WriteLine("tessel3: --autoplay needs --headless");
            return 2;
        }
        var parts = range.Split('-');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int first)
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int last))
        {
            Console.Error.WriteLine($"tessel3: --autoplay needs FIRST-LAST, two level numbers (for example 1-20), got '{ControlText.Shorten(range)}'");
            return 2;
        }
        // which levels exist the chapter table says, once the game has read it
        return Autoplay.Run(first, last, options.Seed ?? 1, tools, Console.Out);
    }
}
