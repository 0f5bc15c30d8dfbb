using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The command line's way into the editor and the made levels: "--edit" opens the editor on a new level,
/// "--edit L" on a copy of level L, "--play-level FILE" plays a level file from anywhere. They open over the
/// start screen once the player's record is loaded; the record itself is left as it is.
/// </summary>
public static class EditorStart
{
    public const string EditSetting = "edit";
    public const string PlaySetting = "play-level";

    /// <summary>What is wrong with the options, as one line; null when they can be followed.</summary>
    public static string? Check(IReadOnlyDictionary<string, string> settings, ResourceStore resources)
    {
        if (settings.TryGetValue(EditSetting, out var edit))
        {
            if (settings.ContainsKey(PlaySetting)) return "--edit and --play-level cannot be used together";
            if (settings.ContainsKey(DirectLevel.Setting)) return "--edit and --level cannot be used together";
            if (edit.Length > 0 && DirectLevel.Check(edit, resources, out _) is { } error) return error.Replace("--level", "--edit", StringComparison.Ordinal);
        }
        if (settings.TryGetValue(PlaySetting, out var file))
        {
            if (settings.ContainsKey(DirectLevel.Setting)) return "--play-level and --level cannot be used together";
            if (MadeLevelReader.ReadFile(file, out var problem) is null) return "--play-level: " + problem;
        }
        return null;
    }

    /// <summary>After the start screen opened: the editor or the level file the command line asked for.</summary>
    public static void Open(Engine engine)
    {
        var settings = engine.Services.Settings;
        if (settings.TryGetValue(EditSetting, out var edit))
        {
            // the command line was checked before the start; a recording's option is said here, on a new level
            int level = 0;
            if (edit.Length > 0 && DirectLevel.Check(edit, engine.Services.Resources, out level) is { } wrong)
            {
                Log.Error(wrong.Replace("--level", "--edit", StringComparison.Ordinal));
                level = 0;
            }
            CanvasManager.OpenTop(eUILayer.Menu);
            CanvasManager.PushPanel(UConst.EditorPanel, level > 0 ? new object[] { EditorPanel.OpenLevel, level } : new object[] { EditorPanel.OpenNew });
        }
        else if (settings.TryGetValue(PlaySetting, out var file)) PlayFile(file);
    }

    /// <summary>
    /// Plays a level file from anywhere (the command line, a file dropped on the window) in place of the menu or
    /// made level on screen; back leads to the editor when it was open, else to the start screen. A campaign level
    /// in play is not given up for it, and a file that cannot be played says why in one line.
    /// </summary>
    public static bool PlayFile(string path)
    {
        var board = BoardManager.instance;
        if (board.IsPlaying() && board.outsideLevel is null)
        {
            Engine.Current?.Toasts.Show(GameText.Of("made.finish_first", "Finish or leave this level first, then drop the file again."), 3f);
            return false;
        }
        var level = MadeLevelReader.ReadFile(path, out var problem);
        if (level is null)
        {
            Refuse(path, problem);
            return false;
        }
        Log.Info($"playing the level file \"{LevelName.Clean(Path.GetFileName(path))}\" as level {level.Number}");
        string backTo = CanvasManager.IsSpecificPanelShown(UConst.EditorPanel) is not null ? UConst.EditorPanel : UConst.StartPanel;
        CanvasManager.ShowAllLayer(eUILayer.Menu);
        board.RefreshMemory();
        if (MadeLevelPlayPanel.Open(level, backTo)) return true;
        CanvasManager.PushPanel(backTo, null);
        return false;
    }

    /// <summary>The reason in the log; on the screen with the file's name for its path.</summary>
    private static void Refuse(string path, string? problem)
    {
        Log.Info(problem ?? "");
        Engine.Current?.Toasts.Show((problem ?? "").Replace(LevelReader.Shown(path), LevelName.Clean(Path.GetFileName(path)), StringComparison.Ordinal), 4f);
    }
}
