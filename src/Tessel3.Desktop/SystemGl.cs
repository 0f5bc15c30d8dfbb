using System.Runtime.InteropServices;

namespace Tessel3.Desktop;

/// <summary>
/// The system's GL library, for the few entry points raylib keeps to itself. Call them with the window's context
/// current; an export is zero where the library or the function is missing.
/// </summary>
internal static class SystemGl
{
    private static readonly string[] Libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libOpenGL.so.0"];

    /// <summary>The function's address in the first library that has it, or zero.</summary>
    public static nint Export(string name)
    {
        foreach (var library in Libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export)) return export;
        return 0;
    }
}
