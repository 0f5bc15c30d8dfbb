using System.Globalization;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>The current language and its string table, read from "key = value" lines.</summary>
public class Localization : Olvane.Singleton<Localization>
{
    private static readonly string[] TableFiles = { "Chinese", "English", "ChineseT" };

    public SystemLanguage curLanguage = SystemLanguage.Unknown;
    /// <summary>The table files; when the scene sets none, the three shipped tables are loaded at wake.</summary>
    public List<TextAsset> languages = new();
    public Dictionary<string, string> curLanguageDic = new(StringComparer.Ordinal);

    protected override void Wake()
    {
        if (languages.Count == 0) LoadShippedTables();
        InitSystemLanguage();
    }

    private void LoadShippedTables()
    {
        foreach (var name in TableFiles)
        {
            var asset = Engine.Resources.LoadText("lang/" + name);
            // A language without a table keeps the previous table, so a missing file is worth a line, not a failure.
            if (asset is null) Log.Info("language table lang/" + name + " not found");
            else languages.Add(asset);
        }
    }

    public void InitSystemLanguage()
    {
        var stored = Engine.Prefs.GetString(UConst.Key_SystemLanguage);
        SystemLanguage taken;
        if (string.IsNullOrEmpty(stored))
        {
            taken = Engine.App.SystemLanguage switch
            {
                SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => SystemLanguage.Chinese,
                SystemLanguage.ChineseTraditional => SystemLanguage.ChineseTraditional,
                _ => SystemLanguage.English,
            };
            UpdateSystemLanguage(taken);
        }
        else
        {
            taken = stored switch
            {
                "Chinese" => SystemLanguage.Chinese,
                "English" => SystemLanguage.English,
                "ChineseTraditional" => SystemLanguage.ChineseTraditional,
                _ => SystemLanguage.Unknown,
            };
        }
        SetLanguage(taken);
    }

    public void UpdateSystemLanguage(SystemLanguage language) =>
        Engine.Prefs.SetString(UConst.Key_SystemLanguage, language.ToString());

    public void SetLanguage(SystemLanguage language)
    {
        if (language == curLanguage) return;
        curLanguage = language;
        var fileName = GetLanguageFileName(language);
        if (fileName.Length == 0) return;
        var file = languages.Find(t => t.Name == fileName);
        if (file is null) return;
        curLanguageDic = ParseTable(file.Text, file.Name);
    }

    /// <summary>
    /// Lines without "=" are skipped; the key ends at the first "=", so values may hold "=".
    /// A key given twice keeps its last value: the later line is the one an editor most likely meant.
    /// </summary>
    public static Dictionary<string, string> ParseTable(string text, string tableName)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        List<string>? repeated = null;
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim().Replace("\\n", "\n", StringComparison.Ordinal);
            if (table.ContainsKey(key) && !(repeated ??= new()).Contains(key)) repeated.Add(key);
            table[key] = value;
        }
        if (repeated is not null)
            Log.Info("language table " + tableName + ": repeated keys, the last value is used: " + string.Join(", ", repeated));
        return table;
    }

    public string GetString(string key) => curLanguageDic.TryGetValue(key, out var value) ? value : "";

    public bool TryGetString(string key, out string value)
    {
        if (curLanguageDic.TryGetValue(key, out var v)) { value = v; return true; }
        value = "";
        return false;
    }

    public string GetFormatString(string key, params object?[] args)
    {
        var format = curLanguageDic.TryGetValue(key, out var value) ? value : key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException ex)
        {
            // A broken placeholder in a table must not reach the player as an exception.
            Log.Error("bad format for key " + key + ": " + ex.Message);
            return format;
        }
    }

    public string GetLanguageFileName(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese => "Chinese",
        SystemLanguage.English => "English",
        SystemLanguage.ChineseTraditional => "ChineseT",
        _ => "",
    };

    public string GetLanguageShowName(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese => "简体中文",
        SystemLanguage.English => "English",
        SystemLanguage.ChineseTraditional => "繁體中文",
        SystemLanguage.Japanese => "日本語",
        SystemLanguage.Korean => "한국어",
        _ => "......",
    };
}
