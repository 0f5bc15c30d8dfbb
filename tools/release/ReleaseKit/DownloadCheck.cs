/*
 * Judges an unpacked Linux, Windows or macOS release folder by reading its files, without starting
 * anything in it. Linux, Windows and MacOS are the entry points: each creates one problems list,
 * passes it to the private helpers, which append to it, and returns it, so an empty list means
 * nothing was found. The formats are taken apart by ElfFile, PeFile, MachOFile, InfoPlist and
 * IconFiles, while AppBundle supplies the expected names and the numeric version. Steps wrapped in
 * Guard turn a failed read or parse into an entry of that list. Nothing is kept between calls.
 */
namespace ReleaseKit;

/// <summary>
/// Static checks of an unpacked download, for the platforms that cannot be run here: the executable's and
/// raylib's format and processor, the Windows program's subsystem, icon and version, the bundle's Info.plist,
/// no other platform's native code, and data/ and resources/ exactly as in the source. Each returns what is wrong.
/// </summary>
public static class DownloadCheck
{
    /// <summary>
    /// Each of these sizes must be in the executable's icon group. Further sizes there, such as the
    /// 24, 64 and 128 that IconFiles.Ico also writes, are not reported.
    /// </summary>
    private static readonly int[] WindowsIconSizes = { 16, 32, 48, 256 };
    private static readonly string[] VersionKeys = { "ProductVersion", "FileVersion" };

    /// <summary>
    /// dir is the unpacked download and source the tree whose data/ and resources/ it must match.
    /// The problems come back in the order of the checks.
    /// </summary>
    public static List<string> Linux(string dir, string source)
    {
        var problems = new List<string>();
        foreach (var name in new[] { "Tessel3", "libraylib.so" })
        {
            // A missing file gives ReadHead's empty array, which ElfFile.Read answers with null,
            // so it is listed as missing and then also as not being an x86-64 ELF file.
            var elf = ElfFile.Read(ReadHead(dir, name, problems));
            if (elf is not { Is64Bit: true, Machine: ElfFile.MachineX64 }) problems.Add($"{name} is not a 64-bit x86-64 ELF file");
        }
        foreach (var name in new[] { "Tessel3", "install.sh" }) RequireExecutable(dir, name, problems);
        foreach (var name in new[] { "tessel3.desktop", "tessel3.png" })
            if (!File.Exists(Path.Combine(dir, name))) problems.Add($"{name} is missing");
        // ELF files belong in this download, so only Mach-O counts as foreign here.
        ForeignNative(dir, elf: false, machO: true, problems);
        SameContent(dir, source, problems);
        return problems;
    }

    /// <summary>
    /// version is the full release version; its numeric part is compared with the fixed file
    /// version and the FileVersion string, the full text with ProductVersion.
    /// </summary>
    public static List<string> Windows(string dir, string version, string source)
    {
        var problems = new List<string>();
        // The whole executable is one guarded step: when PeFile.Read, IconSizes or VersionInfo
        // throws, the rest of this block is skipped and one entry gives the cause, while problems
        // found before the throw stay in the list.
        Guard(problems, "Tessel3.exe", () =>
        {
            var exe = PeFile.Read(File.ReadAllBytes(Path.Combine(dir, "Tessel3.exe")));
            if (exe.Machine != PeFile.MachineX64 || !exe.Is64Bit) problems.Add($"Tessel3.exe is for machine 0x{exe.Machine:x}, not x64");
            if (exe.Subsystem != PeFile.SubsystemGui) problems.Add($"Tessel3.exe has subsystem {exe.Subsystem}, not the GUI one (a console window would open)");
            var sizes = exe.IconSizes();
            foreach (var size in WindowsIconSizes)
                if (!sizes.Contains(size)) problems.Add($"Tessel3.exe's icon has no {size}x{size} picture");
            var (fileVersion, strings) = exe.VersionInfo();
            var number = new Version(AppBundle.NumericPart(version));
            if (fileVersion.ToString(3) != number.ToString(3)) problems.Add($"Tessel3.exe's file version is {fileVersion}, not {number}");
            foreach (var key in VersionKeys)
                if (!strings.TryGetValue(key, out var text) || !text.StartsWith(key == "FileVersion" ? number.ToString(3) : version, StringComparison.Ordinal))
                    problems.Add($"Tessel3.exe's {key} is '{text}', not {version}");
            if (strings.GetValueOrDefault("ProductName") != AppBundle.Name) problems.Add($"Tessel3.exe's ProductName is '{strings.GetValueOrDefault("ProductName")}'");
        });
        // A guard of its own, so that an unreadable executable does not hide a problem with the
        // library.
        Guard(problems, "raylib.dll", () =>
        {
            var raylib = PeFile.Read(File.ReadAllBytes(Path.Combine(dir, "raylib.dll")));
            if (raylib.Machine != PeFile.MachineX64) problems.Add($"raylib.dll is for machine 0x{raylib.Machine:x}, not x64");
        });
        if (File.Exists(Path.Combine(dir, "tessel3.desktop"))) problems.Add("the Linux menu entry is in the Windows download");
        ForeignNative(dir, elf: true, machO: true, problems);
        SameContent(dir, source, problems);
        return problems;
    }

