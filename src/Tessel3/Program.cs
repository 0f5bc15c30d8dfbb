using System.Globalization;
using Tessel3.Desktop;
using Tessel3.Platform;

namespace Tessel3;

public static class Program
{
    internal static readonly HostOptions.ExtraOption[] GameOptions =
    {
        new("--autoplay", TakesValue: true, "FIRST-LAST: with --headless, play these levels automatically"),
        new("--tools", TakesValue: false, "with --autoplay: use undo, shuffle and hint"),
        new("--quiet", TakesValue: false, "switch the debug log off", ShapesGame: false),
        new("--level", TakesValue: true, "L: open level L in play at once, on a fresh record that reaches it"),
        new("--" + EditorStart.EditSetting, TakesValue: true, "[L]: open the level editor on a new level, or on a copy of level L", ValueOptional: true),
        // the file's path stays out of a recording: a replay must not read files of the recording's choosing
        new("--" + EditorStart.PlaySetting, TakesValue: true, "FILE: play a level file (a made level, shared by anyone)", ShapesGame: false),
    };

    public static int Main(string[] args)
    {
        var parsed = HostOptions.Parse(args, GameOptions);
        if (!parsed.Ok) return HostLauncher.Run(args, GameSetup.Configure, GameOptions);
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
            Console.Error.WriteLine("tessel3: " + error);
            return 2;
        }
        if (EditorStart.Check(settings, GameResources()) is { } editorError)
        {
            Console.Error.WriteLine("tessel3: " + editorError);
            return 2;
        }
        if (settings.TryGetValue("autoplay", out var range)) return RunAutoplay(parsed.Options, range, settings.ContainsKey("tools"));
        if (level is not null && !DataFolder.IsChosen(parsed.Options.DataDir)) return RunInScratchFolder(args);
        return HostLauncher.Run(args, GameSetup.Configure, GameOptions);
    }

    /// <summary>
    /// A direct level start writes a fresh record; without a folder named for it, a temporary one takes it, so the
    /// player's own progress is never replaced.
    /// </summary>
    private static int RunInScratchFolder(string[] args)
    {
        var scratch = Directory.CreateTempSubdirectory("tessel3-level-").FullName;
        try
        {
            Log.Info($"direct start without --data-dir: the fresh record goes to the temporary folder \"{scratch}\"");
            return HostLauncher.Run([.. args, "--data-dir", scratch], GameSetup.Configure, GameOptions);
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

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
            Console.Error.WriteLine($"tessel3: --autoplay needs FIRST-LAST, two level numbers (for example 1-20), got '{range}'");
            return 2;
        }
        // which levels exist the chapter table says, once the game has read it
        return Autoplay.Run(first, last, options.Seed ?? 1, tools, Console.Out);
    }
}
