using System.Globalization;
using Tessel3.Platform;
using Tessel3.UI;

namespace Tessel3;

/// <summary>
/// The "--level L" start, for tools and timing: the game scene at once (no logo), no consent card (as for a player
/// who agreed before), a fresh record whose front is level L, and level L in play without the menus.
/// </summary>
public static class DirectLevel
{
    /// <summary>The engine setting the command line's --level becomes.</summary>
    public const string Setting = "level";

    /// <summary>The level asked for, or null when none was (or the value names no level: logged, normal start).</summary>
    public static int? Requested(Engine engine)
    {
        if (!engine.Services.Settings.TryGetValue(Setting, out var value)) return null;
        if (Check(value, engine.Resources, out int level) is { } error)
        {
            Log.Error(error);
            return null;
        }
        return level;
    }

    /// <summary>The message when the value is not a level of the game, else null.</summary>
    public static string? Check(string value, ResourceStore resources, out int level)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1)
            return $"--level needs a level number from 1, got '{ControlText.Shorten(value)}'";
        var chapters = resources.LoadText("chapters");
        if (resources.LoadText("levels/" + level.ToString(CultureInfo.InvariantCulture)) is null || chapters is null
            || Locate(JsonText.Deserialize<ChapterData>(chapters.Text), level) is null)
            return $"--level {level}: the game has no such level";
        return null;
    }

    /// <summary>The chapter of a global level and its number inside the chapter; null past the last chapter.</summary>
    public static (int Chapter, int Level)? Locate(ChapterData chapters, int global)
    {
        int first = 1;
        for (int c = 0; c < chapters.ChapterLevelCount.Count; c++)
        {
            int count = chapters.ChapterLevelCount[c];
            if (global < first + count) return global >= first ? (c + 1, global - first + 1) : null;
            first += count;
        }
        return null;
    }

    /// <summary>Before the game scene: the consent is taken as given, so no card covers the board.</summary>
    public static void SkipConsent(Engine engine) => engine.Prefs.SetInt(UConst.Key_Show_Privacy, 1);

    /// <summary>
    /// Writes the record of a new player whose front is the level (its chapter, its number there): coins, tools and
    /// stars as a first start gives them, so everything up to the level is open and nothing after it.
    /// </summary>
    public static void WriteFreshRecord(int level)
    {
        var (chapter, inChapter) = Locate(Tessel3Util.InitChapterData(), level)!.Value;
        var player = GamePlayerData.I;
        player.ResetPlayData();
        player.LevelUp(chapter, inChapter);
        GameDataCtrl.I.Save(true, true, true);
        Log.Info($"direct start: level {level} (chapter {chapter}, level {inChapter}) on a fresh record");
    }

    /// <summary>Opens the play screen on the level, as the start screen's play button does for the front.</summary>
    public static void Open(int level)
    {
        var player = GamePlayerData.I;
        var board = BoardManager.instance;
        board.world = player.GetChapter();
        board.level = player.GetLevel();
        CanvasManager.DefaultUIPath = UConst.UIDefaultPath;
        CanvasManager.PushPanel(UConst.GamePlayPanel, new object[] { level });
    }
}
