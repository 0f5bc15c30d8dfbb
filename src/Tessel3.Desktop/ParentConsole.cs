using System.Runtime.InteropServices;

namespace Tessel3.Desktop;

/// <summary>
/// The Windows build is a GUI program, so it starts without a console and no window opens beside the game;
/// started from a terminal, it writes its lines (--version, --help, a wrong option) into that terminal.
/// </summary>
public static partial class ParentConsole
{
    private const int ParentProcess = -1;

    public static void Attach()
    {
        // fails quietly when started from the desktop, where there is no console to join
        if (OperatingSystem.IsWindows()) AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
