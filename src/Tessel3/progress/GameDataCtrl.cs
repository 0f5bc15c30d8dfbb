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
    /// <summary>A save is a few kilobytes: anything larger is damage, refused without reading it all.</summary>
    public const int MaxSaveBytes = 1 << 20;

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

    /// <summary>Raised once per run, at the first save that did not reach the disk, with the save folder.</summary>
    public event Action<string>? SaveFailed;

    private bool _saveFailureReported;

    // Files whose main copy was refused at load while their backup held the data used: the next save must not
    // rotate the refused copy over that backup.
    private readonly HashSet<string> _keepBackup = new(StringComparer.Ordinal);

    public bool SaveToFile(string fileName, byte[] data, bool hasBackup)
    {
        var folder = TesselUtil.GetSavePath();
        var path = folder + fileName;
        try
        {
            Log.Info(" savepath: " + folder);
            if (hasBackup && !_keepBackup.Contains(fileName)) Rotate(path, folder + BackupPrefix + fileName);
            SimpleEncrypt(ref data);
            // Temp file, flush, move: a crash mid-write leaves the previous main file or, after the rotation above,
            // none, never half of one; the load then falls back to the backup.
            AtomicFile.WriteAllBytes(path, data);
            _keepBackup.Remove(fileName);
            return true;
        }
        catch (Exception ex)
        {
            LogFailure(ex, $"Save file \"{path}\" could not be written; the progress of this run is not kept: ");
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                SaveFailed?.Invoke(folder.TrimEnd('/'));
            }
            return false;
        }
    }

    /// <summary>
    /// The main file becomes the backup in one rename, so there is never a moment without either. Without a main
    /// file the backup stays. A link, or an empty entry (a pipe, a device, an empty file), at the main name is
    /// removed: it is never followed and never replaces the backup.
    /// </summary>
    private static void Rotate(string path, string backup)
    {
        var main = new FileInfo(path);
        if (main.LinkTarget is not null || (main.Exists && main.Length == 0)) File.Delete(path);
        else if (main.Exists) File.Move(path, backup, overwrite: true);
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
    public bool LoadFromFile(string fileName, out byte[]? data, bool hasBackup)
    {
        var folder = TesselUtil.GetSavePath();
        var outcome = ReadSave(folder + fileName, out data, out var problem);
        if (outcome == FileReadOutcome.Missing) outcome = ReadSave(folder + BackupPrefix + fileName, out data, out problem);
        if (outcome == FileReadOutcome.Refused) Log.Error($"Save file \"{fileName}\" cannot be read: {problem}");
        return outcome == FileReadOutcome.Read;
    }

    /// <summary>Only a regular file of at most 1 MB is read (a save is a few kilobytes); its bytes come back unscrambled.</summary>
    private static FileReadOutcome ReadSave(string path, out byte[]? data, out string problem)
    {
        var outcome = RegularFile.Read(path, out var bytes, out problem, MaxSaveBytes);
        data = null;
        if (outcome != FileReadOutcome.Read) return outcome;
        SimpleEncrypt(ref bytes);
        data = bytes;
        return outcome;
    }

    /// <summary>
    /// The main file, else the backup; a main file that is there but refused, unreadable or without usable data
    /// counts as damaged, so the backup is tried before anything is given up. A damaged file that holds data (a
    /// save scrambled under another machine's id after a reinstall, say) is moved aside once, out of the way of the
    /// backup rotation, so that nothing the player had is lost. Every outcome other than a good main file or a first
    /// run writes one error line with what was found, what is used and where a damaged file was kept.
    /// </summary>
    private void LoadGroup(SaveGameDictionary group, string fileName)
    {
        if (group.Count == 0) return;
        var folder = TesselUtil.GetSavePath();
        var backupName = BackupPrefix + fileName;
        RemoveStaleTempFiles(folder, fileName);
        _keepBackup.Remove(fileName);

        string? mainProblem = null;
        var main = ReadSave(folder + fileName, out var data, out var problem);
        if (main == FileReadOutcome.Read)
        {
            if (TryApply(group, data!, out var why))
            {
                Repair(group, fileName);
                return;
            }
            mainProblem = why;
        }
        else if (main == FileReadOutcome.Refused) mainProblem = problem;

        string? backupProblem = null;
        var backup = ReadSave(folder + backupName, out var backupData, out problem);
        if (backup == FileReadOutcome.Read)
        {
            if (TryApply(group, backupData!, out var why))
            {
                if (mainProblem is not null)
                {
                    var kept = SetAside(folder, fileName);
                    Log.Error($"Save file \"{fileName}\" is damaged ({mainProblem}); using its backup \"{backupName}\"{kept.Said}");
                    // a damaged main file still in place must not be rotated over the one good copy
                    if (!kept.Moved) _keepBackup.Add(fileName);
                }
                Repair(group, backupName);
                return;
            }
            backupProblem = why;
        }
        else if (backup == FileReadOutcome.Refused) backupProblem = problem;

        var mainKept = mainProblem is not null ? SetAside(folder, fileName).Said : "";
        var backupKept = backupProblem is not null ? SetAside(folder, backupName).Said : "";
        if (mainProblem is not null && backupProblem is not null)
            Log.Error($"Save file \"{fileName}\" is damaged ({mainProblem}) and its backup \"{backupName}\" is damaged too ({backupProblem}); starting with blank data{mainKept}{backupKept}");
        else if (mainProblem is not null)
            Log.Error($"Save file \"{fileName}\" is damaged ({mainProblem}) and there is no backup \"{backupName}\"; starting with blank data{mainKept}");
        else if (backupProblem is not null)
            Log.Error($"Save file \"{fileName}\" is missing and its backup \"{backupName}\" is damaged ({backupProblem}); starting with blank data{backupKept}");
        GiveBlank(group);
    }

    /// <summary>Names of damaged files moved aside: the file's name, this mark, the local date and time.</summary>
    public const string SetAsideMark = ".unreadable-";

    /// <summary>
    /// Moves a damaged save that holds bytes (a regular file, not a link, a pipe or an empty entry, which the
    /// rotation removes) to a name of its own beside it; what the load's line adds about it.
    /// </summary>
    private static (bool Moved, string Said) SetAside(string folder, string fileName)
    {
        var path = folder + fileName;
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null || info.Length == 0) return (false, "");
        try
        {
            var stem = path + SetAsideMark + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var aside = stem;
            for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
                aside = n <= 100 ? $"{stem}-{n}" : $"{stem}-{Guid.NewGuid():N}";
            File.Move(path, aside);
            return (true, $"; the damaged \"{fileName}\" is kept as \"{aside}\"");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (false, $"; the damaged \"{fileName}\" could not be moved aside: {ex.Message}");
        }
    }

    /// <summary>Lets the blocks mend values outside the game's range; one error line per block that had any.</summary>
    private static void Repair(SaveGameDictionary group, string usedFile)
    {
        foreach (var (name, block) in group)
        {
            if (block is not ICheckedData checkedBlock) continue;
            try
            {
                if (checkedBlock.RepairData() is { } what) Log.Error($"Save file \"{usedFile}\", block \"{name}\": {what}");
            }
            catch (Exception ex)
            {
                Log.Error($"Save file \"{usedFile}\", block \"{name}\" could not be checked: {ex.Message}");
            }
        }
    }

    // A write cut short by a crash leaves its temp file behind; the main file and the backup are intact.
    private static void RemoveStaleTempFiles(string folder, string fileName)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var temp in Directory.GetFiles(folder, AtomicFile.TempPattern(fileName))) File.Delete(temp);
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
    /// Hands every block its text when the bytes make a dictionary that names a block of the group, every block
    /// accepts its text and every checked block finds usable data in it; false (with the reason) otherwise.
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
                if (block is ICheckedData checkedBlock && !checkedBlock.HasUsableData(out var found))
                {
                    why = $"block \"{name}\": {found}";
                    return false;
                }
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
    public static void SimpleEncrypt(ref byte[] data) => Xor(data, TesselUtil.GetUDID());

    /// <summary>The save files and their backups, by name.</summary>
    public static IReadOnlyList<string> FileNames { get; } =
        new[] { SaveName_qz, SaveName_kx, BackupPrefix + SaveName_qz, BackupPrefix + SaveName_kx };

    /// <summary>A save file scrambled with one device identifier, scrambled with another instead.</summary>
    public static byte[] Rekey(byte[] data, string fromDevice, string toDevice)
    {
        var copy = (byte[])data.Clone();
        Xor(copy, fromDevice);
        Xor(copy, toDevice);
        return copy;
    }

    private static void Xor(byte[] data, string device)
    {
        var key = Encoding.UTF8.GetBytes(device);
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
