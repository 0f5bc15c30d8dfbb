using System.Text;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Keeps the registered data blocks between runs: one file per group, a name-to-JSON-text dictionary
/// XOR-ed with the device identifier, with the previous file kept as a backup.
/// </summary>
public class GameDataCtrl : Singleton<GameDataCtrl>
{
    public const string SaveName_qz = "qazwsx";
    public const string SaveName_kx = "wsxqaz";
    private const string BackupPrefix = "_";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public SaveGameDictionary mMandatory = new();
    public SaveGameDictionary mOptional = new();

    public void RegisterMandatoryData(string name, IPlayerData data) => mMandatory[name] = data;
    public void RegisterOptionalData(string name, IPlayerData data) => mOptional[name] = data;

    public void Save(bool mandatory, bool optional, bool hasBackup)
    {
        if (mandatory) SaveGroup(mMandatory, SaveName_qz, hasBackup);
        if (optional) SaveGroup(mOptional, SaveName_kx, hasBackup);
    }

    private void SaveGroup(SaveGameDictionary group, string fileName, bool hasBackup)
    {
        try
        {
            if (!group.Any(p => p.Value.DataChanged)) return;
            var dict = new LoadGameDictionary();
            foreach (var (name, block) in group)
            {
                var data = block.GetData();
                dict[name] = JsonText.Serialize(data, data.GetType());
                block.DataChanged = false;
            }
            if (group.Count > 0 && !SaveToFile(fileName, Encoding.UTF8.GetBytes(JsonText.Serialize(dict)), hasBackup))
            {
                // nothing reached the disk: keep the blocks marked, so the next save tries again
                foreach (var block in group.Values) block.DataChanged = true;
            }
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    public bool SaveToFile(string fileName, byte[] data, bool hasBackup)
    {
        try
        {
            var folder = TesselUtil.GetSavePath();
            Log.Info(" savepath: " + folder);
            var path = folder + fileName;
            if (hasBackup)
            {
                var backup = folder + BackupPrefix + fileName;
                if (File.Exists(backup)) File.Delete(backup);
                if (File.Exists(path)) File.Move(path, backup);
            }
            SimpleEncrypt(ref data);
            // Temp file, flush, move: a crash mid-write leaves no main file, never half of one, and the
            // load then falls back to the backup made just above.
            AtomicFile.WriteAllBytes(path, data);
            return true;
        }
        catch (Exception ex)
        {
            LogFailure(ex);
            return false;
        }
    }

    public void Load(bool mandatory, bool optional, bool notification)
    {
        if (mandatory) LoadGroup(mMandatory, SaveName_qz);
        if (optional) LoadGroup(mOptional, SaveName_kx);
        if (!notification) return;
        if (mandatory) foreach (var pair in mMandatory) pair.Value.OnDataLoadFinish();
        if (optional) foreach (var pair in mOptional) pair.Value.OnDataLoadFinish();
    }

    /// <summary>True when a file was read: the named one, or its backup when it does not exist.</summary>
    public bool LoadFromFile(string fileName, out byte[]? data, bool hasBackup) =>
        ReadFile(fileName, out data, out _);

    private static bool ReadFile(string fileName, out byte[]? data, out string? readPath)
    {
        data = null;
        readPath = null;
        try
        {
            var folder = TesselUtil.GetSavePath();
            var path = folder + fileName;
            if (!File.Exists(path))
            {
                path = folder + BackupPrefix + fileName;
                if (!File.Exists(path)) return false;
            }
            var bytes = File.ReadAllBytes(path);
            SimpleEncrypt(ref bytes);
            data = bytes;
            readPath = path;
            return true;
        }
        catch (Exception ex)
        {
            LogFailure(ex);
            data = null;
            return false;
        }
    }

    private static void LoadGroup(SaveGameDictionary group, string fileName)
    {
        if (group.Count == 0) return;
        var folder = TesselUtil.GetSavePath();
        var mainPath = folder + fileName;
        var backupName = BackupPrefix + fileName;
        var backupPath = folder + backupName;
        RemoveStaleTempFiles(folder, fileName);

        // The main file, or the backup when there is no main file.
        if (ReadFile(fileName, out var data, out var readPath))
        {
            if (TryApply(group, data!, out var why)) return;
            if (readPath != mainPath)
            {
                Log.Error($"Save file \"{fileName}\" is missing and its backup \"{backupName}\" is damaged ({why}); starting with blank data");
                GiveBlank(group);
                return;
            }
            // Read but not parsed: damaged, not a first run, so the backup may still hold the player.
            Log.Error($"Save file \"{fileName}\" is damaged ({why}); trying the backup \"{backupName}\"");
        }
        else if (!File.Exists(mainPath) && !File.Exists(backupPath))
        {
            GiveBlank(group); // first run
            return;
        }

        if (File.Exists(backupPath) && ReadFile(backupName, out var backup, out _))
        {
            if (TryApply(group, backup!, out var why))
            {
                Log.Error($"Restored the data of \"{fileName}\" from the backup \"{backupName}\"");
                return;
            }
            Log.Error($"Backup \"{backupName}\" is damaged too ({why}); starting with blank data");
        }
        else
        {
            Log.Error($"Save file \"{fileName}\" is unusable and there is no readable backup \"{backupName}\"; starting with blank data");
        }
        GiveBlank(group);
    }

    // A write cut short by a crash leaves its temp file behind; the main file and the backup are intact.
    private static void RemoveStaleTempFiles(string folder, string fileName)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var temp in Directory.GetFiles(folder, "." + fileName + ".*.tmp")) File.Delete(temp);
        }
        catch (Exception ex)
        {
            LogFailure(ex);
        }
    }

    private static void GiveBlank(SaveGameDictionary group)
    {
        foreach (var (name, block) in group)
        {
            try { block.SetData(""); }
            catch (Exception ex) { LogFailure(ex, $"Block \"{name}\": "); }
        }
    }

    /// <summary>
    /// Hands every block its text when the bytes make a dictionary that names a block of the group and every
    /// block accepts its text; false (with the reason) otherwise.
    /// </summary>
    private static bool TryApply(SaveGameDictionary group, byte[] data, out string why)
    {
        LoadGameDictionary dict;
        try
        {
            dict = JsonText.Deserialize<LoadGameDictionary>(StrictUtf8.GetString(data));
        }
        catch (Exception ex)
        {
            why = ex.Message;
            return false;
        }
        if (!group.Keys.Any(dict.ContainsKey))
        {
            why = "no data block in it";
            return false;
        }
        foreach (var (name, block) in group)
        {
            try
            {
                block.SetData(dict.TryGetValue(name, out var text) ? text ?? "" : "");
            }
            catch (Exception ex)
            {
                why = $"block \"{name}\": {ex.Message}";
                return false;
            }
        }
        why = "";
        return true;
    }

    /// <summary>XOR with the device identifier's UTF-8 bytes, repeated; the same call undoes it.</summary>
    public static void SimpleEncrypt(ref byte[] data)
    {
        var key = Encoding.UTF8.GetBytes(TesselUtil.GetUDID());
        if (key.Length == 0) return;
        for (int i = 0; i < data.Length; i++) data[i] ^= key[i % key.Length];
    }

    public static string StringToEncryptBase64(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        SimpleEncrypt(ref bytes);
        return Convert.ToBase64String(bytes);
    }

    public static string EncryptBase64ToString(string text)
    {
        try
        {
            var bytes = Convert.FromBase64String(text);
            SimpleEncrypt(ref bytes);
            return Encoding.UTF8.GetString(bytes);
        }
        catch (Exception ex)
        {
            LogFailure(ex);
            return "";
        }
    }

    public void DeleteAll()
    {
        DeleteSave(SaveName_qz);
        DeleteSave(SaveName_kx);
        mMandatory.Clear();
        mOptional.Clear();
    }

    public bool DeleteSave(string fileName)
    {
        try
        {
            var folder = TesselUtil.GetSavePath();
            if (File.Exists(folder + fileName)) File.Delete(folder + fileName);
            if (File.Exists(folder + BackupPrefix + fileName)) File.Delete(folder + BackupPrefix + fileName);
            return true;
        }
        catch (Exception ex)
        {
            LogFailure(ex);
            return false;
        }
    }

    // One error entry: the message on its first line, then the exception with its stack, as the engine logs a
    // failing callback.
    private static void LogFailure(Exception ex, string prefix = "") =>
        Log.Error(prefix + ex.Message + Environment.NewLine + ex);
}
