using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The player's made levels: one file a level, in the game's level format, in a folder of the data folder.
/// Nothing is written that the game's parse would not play, every write is atomic, and every name is cleaned
/// first, so no name reaches outside the folder. Failures come back as one line to show.
/// </summary>
public sealed class MyLevels
{
    public const string FolderName = "my-levels";
    /// <summary>More files than this are not listed (a folder filled by hand must not slow the list down).</summary>
    public const int MaxListed = 200;

    public MyLevels(string dataFolder) => Folder = Path.Combine(Path.GetFullPath(dataFolder), FolderName);

    public string Folder { get; }

    /// <summary>One file of the folder: its level, or why it cannot be played.</summary>
    public sealed record Entry(string Name, MadeLevel? Level, string? Problem);

    public List<Entry> List()
    {
        var entries = new List<Entry>();
        if (!Directory.Exists(Folder)) return entries;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(Folder, "*" + LevelName.Extension)
                .Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase).Take(MaxListed).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"my levels: the folder \"{Folder}\" cannot be read: {ex.Message}");
            return entries;
        }
        foreach (var file in files)
        {
            var level = MadeLevelReader.ReadFile(file, out var problem);
            entries.Add(new Entry(level?.Name ?? LevelName.FromFileName(Path.GetFileName(file)), level, problem));
        }
        return entries;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The level by its name; null with the reason when it is missing or cannot be played.</summary>
    public MadeLevel? Open(string name, out string? problem) => MadeLevelReader.ReadFile(PathOf(name), out problem);

    /// <summary>Writes the level under its cleaned name, replacing a level of that name; null when saved, else why not.</summary>
    public string? Save(string name, string text)
    {
        if (MadeLevelReader.Check(text) is { } problem) return "the level cannot be saved: " + problem;
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllText(PathOf(name), text);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the level could not be written to \"{Folder}\": {ex.Message}";
        }
    }

    /// <summary>A name not yet taken: the cleaned name itself, else with " 2", " 3", ... after it.</summary>
    public string FreeName(string name)
    {
        string clean = LevelName.Clean(name);
        if (!Exists(clean)) return clean;
        for (int i = 2; ; i++)
        {
            string suffix = " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string candidate = LevelName.Clean(clean[..Math.Min(clean.Length, LevelName.MaxLength - suffix.Length)] + suffix);
            if (!Exists(candidate)) return candidate;
        }
    }

    /// <summary>Null when renamed; else why not (the new name taken, the file gone).</summary>
    public string? Rename(string from, string to)
    {
        string source = PathOf(from), target = PathOf(to);
        if (source == target) return null;
        if (File.Exists(target)) return $"a level named \"{LevelName.Clean(to)}\" is there already";
        try
        {
            File.Move(source, target, overwrite: false);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"\"{LevelName.Clean(from)}\" could not be renamed: {ex.Message}";
        }
    }

    public string? Delete(string name)
    {
        try
        {
            File.Delete(PathOf(name));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"\"{LevelName.Clean(name)}\" could not be deleted: {ex.Message}";
        }
    }

    /// <summary>The file of a name: always directly inside the folder.</summary>
    public string PathOf(string name)
    {
        var path = Path.GetFullPath(Path.Combine(Folder, LevelName.FileName(name)));
        // the cleaned name has no separator and no leading dot; checked again where the path is made
        if (Path.GetDirectoryName(path) != Folder) throw new InvalidOperationException($"the name \"{name}\" leaves the levels folder");
        return path;
    }
}
