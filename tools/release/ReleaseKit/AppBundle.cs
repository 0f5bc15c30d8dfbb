/*
 * Assembles a macOS application folder from published files. Make copies them, writes the icon,
 * then has MinimumMacos scan the copy, and passes the version found through Entries into
 * Info.plist. The copy therefore has to come before the scan, and the property list comes last.
 */
namespace ReleaseKit;

/// <summary>Turns a macOS publish folder into "Tessel 3.app": the program in Contents/MacOS, the icon in Contents/Resources.</summary>
public static class AppBundle
{
    public const string Name = "Tessel 3";
    public const string Identifier = "org.tessel3.Tessel3";
    /// <summary>
    /// Must equal the file name of the published program, because macOS starts the file in
    /// Contents/MacOS that CFBundleExecutable names.
    /// </summary>
    public const string Executable = "Tessel3";
    public const string IconFile = "Tessel3.icns";

    public static void Make(string publishDir, string appDir, string version, byte[] icns)
    {
        var macos = Path.Combine(appDir, "Contents", "MacOS");
        var resources = Path.Combine(appDir, "Contents", "Resources");
        Directory.CreateDirectory(resources);
        Directory.CreateDirectory(Path.GetDirectoryName(macos)!);
        // the game finds data/ and resources/ beside its executable, so the whole publish goes into MacOS/
        CopyTree(publishDir, macos);
        File.WriteAllBytes(Path.Combine(resources, IconFile), icns);
        // Stops before Info.plist is written when no version is found, since the minimum system
        // entry could not be filled.
        var minimum = MinimumMacos(macos) ?? throw new InvalidDataException("no Mach-O file in the bundle names a macOS version");
        File.WriteAllText(Path.Combine(appDir, "Contents", "Info.plist"), InfoPlist.Write(Entries(version, minimum)));
    }

    /// <summary>
    /// The minimum is written with three parts only if the third is above zero: 11.0 stays "11.0",
    /// while 10.15.4 keeps all three. An absent third part is -1 in Version, and asking for three
    /// would throw.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, string>> Entries(string version, Version minimum)
    {
        var number = NumericPart(version);
        return new Dictionary<string, string>
        {
            ["CFBundleDevelopmentRegion"] = "en",
            ["CFBundleDisplayName"] = Name,
            ["CFBundleExecutable"] = Executable,
            ["CFBundleIconFile"] = IconFile,
            ["CFBundleIdentifier"] = Identifier,
            ["CFBundleInfoDictionaryVersion"] = "6.0",
            ["CFBundleName"] = Name,
            ["CFBundlePackageType"] = "APPL",
            ["CFBundleShortVersionString"] = number,
            ["CFBundleVersion"] = number,
            ["LSApplicationCategoryType"] = "public.app-category.puzzle-games",
            ["LSMinimumSystemVersion"] = minimum.ToString(minimum.Build > 0 ? 3 : 2),
        };
    }

    /// <summary>The newest macOS that any Mach-O file in the folder asks for: the bundle runs on no older one.</summary>
    public static Version? MinimumMacos(string folder)
    {
        Version? newest = null;
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var head = new byte[4];
            // Reads four bytes first, so that data files are not loaded whole just to be rejected;
            // shorter files are skipped.
            using (var s = File.OpenRead(file)) if (s.Read(head) < 4 || !MachOFile.IsMachO(head)) continue;
            // One file can yield several slices, and each one's minimum counts towards the newest.
            foreach (var slice in MachOFile.Read(File.ReadAllBytes(file)))
                if (slice.MinimumMacos is { } v && (newest is null || v > newest)) newest = v;
        }
        return newest;
    }

    /// <summary>"1.2.3" of "1.2.3-beta.1": macOS wants numbers alone.</summary>
    public static string NumericPart(string version) => version.Split('-', '+')[0];

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first so that each file has a place to land; empty ones are kept too.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Does not overwrite: a file left in the target from an earlier run makes this throw,
            // so appDir should start out fresh.
            File.Copy(file, target);
            // Carries over the executable bit, without which the program could not be started.
            // Unix file modes are not supported on Windows.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
        }
    }
}
