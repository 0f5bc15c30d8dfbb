using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tessel3.Platform;

/// <summary>Application services: frame rate, screen sleep, web pages, quit, system language, platform.</summary>
public class AppServices
{
    private readonly List<string> _openedUrls = new();

    /// <summary>When false, web pages are only recorded (headless runs and tests).</summary>
    public bool LaunchBrowser { get; init; } = true;
    public bool NeverSleep { get; set; }
    public bool QuitRequested { get; private set; }
    /// <summary>True while the window has lost the focus or is minimised; the engine keeps it.</summary>
    public bool IsPaused { get; internal set; }
    /// <summary>The resource path of the picture (a PNG) the window shows as its icon; the desktop host sets it.</summary>
    public string? WindowIcon { get; set; }
    public SystemLanguage SystemLanguage { get; set; } = DetectLanguage();
    public RuntimePlatform Platform { get; init; } = DetectPlatform();
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Opens a page in the system browser; the address is passed as one argument, never through a shell.</summary>
    public void OpenUrl(string url)
    {
        _openedUrls.Add(url);
        Log.Info("open url: " + url);
        if (!LaunchBrowser) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("Refused to open a page that is not an http(s) address: " + url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error("Could not open the browser: " + ex.Message);
        }
    }

    public void Quit() => QuitRequested = true;

    public static SystemLanguage DetectLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LANGUAGE") ?? Environment.GetEnvironmentVariable("LC_ALL")
            ?? Environment.GetEnvironmentVariable("LANG") ?? System.Globalization.CultureInfo.CurrentUICulture.Name;
        return FromLocale(lang);
    }

    public static SystemLanguage FromLocale(string? locale)
    {
        var l = (locale ?? "").Replace('-', '_').ToLowerInvariant();
        if (l.StartsWith("zh"))
            return l.Contains("tw") || l.Contains("hk") || l.Contains("mo") || l.Contains("hant") ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        if (l.StartsWith("ja")) return SystemLanguage.Japanese;
        if (l.StartsWith("ko")) return SystemLanguage.Korean;
        if (l.StartsWith("fr")) return SystemLanguage.French;
        if (l.StartsWith("de")) return SystemLanguage.German;
        if (l.StartsWith("es")) return SystemLanguage.Spanish;
        if (l.StartsWith("ru")) return SystemLanguage.Russian;
        if (l.StartsWith("pt")) return SystemLanguage.Portuguese;
        if (l.StartsWith("it")) return SystemLanguage.Italian;
        return SystemLanguage.English;
    }

    private static RuntimePlatform DetectPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
