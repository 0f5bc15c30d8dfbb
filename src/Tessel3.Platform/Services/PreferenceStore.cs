using System.Globalization;
using System.Text.Json;

namespace Tessel3.Platform;

/// <summary>
/// Small settings (ints, floats, strings) kept in a file in the data folder, written atomically on every change.
/// A damaged file gives defaults and an error log line.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The store's file in the data folder.</summary>
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, JsonElement> _values = new();
    private readonly string? _file;

    public PreferenceStore(string? file)
    {
        _file = file;
        if (file is null) return;
        // A link, pipe or huge file at the name is not read: it is damaged, and the next save replaces it.
        var outcome = RegularFile.Read(file, out var bytes, out var problem);
        if (outcome == FileReadOutcome.Missing) return;
        try
        {
            if (outcome == FileReadOutcome.Refused) throw new IOException(problem);
            var json = bytes.AsSpan();
            if (json.StartsWith("\uFEFF"u8)) json = json[3..];
            var doc = JsonSerializer.Deserialize(json, PreferenceJson.Default.DictionaryStringJsonElement);
            if (doc is null) throw new JsonException("empty document");
            foreach (var (k, v) in doc) _values[k] = v.Clone();
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            Log.Error($"Preferences file '{file}' is damaged and was ignored: {ex.Message}");
            _values.Clear();
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// A number that is not a whole 32-bit value, such as 2.5, also gives the fallback; GetFloat in
    /// turn accepts a value stored by SetInt.
    /// </summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Int32));
    public void SetFloat(string key, float value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Single));
    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.String));

    public void DeleteKey(string key)
    {
        // An absent key causes no write.
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, JsonElement value)
    {
        _values[key] = value;
        Save();
    }

    // a full disk fails every change: one line when saving stops working, one when it works again
    private bool _failing;

    public void Save()
    {
        if (_file is null) return;
        try
        {
            AtomicFile.WriteAllText(_file, JsonSerializer.Serialize(_values, PreferenceJson.Default.DictionaryStringJsonElement));
            if (_failing) Log.Info($"Preferences are saved to '{_file}' again");
            _failing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failing) Log.Error($"Preferences could not be saved to '{_file}': {ex.Message}");
            _failing = true;
        }
    }

    public override string ToString() => string.Join(", ", _values.Select(kv => kv.Key + "=" + kv.Value.ToString()).ToArray());

    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
