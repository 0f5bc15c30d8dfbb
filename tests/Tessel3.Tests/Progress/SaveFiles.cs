using System.Runtime.InteropServices;
using System.Text;
using Tessel3.Platform;

namespace Tessel3.Tests.Progress;

/// <summary>Writes and reads save files the long way, independent of the store, for tests.</summary>
public static class SaveFiles
{
    public const string DeviceId = "headless-test-device";
    public const string FreshRecord = "{\"level\":1,\"coin\":0,\"chapter\":1,\"stars\":[0],\"undo\":1,\"shuffle\":1,\"hint\":1}";

    public static byte[] Xor(byte[] data, string id)
    {
        var key = Encoding.UTF8.GetBytes(id);
        var result = new byte[data.Length];
        for (int i = 0; i < data.Length; i++) result[i] = (byte)(data[i] ^ key[i % key.Length]);
        return result;
    }

    public static byte[] Scramble(string text, string id = DeviceId) => Xor(Encoding.UTF8.GetBytes(text), id);

    public static string Unscramble(string path, string id = DeviceId) => Encoding.UTF8.GetString(Xor(File.ReadAllBytes(path), id));

    /// <summary>The file text for a record text, as the store writes it.</summary>
    public static string FileText(string recordJson) =>
        "{\"_keys\":[\"gamedata\"],\"_values\":[\"" + recordJson.Replace("\"", "\\\"") + "\"]}";

    public static string Record(int level, int coin, int chapter = 1, int undo = 1, int shuffle = 1, int hint = 1) =>
        $"{{\"level\":{level},\"coin\":{coin},\"chapter\":{chapter},\"stars\":[0],\"undo\":{undo},\"shuffle\":{shuffle},\"hint\":{hint}}}";

    public static void WriteSave(string folder, string fileName, string text, string id = DeviceId) =>
        File.WriteAllBytes(Path.Combine(folder, fileName), Scramble(text, id));

    /// <summary>A host over the folder with the player record registered, as start-up does.</summary>
    public static HeadlessHost Start(string folder, string id = DeviceId, bool failOnError = true)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataFolder = folder, DeviceId = id, FailOnError = failOnError });
        GamePlayerData.I.RegisterSaveData();
        return host;
    }

    public static string RecordJson() => JsonText.Serialize(GamePlayerData.I.mPlayerData);

    /// <summary>A named pipe: opening it for reading blocks until a writer comes.</summary>
    public static void MakeFifo(string path) => Assert.Equal(0, mkfifo(path, 0x180));

    [DllImport("libc", SetLastError = true, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPStr)] string path, uint mode);

    public static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tessel3-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }
}

/// <summary>A temporary data folder removed at the end of the test.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = SaveFiles.NewFolder();
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
