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
    /// <summary>Set by the game while its screen is settled (nothing opening, flying or covered): frame timing starts there.</summary>
    public bool Idle { get; set; }
    /// <summary>The names of the screens open now, bottom to top, for automation's reports; the game sets it.</summary>
    public Func<IReadOnlyList<string>>? OpenScreens { get; set; }
    public SystemLanguage SystemLanguage { get; set; } = DetectLanguage();
    public RuntimePlatform Platform { get; init; } = DetectPlatform();
    public IReadOnlyList<string> OpenedUrls => _openedUrls;
    /// <summary>The folders of the game's own local pages: a file address is opened only for a file inside one of them.</summary>
    public IReadOnlyList<string> LocalPageFolders { get; set; } = Array.Empty<string>();

    /// <summary>
    /// Starts the browser on an address; false when it could not be started. The desktop's own launcher
    /// stands in when unset; tests set one that fails, as a machine without a browser does.
    /// </summary>
    public Func<Uri, bool>? Launcher { get; set; }

    /// <summary>
    /// Opens a page in the system browser; the address is passed as one argument, never through a shell.
    /// Web addresses (http, https) are opened, and a local one (file) only for a page of the game's own: a file
    /// on this machine inside <see cref="LocalPageFolders"/>, without a query or a fragment that could make the
    /// system's opener start a program. False when the page was refused or the browser
    /// could not be started; a browser that starts and then fails is reported later, by
    /// <see cref="TryTakeFailedUrl"/>.
    /// </summary>
    public bool OpenUrl(string url)
    {
        _openedUrls.Add(url);
        Log.Info("open url: " + url);
        if (!LaunchBrowser && Launcher is null) return true;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || IsLocalPage(uri)))
        {
            Log.Error("Refused to open a page that is neither a web address nor one of the game's own pages: " + url);
            _failedUrls.Enqueue(url);
            return false;
        }
        if ((Launcher ?? StartBrowser)(uri)) return true;
        _failedUrls.Enqueue(url);
        return false;
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _failedUrls = new();

    private bool IsLocalPage(Uri uri)
    {
        if (!uri.IsFile || uri.IsUnc || uri.Host.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return false;
        var path = Path.GetFullPath(uri.LocalPath);
        return File.Exists(path) && LocalPageFolders.Any(folder =>
            path.StartsWith(Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar, StringComparison.Ordinal));
    }

    /// <summary>The next page that could not be opened, from any thread's report; in the order they failed.</summary>
    public bool TryTakeFailedUrl(out string url) => _failedUrls.TryDequeue(out url!);

    private bool StartBrowser(Uri uri)
    {
        try
        {
            var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            if (OperatingSystem.IsWindows()) { psi.FileName = "explorer.exe"; }
            else if (OperatingSystem.IsMacOS()) { psi.FileName = "open"; }
            else { psi.FileName = "xdg-open"; }
            psi.ArgumentList.Add(uri.AbsoluteUri);
            var process = Process.Start(psi);
            if (process is null) return false;
            // xdg-open finds no browser only after it started: its exit code tells, on a pool thread
            string url = uri.AbsoluteUri;
            _ = process.WaitForExitAsync().ContinueWith(_ =>
            {
                // explorer.exe reports 1 even when it opened the page
                if (!OperatingSystem.IsWindows() && process.ExitCode != 0)
                {
                    Log.Warning("The browser could not open " + url + " (exit code " + process.ExitCode + ")");
                    _failedUrls.Enqueue(url);
                }
                process.Dispose();
            }, TaskScheduler.Default);
            return true;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Could not open the browser: " + ex.Message);
            return false;
        }
    }

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _droppedFiles = new();

    /// <summary>The host reports files dropped on the window; the game takes them in its frame.</summary>
    public void DropFiles(IEnumerable<string> paths)
    {
        foreach (var p in paths) _droppedFiles.Enqueue(p);
    }

    /// <summary>The next file dropped on the window, in the order they were dropped.</summary>
    public bool TryTakeDroppedFile(out string path) => _droppedFiles.TryDequeue(out path!);

    /// <summary>
    /// Set while a monkey plays: a quit the game asks for is counted instead, so that a long soak is not ended
    /// by a random click on "Quit".
    /// </summary>
    public bool HoldQuits { get; set; }
    public int QuitsHeld { get; private set; }

    public void Quit()
    {
        if (!HoldQuits) QuitRequested = true;
        else
        {
            QuitsHeld++;
            Log.Info("quit held: automation plays on");
        }
    }

    public static SystemLanguage DetectLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LANGUAGE") ?? Environment.GetEnvironmentVariable("LC_ALL")
            ?? Environment.GetEnvironmentVariable("LANG") ?? System.Globalization.CultureInfo.CurrentUICulture.Name;
        return FromLocale(lang);
    }

    public static SystemLanguage FromLocale(string? locale)
    {
        var l = (locale ?? "").Replace('-', '_').ToLowerInvariant();
        if (l.StartsWith("zh", StringComparison.Ordinal))
            return l.Contains("tw") || l.Contains("hk") || l.Contains("mo") || l.Contains("hant") ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified;
        if (l.StartsWith("ja", StringComparison.Ordinal)) return SystemLanguage.Japanese;
        if (l.StartsWith("ko", StringComparison.Ordinal)) return SystemLanguage.Korean;
        if (l.StartsWith("fr", StringComparison.Ordinal)) return SystemLanguage.French;
        if (l.StartsWith("de", StringComparison.Ordinal)) return SystemLanguage.German;
        if (l.StartsWith("es", StringComparison.Ordinal)) return SystemLanguage.Spanish;
        if (l.StartsWith("ru", StringComparison.Ordinal)) return SystemLanguage.Russian;
        if (l.StartsWith("pt", StringComparison.Ordinal)) return SystemLanguage.Portuguese;
        if (l.StartsWith("it", StringComparison.Ordinal)) return SystemLanguage.Italian;
        return SystemLanguage.English;
    }

    private static RuntimePlatform DetectPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.WindowsPlayer
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;
}