    /// <summary>
    /// app is the bundle's folder, and cpu is one of MachOFile's processor constants. The program,
    /// its libraries, data/ and resources/ are all looked up in Contents/MacOS.
    /// </summary>
    public static List<string> MacOS(string app, string version, int cpu, string source)
    {
        var problems = new List<string>();
        var macos = Path.Combine(app, "Contents", "MacOS");
        // Starts empty so that the comparisons below still run when Info.plist cannot be read;
        // each expected key is then reported as well.
        Dictionary<string, string> plist = new();
        Guard(problems, "Info.plist", () => plist = InfoPlist.Read(File.ReadAllText(Path.Combine(app, "Contents", "Info.plist"))));
        var number = AppBundle.NumericPart(version);
        foreach (var (key, want) in new Dictionary<string, string>
        {
            ["CFBundleIdentifier"] = AppBundle.Identifier, ["CFBundleName"] = AppBundle.Name, ["CFBundlePackageType"] = "APPL",
            ["CFBundleExecutable"] = AppBundle.Executable, ["CFBundleIconFile"] = AppBundle.IconFile,
            ["CFBundleShortVersionString"] = number, ["CFBundleVersion"] = number,
        })
            if (plist.GetValueOrDefault(key) != want) problems.Add($"Info.plist's {key} is '{plist.GetValueOrDefault(key)}', not '{want}'");
        Guard(problems, "LSMinimumSystemVersion", () =>
        {
            var needed = AppBundle.MinimumMacos(macos);
            // Version.TryParse leaves Build at -1 for a two-part text, and 11.0 would then sort
            // below 11.0.0. Raising Build to 0 makes the two equal. A text without a dot does not
            // parse and is reported, and so is a bundle for which no needed version was found.
            if (!Version.TryParse(plist.GetValueOrDefault("LSMinimumSystemVersion"), out var stated) || needed is null || new Version(stated.Major, stated.Minor, Math.Max(0, stated.Build)) < needed)
                problems.Add($"Info.plist's LSMinimumSystemVersion is '{plist.GetValueOrDefault("LSMinimumSystemVersion")}' while the bundle's code needs macOS {needed}");
        });
        Guard(problems, "the icon", () =>
        {
            var types = IconFiles.ReadIcns(File.ReadAllBytes(Path.Combine(app, "Contents", "Resources", AppBundle.IconFile)));
            // Entries are matched by the size read from their PNG header, not by their icns type;
            // an entry that is not a PNG has a null size and matches neither.
            if (!types.Any(t => t.Png == (256, 256)) || !types.Any(t => t.Png == (16, 16))) problems.Add("the icns has no 16 or 256 picture");
        });
        foreach (var (name, type) in new[] { (AppBundle.Executable, MachOFile.Executable), ("libraylib.dylib", MachOFile.Dylib) })
            Guard(problems, name, () =>
            {
                var slices = MachOFile.Read(File.ReadAllBytes(Path.Combine(macos, name)));
                // Exactly one slice is accepted, so a universal file is reported even if it
                // contains the wanted processor. The message lists what was found, for example
                // "x86_64 type 2, arm64 type 2".
                if (slices.Count != 1 || slices[0].Cpu != cpu || slices[0].FileType != type)
                    problems.Add($"{name} is {string.Join(", ", slices.Select(s => $"{MachOFile.CpuName(s.Cpu)} type {s.FileType}"))}, not {MachOFile.CpuName(cpu)} type {type}");
                // Apple silicon runs no unsigned code
                if (cpu == MachOFile.CpuArm64 && !slices.All(s => s.HasSignature)) problems.Add($"{name} carries no code signature");
            });
        RequireExecutable(macos, AppBundle.Executable, problems);
        // the rest of the runtime's libraries
        foreach (var file in Directory.Exists(macos) ? Directory.EnumerateFiles(macos, "*", SearchOption.AllDirectories) : [])
            if (Path.GetFileName(file) is not (AppBundle.Executable or "libraylib.dylib") && MachOFile.IsMachO(ReadHead(macos, Path.GetRelativePath(macos, file), problems)))
                Guard(problems, file, () =>
                {
                    // One slice for another processor is enough to report the library, even when a
                    // slice for the wanted one is there too.
                    if (MachOFile.Read(File.ReadAllBytes(file)).Any(s => s.Cpu != cpu)) problems.Add($"{Path.GetFileName(file)} holds code for another processor");
                });
        if (File.Exists(Path.Combine(macos, "tessel3.desktop"))) problems.Add("the Linux menu entry is in the macOS download");
        // Mach-O files are expected in the bundle and the loop above has compared their
        // processors, so only ELF is searched for.
        ForeignNative(macos, elf: true, machO: false, problems);
        SameContent(macos, source, problems);
        return problems;
    }

