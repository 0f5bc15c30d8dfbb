namespace Tessel3;

/// <summary>
/// Texts the code shows itself (messages, toasts, chapter names), in the current language. The game's fixed
/// Chinese messages are shown exactly as written while the language is simplified Chinese; the other
/// languages take their table's translation, and a text without one stays as written.
/// </summary>
public static class GameText
{
    /// <summary>A fixed message in the current language; <paramref name="chinese"/> is its own text.</summary>
    public static string Fixed(string key, string chinese)
    {
        if (!Olvane.Singleton<Localization>.Exists) return chinese;
        var localization = Localization.Instance;
        if (localization.curLanguage == Platform.SystemLanguage.Chinese) return chinese;
        return localization.TryGetString(key, out var value) && value.Length > 0 ? value : chinese;
    }

    /// <summary>The table's text of a key, or <paramref name="fallback"/> when the table has none.</summary>
    public static string Of(string key, string fallback) =>
        Olvane.Singleton<Localization>.Exists && Localization.Instance.TryGetString(key, out var value) && value.Length > 0 ? value : fallback;

    /// <summary>A chapter's name (from 1) in the current language, falling back to the chapter text's name.</summary>
    public static string ChapterName(int chapter, IReadOnlyList<string> chapterNames)
    {
        string own = chapter >= 1 && chapter <= chapterNames.Count ? chapterNames[chapter - 1] : "";
        return Of("chapter." + chapter.ToString(System.Globalization.CultureInfo.InvariantCulture), own);
    }

    /// <summary>A level as its title names it: "Level 2 - 7".</summary>
    public static string LevelTitle(int world, int level) => Format("play.level_title", "Level {0} - {1}", world, level);

    /// <summary>"3 Stars", "1 Star".</summary>
    public static string Stars(int stars) =>
        stars == 1 ? Format("win.stars_one", "{0} Star", stars) : Format("win.stars", "{0} Stars", stars);

    /// <summary>A table text with its placeholders filled; the fallback is the format when the key is missing.</summary>
    public static string Format(string key, string fallback, params object?[] args)
    {
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, Of(key, fallback), args);
        }
        catch (FormatException)
        {
            // a broken placeholder in a table must not reach the player as an exception
            Platform.Log.Error("bad format for key " + key);
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, fallback, args);
        }
    }
}
