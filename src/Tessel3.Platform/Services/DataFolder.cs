namespace Tessel3.Platform;

/// <summary>Where the game keeps its files, and the device identifier.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "TESSEL3_DATA_DIR";

    /// <summary>The option, else the environment variable, else the user's data directory (XDG on Linux).</summary>
    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "tessel3");
    }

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
