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

    /// <summary>
    /// One file of the folder: its level, or why it cannot be played. A file put there by hand may have a name that
    /// cleans to another file's (a device name, a long one), so the entry keeps its own file's name.
    /// </summary>
    public sealed record Entry(string Name, string FileName, MadeLevel? Level, string? Problem);

    /// <summary>Every level of the folder, read: a long wait for a full folder, so the list reads its rows as it shows them.</summary>
    public List<Entry> List() => FileNames().Select(Read).ToList();

    /// <summary>
    /// The names of the folder's level files, in order, at most <see cref="MaxListed"/>; none of them is read, so
    /// this is quick however large the files are.
    /// </summary>
    public List<string> FileNames()
    {
        if (!Directory.Exists(Folder)) return new List<string>();
        try
        {
            return Directory.EnumerateFiles(Folder, "*" + LevelName.Extension).Select(f => Path.GetFileName(f))
                .Where(f => !f.StartsWith('.')).Order(StringComparer.OrdinalIgnoreCase).Take(MaxListed).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"my levels: the folder \"{Folder}\" cannot be read: {ex.Message}");
            return new List<string>();
        }
    }

    /// <summary>One file of the folder by its name (<see cref="FileNames"/>): its level, or why it cannot be played.</summary>
    public Entry Read(string fileName)
    {
        string file = FileOf(fileName);
        var level = MadeLevelReader.ReadFile(file, out var problem);
        // the row names the level already: its reason needs no path
        problem = problem?.Replace(LevelReader.Shown(file), LevelReader.Shown(fileName), StringComparison.Ordinal);
        return new Entry(level?.Name ?? LevelName.FromFileName(fileName), fileName, level, problem);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>The level by its name; null with the reason when it is missing or cannot be played.</summary>
    public MadeLevel? Open(string name, out string? problem) => OpenFile(LevelName.FileName(name), out problem);

    /// <summary>The level in a file of the folder, by the file's own name (<see cref="Entry.FileName"/>).</summary>
    public MadeLevel? OpenFile(string fileName, out string? problem) => MadeLevelReader.ReadFile(FileOf(fileName), out problem);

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

    /// <summary>The highest number <see cref="FreeName"/> tries after a taken name.</summary>
    public const int MaxNumbered = 999;

    /// <summary>
    /// A name not yet taken: the cleaned name itself, else with " 2", " 3", ... up to " <see cref="MaxNumbered"/>" after
    /// it; null, with why, when all of them are taken.
    /// </summary>
    public string? FreeName(string name, out string? problem)
    {
        problem = null;
        string clean = LevelName.Clean(name);
        if (!Exists(clean)) return clean;
        for (int i = 2; i <= MaxNumbered; i++)
        {
            string candidate = Numbered(clean, i);
            if (!Exists(candidate)) return candidate;
        }
        problem = $"no name is free: \"{clean}\" and \"{Numbered(clean, 2)}\" to \"{Numbered(clean, MaxNumbered)}\" are all taken";
        return null;
    }

    // a long name gives way to its number, so the number always shows
    private static string Numbered(string clean, int i)
    {
        string suffix = " " + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return LevelName.Clean(clean[..Math.Min(clean.Length, LevelName.MaxLength - suffix.Length)] + suffix);
    }

    /// <summary>Null when renamed; else why not (the new name taken, the file gone).</summary>
    public string? Rename(string from, string to) => RenameFile(LevelName.FileName(from), to);

    /// <summary>Renames the file of that name (<see cref="Entry.FileName"/>) to a cleaned name; null when renamed, else why not.</summary>
    public string? RenameFile(string fileName, string to)
    {
        string source = FileOf(fileName), target = PathOf(to);
        string from = LevelName.FromFileName(fileName);
        if (source == target) return null;
        // where case does not count, the target of a change of case is the level itself; the move says if another one is there
        if (File.Exists(target) && !string.Equals(source, target, StringComparison.OrdinalIgnoreCase))
            return $"a level named \"{LevelName.Clean(to)}\" is there already";
        try
        {
            File.Move(source, target, overwrite: false);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"\"{from}\" could not be renamed: {ex.Message}";
        }
    }

    public string? Delete(string name) => DeleteFile(LevelName.FileName(name));

    /// <summary>Deletes the file of that name (<see cref="Entry.FileName"/>); null when it is gone, else why not.</summary>
    public string? DeleteFile(string fileName)
    {
        string path = FileOf(fileName);
        // File.Delete says nothing of a file that is not there (gone meanwhile, or a name the system spells in bytes
        // that are no text), and the row would stay
        if (!File.Exists(path) && new FileInfo(path).LinkTarget is null)
            return $"\"{LevelName.FromFileName(fileName)}\" could not be deleted: there is no such file in \"{Folder}\"";
        try
        {
            File.Delete(path);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"\"{LevelName.FromFileName(fileName)}\" could not be deleted: {ex.Message}";
        }
    }

    /// <summary>The file of a name: always directly inside the folder.</summary>
    public string PathOf(string name) => FileOf(LevelName.FileName(name));

    /// <summary>A file directly inside the folder, by its file name; a name that would reach elsewhere is refused.</summary>
    private string FileOf(string fileName)
    {
        var path = Path.GetFullPath(Path.Combine(Folder, fileName));
        // a cleaned name has no separator and no leading dot, a listed one came from the folder; checked again here
        if (Path.GetDirectoryName(path) != Folder || Path.GetFileName(path) != fileName)
            throw new InvalidOperationException($"the name \"{ControlText.Shorten(fileName)}\" leaves the levels folder");
        return path;
    }
}
