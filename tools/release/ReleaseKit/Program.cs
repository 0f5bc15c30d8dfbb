/*
 * Runs one release step per call, picked by matching the whole argument array, and returns the
 * process exit code. A finished step gives 0, a check with problems or a caught file or data error
 * gives 1, and arguments that fit no pattern give 2. Answers and summaries go to standard output,
 * while problems, errors and usage go to standard error.
 */
using ReleaseKit;

// The steps of tools/release/make-release.sh that want more than a shell: the icons, the macOS bundle, the
// static checks of each download.
return Run(args);

static int Run(string[] args)
{
    try
    {
        switch (args)
        {
            case ["icons", var png, var outDir]:
                var icon = PngCodec.Decode(File.ReadAllBytes(png));
                // Decoding comes first, so an unreadable picture leaves no new folder behind. An
                // existing folder is accepted and its icons are overwritten.
                Directory.CreateDirectory(outDir);
                File.WriteAllBytes(Path.Combine(outDir, "Tessel3.ico"), IconFiles.Ico(icon));
                File.WriteAllBytes(Path.Combine(outDir, AppBundle.IconFile), IconFiles.Icns(icon));
                return 0;
            case ["bundle", var publishDir, var appDir, var version, var icns]:
                AppBundle.Make(publishDir, appDir, version, File.ReadAllBytes(icns));
                return 0;
            case ["minimum-macos", var folder]:
                // A null result prints "none" and still exits 0, so the caller has to test the
                // text.
                Console.WriteLine(AppBundle.MinimumMacos(folder)?.ToString() ?? "none");
                return 0;
            case ["exec", var entry]:
                // NUL between the arguments, for the shell's mapfile
                Console.Out.Write(string.Join('\0', DesktopEntry.ExecArguments(File.ReadAllText(entry))) + "\0");
                return 0;
            // The version is matched but ignored, which keeps the argument count equal for every
            // platform.
            case ["check", "linux-x64", var dir, _, var source]:
                return Report("linux-x64", dir, DownloadCheck.Linux(dir, source));
            case ["check", "win-x64", var dir, var version, var source]:
                return Report("win-x64", dir, DownloadCheck.Windows(dir, version, source));
            case ["check", "osx-arm64" or "osx-x64", var app, var version, var source]:
                // The pattern admits just two names, so anything but osx-arm64 here is osx-x64.
                int cpu = args[1] == "osx-arm64" ? MachOFile.CpuArm64 : MachOFile.CpuX64;
                return Report(args[1], app, DownloadCheck.MacOS(app, version, cpu, source));
            default:
                Console.Error.WriteLine("""
                    usage: ReleaseKit icons APP-ICON.png OUTDIR
                           ReleaseKit bundle PUBLISHDIR "Tessel 3.app" VERSION ICNS
                           ReleaseKit minimum-macos FOLDER
                           ReleaseKit exec MENU-ENTRY.desktop (prints the command, NUL after each argument)
                           ReleaseKit check linux-x64|win-x64|osx-arm64|osx-x64 DIR VERSION SOURCE (SOURCE holds data/ and resources/)
                    """);
                return 2;
        }
    }
    catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
    {
        // Missing files and folders land here too, as their exceptions derive from IOException.
        Console.Error.WriteLine("ReleaseKit: " + ex.Message);
        return 1;
    }
}

// Two problems, for example, give two lines on standard error, a "2 problem(s)" summary on
// standard output and exit code 1.
static int Report(string platform, string dir, List<string> problems)
{
    foreach (var p in problems) Console.Error.WriteLine($"{platform}: {p}");
    Console.WriteLine(problems.Count == 0 ? $"{platform}: checked {dir}" : $"{platform}: {problems.Count} problem(s) in {dir}");
    return problems.Count == 0 ? 0 : 1;
}
