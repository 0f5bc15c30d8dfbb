using System.Globalization;

namespace Tessel3.Platform;

/// <summary>
/// Resources by path: registered templates, and files under the resource folders
/// (PNG pictures, WAV/OGG clips, text). A missing resource gives null. Loaded resources are cached,
/// so the same path always gives the same object.
/// </summary>
public sealed class ResourceStore
{
    private readonly List<string> _roots = new();
    private readonly Dictionary<string, Template> _templates = new();
    private readonly Dictionary<string, object?> _cache = new();
    private readonly Dictionary<string, (int, int, int, int)> _borders = new();
    private readonly HashSet<string> _borderFilesRead = new();

    public ResourceStore(params string[] roots) => _roots.AddRange(roots);

    /// <summary>Pixels per world unit for pictures loaded from files.</summary>
    public float PixelsPerUnit { get; set; } = 100f;
    public IReadOnlyList<string> Roots => _roots;

    public void AddRoot(string folder) => _roots.Add(folder);

    public void Register(string path, Template template) => _templates[path] = template;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    public Template? LoadTemplate(string path) => _templates.GetValueOrDefault(path);

    public Sprite? LoadSprite(string path) => Cached("sprite:" + path, () =>
    {
        var file = Locate(path, ".png");
        if (file is null || !PngHeader.TryRead(file, out int w, out int h)) return null;
        var sprite = new Sprite(Path.GetFileName(path), w, h, PixelsPerUnit, file);
        if (BorderFor(file) is { } b) sprite.Border = b;
        return sprite;
    }) as Sprite;

    /// <summary>
    /// A generated picture for a path whose own picture is missing or damaged: a plain coloured face numbered
    /// <paramref name="number"/>, of the given size in pixels, kept as a PNG file so every host can draw it.
    /// The same path always gives the same stand-in.
    /// </summary>
    public Sprite StandInSprite(string path, int number, int width, int height) => (Sprite)Cached("stand-in:" + path, () =>
    {
        var file = StandInPicture.WriteFile(path, width, height, number);
        return new Sprite(Path.GetFileName(path), width, height, PixelsPerUnit, file);
    })!;

    /// <summary>The file that a path with this extension names under the first root that has it, or null.</summary>
    public string? FindFile(string path, string extension) => Locate(path, extension);

    public AudioClip? LoadAudio(string path) => Cached("audio:" + path, () =>
    {
        var file = Locate(path, ".wav") ?? Locate(path, ".ogg");
        if (file is null) return null;
        if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return new AudioClip(Path.GetFileName(path), file, 0f);
        if (WavHeader.TryRead(file, out float length, out var problem)) return new AudioClip(Path.GetFileName(path), file, length);
        Log.Error($"Sound file '{file}' is damaged ({problem}); it plays as silence");
        return new AudioClip(Path.GetFileName(path), file, AudioClip.SilentLength) { Silent = true };
    }) as AudioClip;

    public TextAsset? LoadText(string path) => Cached("text:" + path, () =>
    {
        var file = Locate(path, "") ?? Locate(path, ".txt") ?? Locate(path, ".json");
        if (file is null) return null;
        try { return new TextAsset(Path.GetFileName(path), File.ReadAllText(file)); }
        catch (IOException ex)
        {
            Log.Error($"Could not read '{file}': {ex.Message}");
            return null;
        }
    }) as TextAsset;

    /// <summary>Every file of a folder with an extension, in ordinal order of the names.</summary>
    public List<string> ListFiles(string folder, string extension)
    {
        var list = new List<string>();
        foreach (var root in _roots)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            list.AddRange(Directory.GetFiles(dir, "*" + extension));
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private object? Cached(string key, Func<object?> load)
    {
        if (_cache.TryGetValue(key, out var hit)) return hit;
        var value = load();
        _cache[key] = value;
        return value;
    }

    private string? Locate(string path, string extension)
    {
        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var root in _roots)
        {
            var file = Path.Combine(root, path + extension);
            if (File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>Nine-slice borders come from a "slices.txt" beside the pictures: "name left bottom right top".</summary>
    private (int, int, int, int)? BorderFor(string file)
    {
        var dir = Path.GetDirectoryName(file)!;
        if (_borderFilesRead.Add(dir))
        {
            var list = Path.Combine(dir, "slices.txt");
            if (File.Exists(list))
            {
                foreach (var line in File.ReadAllLines(list))
                {
                    var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length != 5 || parts[0].StartsWith('#')) continue;
                    if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int l)
                        || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b)
                        || !int.TryParse(parts[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r)
                        || !int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t)) continue;
                    var name = Path.GetFileNameWithoutExtension(parts[0]);
                    _borders[Path.Combine(dir, name)] = (l, b, r, t);
                }
            }
        }
        return _borders.TryGetValue(Path.Combine(dir, Path.GetFileNameWithoutExtension(file)), out var v) ? v : null;
    }
}
