using System.Runtime.InteropServices;

namespace Tessel3.Desktop;

/// <summary>The system's own message box on Windows, where a GUI program has no console to write a line to.</summary>
internal static partial class NativeMessageBox
{
    private const uint OkButton = 0x0, ErrorIcon = 0x10, TopMost = 0x40000;

    public static void Show(string title, string text)
    {
        if (!OperatingSystem.IsWindows()) return;
        try { _ = MessageBoxW(IntPtr.Zero, text, title, OkButton | ErrorIcon | TopMost); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
