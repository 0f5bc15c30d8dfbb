using System.Runtime.InteropServices;

namespace Tessel3.Platform;

/// <summary>Where the game keeps its files, and the device identifier.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TESSEL3_DATA_DIR";

    /// <summary>True when the option or the environment variable names the folder, rather than the user's default.</summary>
    public static bool IsChosen(string? option) =>
        !string.IsNullOrWhiteSpace(option) || !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(EnvironmentVariable));

    /// <summary>The option, else the environment variable, else the system's own place for an application's files.</summary>
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // without DoNotVerify a home that does not exist yet (a fresh account) comes back empty, and the folder relative
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!Path.IsPathRooted(home)) home = Path.GetTempPath();
        return SystemDefault(CurrentSystem, Environment.GetEnvironmentVariable, home,
            OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify) : "");
    }

    private static OSPlatform CurrentSystem =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>
    /// Each system's convention: %APPDATA%\Tessel3 on Windows, ~/Library/Application Support/Tessel3 on macOS,
    /// $XDG_DATA_HOME/tessel3 elsewhere, where a relative XDG_DATA_HOME is ignored (the XDG rule), since it would
    /// make the folder follow the working folder and a start from elsewhere look like a first start.
    /// </summary>
    public static string SystemDefault(OSPlatform system, Func<string, string?> environment, string home, string windowsAppData)
    {
        if (system == OSPlatform.Windows)
            return Path.Combine(windowsAppData.Length > 0 ? windowsAppData : Path.Combine(home, "AppData", "Roaming"), "Tessel3");
        if (system == OSPlatform.OSX) return Path.Combine(home, "Library", "Application Support", "Tessel3");
        var xdg = environment("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "tessel3");
    }

    /// <summary>Linux's limits: a whole path of 4096 bytes, one name of 255. The game's own file names need room too.</summary>
    public const int MaxPathBytes = 4096 - 128;
    public const int MaxNameBytes = 255;

    /// <summary>
    /// Makes the folder when it is missing and checks that the game can keep its files there: null when it can,
    /// else why not, in a few words. Asked once at start-up, so a wrong folder stops the game with one line
    /// instead of failing in the middle of a save.
    /// </summary>
    public static string? Prepare(string folder)
    {
        int bytes = System.Text.Encoding.UTF8.GetByteCount(folder);
        if (bytes > MaxPathBytes) return $"its name is too long ({bytes} bytes, at most {MaxPathBytes})";
        var longest = folder.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar).MaxBy(System.Text.Encoding.UTF8.GetByteCount) ?? "";
        if (System.Text.Encoding.UTF8.GetByteCount(longest) > MaxNameBytes)
            return $"a name in it is too long ({System.Text.Encoding.UTF8.GetByteCount(longest)} bytes, at most {MaxNameBytes})";
        try
        {
            if (!Directory.Exists(folder))
            {
                if (new FileInfo(folder).LinkTarget is not null) return "it is a link that leads to no folder";
                if (File.Exists(folder)) return "it is not a folder";
                // the nearest part of the path that exists must be a folder to make the rest in
                for (var up = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
                {
                    if (Directory.Exists(up)) break;
                    if (File.Exists(up)) return $"\"{up}\" is not a folder";
                }
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "it cannot be made: " + ex.Message;
        }
        var probe = Path.Combine(folder, ".tessel3-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "files cannot be written in it: " + ex.Message;
        }
    }

    /// <summary>A folder's name for a one-line message: very long names are cut in the middle.</summary>
    public static string Shorten(string folder, int max = 120) =>
        folder.Length <= max ? folder : $"{folder[..(max - 40)]}…{folder[^30..]} ({folder.Length} characters)";

    /// <summary>The system's machine id where there is one, else an id made once and kept in the data folder.</summary>
    public static string DeviceId(string dataFolder, string machineIdFile = "/etc/machine-id")
    {
        try
        {
            if (File.Exists(machineIdFile))
            {
                var first = File.ReadLines(machineIdFile).FirstOrDefault();
                if (!string.IsNullOrEmpty(first)) return first;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        var kept = Path.Combine(dataFolder, "device-id");
        try
        {
            // an id is a few dozen bytes; anything else at the name is replaced by a fresh id
            if (RegularFile.Read(kept, out var bytes, out _, maxBytes: 4096) == FileReadOutcome.Read)
            {
                var id = System.Text.Encoding.UTF8.GetString(bytes).Trim();
                if (id.Length > 0) return id;
            }
            var fresh = Guid.NewGuid().ToString("N");
            AtomicFile.WriteAllText(kept, fresh);
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Device id could not be kept: " + ex.Message);
            return "tessel3-device";
        }
    }
}
