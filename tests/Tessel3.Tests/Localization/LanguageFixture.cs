/*
 * Gives the language tests their own tables on disk, a headless host that reads them, and
 * ready-made canvas objects and buttons. Create the fixture first, then a host from it, then the
 * scene objects. Disposing the fixture deletes the folder, so the host should be gone by then.
 */
using System.Numerics;
using Tessel3.Platform;

namespace Tessel3.Tests.Localization;

/// <summary>Small language tables in a temporary resource folder, each marking which file it is.</summary>
public sealed class LanguageFixture : IDisposable
{
    public LanguageFixture()
    {
        // A fresh GUID in the name keeps fixtures that exist at the same time from sharing or
        // deleting each other's files.
        Root = Path.Combine(Path.GetTempPath(), "tessel3-lang-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "lang"));
        Write("Chinese", "file = Chinese\ntitle = 开始\nonly.zh = 仅中文\n");
        Write("English", "# comment line\nfile = English\ntitle = Start\nlevel = Level {0} of {1}\n");
        // This table has Windows line endings, so a reader that keeps the "\r" would return wrong
        // values.
        Write("ChineseT", "file = ChineseT\r\ntitle = 開始\r\n");
    }

    public string Root { get; }

    /// <summary>
    /// Replaces a table that already exists; the name is given without its extension.
    /// </summary>
    public void Write(string table, string text) => File.WriteAllText(Path.Combine(Root, "lang", table + ".txt"), text);

    public HeadlessHost Host(SystemLanguage system = SystemLanguage.English, string? stored = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = new[] { Root }, Language = system });
        // Null leaves the preference unset, so the system language is what the host has to go by.
        if (stored is not null) host.Engine.Prefs.SetString(UConst.Key_SystemLanguage, stored);
        return host;
    }

    public static SceneObject Canvas()
    {
        var o = new SceneObject("canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>();
        return o;
    }

    /// <summary>A language button with a label and a selection mark, hooked up as a template would.</summary>
    public static LanguageBtn LanguageButton(SceneObject canvas, SystemLanguage language, float x)
    {
        var o = new SceneObject("lang_" + language, canvas);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(x, 200);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var label = new SceneObject("label", o).AddComponent<Text>();
        var mark = new SceneObject("mark", o);
        mark.AddComponent<RectTransform>();
        var markImage = mark.AddComponent<Image>();
        // The mark lies on the button and must not catch presses meant for it.
        markImage.RaycastTarget = false;
        var lb = o.AddComponent<LanguageBtn>();
        lb.languageBtn = button;
        lb.languageText = label;
        lb.selectImage = markImage;
        lb.curSystemLanguage = language;
        return lb;
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so the folder may then stay
        // behind; other exceptions still come through.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
