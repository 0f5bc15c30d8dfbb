using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Where the legal documents are. A document is named by its file ("privacy.html"); the game ships each in
/// the three languages under resources/legal/, and opens the current language's copy. A build that keeps its
/// documents on the web sets "legalBaseUrl" (data/build.json): the address is then that base, the language's
/// folder and the file; only an http or https base is taken, since build settings may come from anyone. A full
/// address (with a scheme) is opened as it is.
/// </summary>
public static class LegalPages
{
    public const string Folder = "legal";
    public const string BaseUrlSetting = "legalBaseUrl";

    public static string LanguageFolder(SystemLanguage language) => language switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => "zh-Hans",
        SystemLanguage.ChineseTraditional => "zh-Hant",
        _ => "en",
    };

    public static string Resolve(Engine engine, string document)
    {
        if (document.Length == 0 || Uri.TryCreate(document, UriKind.Absolute, out var full) && !full.IsFile) return document;
        var language = Olvane.Singleton<Localization>.Exists ? Localization.Instance.curLanguage : SystemLanguage.English;
        string folder = LanguageFolder(language);
        if (engine.Services.Settings.TryGetValue(BaseUrlSetting, out var baseUrl) && !string.IsNullOrWhiteSpace(baseUrl))
        {
            if (IsWebAddress(baseUrl)) return baseUrl.TrimEnd('/') + "/" + folder + "/" + document;
            Log.Error($"{BaseUrlSetting} \"{baseUrl}\" is not an http or https address; the game's own pages are opened instead");
        }
        foreach (var root in engine.Resources.Roots)
        {
            var path = Path.Combine(root, Folder, folder, document);
            if (File.Exists(path)) return new Uri(Path.GetFullPath(path)).AbsoluteUri;
        }
        Log.Error("legal page not found: " + Folder + "/" + folder + "/" + document);
        return document;
    }

    /// <summary>Lets the browser open the shipped pages: the legal folders of the game's resources.</summary>
    public static void AllowLocalPages(Engine engine) =>
        engine.App.LocalPageFolders = engine.Resources.Roots.Select(root => Path.Combine(root, Folder)).ToList();

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