    /// <summary>data/ and resources/ of the download hold exactly the files of the source's, byte for byte.</summary>
    private static void SameContent(string dir, string source, List<string> problems)
    {
        foreach (var folder in new[] { "data", "resources" })
        {
            // An absent folder counts as an empty one: if the download lacks it, each source file
            // in it is listed as missing.
            var shipped = Files(Path.Combine(dir, folder));
            var wanted = Files(Path.Combine(source, folder));
            foreach (var extra in shipped.Keys.Except(wanted.Keys)) problems.Add($"{folder}/{extra} is not in the source");
            foreach (var (rel, path) in wanted)
                if (!shipped.TryGetValue(rel, out var copy)) problems.Add($"{folder}/{rel} is missing");
                else if (!File.ReadAllBytes(copy).AsSpan().SequenceEqual(File.ReadAllBytes(path))) problems.Add($"{folder}/{rel} differs from the source");
        }
    }

    /// <summary>
    /// Maps each file's path relative to folder to its full path. Separators become / so that keys
    /// agree on every host, and keys are case-sensitive: Maps/a.txt and maps/a.txt are two
    /// different files.
    /// </summary>
    private static Dictionary<string, string> Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), f => f, StringComparer.Ordinal)
            : new Dictionary<string, string>();

    /// <summary>Native code of another platform: every raylib but the one this download needs, any ELF or Mach-O file where it does not belong.</summary>
    private static void ForeignNative(string dir, bool elf, bool machO, List<string> problems)
    {
        // Files are told apart by their first bytes, so neither name nor extension matters. The
        // flags say which formats are foreign to this download.
        foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
        {
            // ElfFile.Read needs 20 bytes. A shorter file leaves zeros at the end of the buffer.
            var head = new byte[20];
            using (var s = File.OpenRead(file)) s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if ((elf && ElfFile.Read(head) is not null) || (machO && MachOFile.IsMachO(head)))
                problems.Add($"{Path.GetRelativePath(dir, file)} is native code of another platform");
        }
    }

    /// <summary>
    /// Returns up to 64 bytes from the start of the file, enough for the magic numbers and the ELF
    /// fields read here. A missing file is reported and gives an empty array, which the format
    /// tests reject.
    /// </summary>
    private static byte[] ReadHead(string dir, string name, List<string> problems)
    {
        var path = Path.Combine(dir, name);
        if (!File.Exists(path)) { problems.Add($"{name} is missing"); return Array.Empty<byte>(); }
        var head = new byte[64];
        using var s = File.OpenRead(path);
        int n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        // Cut to the bytes really read, so the parsers' length checks see the file's true size
        // when it is shorter than 64 bytes.
        return head[..n];
    }

    /// <summary>
    /// Tests the owner's execute bit alone: mode 755 passes, 644 is reported. A Windows host has no
    /// such mode to read, so the test is skipped there.
    /// </summary>
    private static void RequireExecutable(string dir, string name, List<string> problems)
    {
        var path = Path.Combine(dir, name);
        if (File.Exists(path) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserExecute) == 0)
            problems.Add($"{name} is not executable");
    }

    /// <summary>A part of a check that cannot read its file reports that, and the other parts still run.</summary>
    private static void Guard(List<string> problems, string what, Action check)
    {
        // Only the exception kinds listed in the filter become problems; any other leaves the
        // check and reaches the caller. InvalidDataException is what this kit's own parsers throw,
        // and it needs naming because it does not derive from IOException.
        try { check(); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or System.Xml.XmlException or ArgumentException or FormatException)
        {
            problems.Add($"{what}: {ex.Message}");
        }
    }
}
