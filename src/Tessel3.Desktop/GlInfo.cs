using System.Runtime.InteropServices;

namespace Tessel3.Desktop;

/// <summary>
/// The OpenGL renderer and version of the window's context, for the log: most drawing faults a player sends
/// depend on the driver. Read through the system's GL library, since raylib keeps its GL entry points to itself.
/// </summary>
internal static unsafe class GlInfo
{
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02, ShadingLanguage = 0x8B8C;

    /// <summary>Call with the window's context current.</summary>
    public static string Describe()
    {
        var export = SystemGl.Export("glGetString");
        if (export == 0) return "OpenGL: the renderer could not be asked (no system GL library found)";
        var getString = (delegate* unmanaged<uint, byte*>)export;
        string Read(uint what) => Marshal.PtrToStringUTF8((nint)getString(what)) ?? "?";
        return $"OpenGL: {Read(Renderer)} ({Read(Vendor)}), version {Read(Version)}, GLSL {Read(ShadingLanguage)}";
    }
}
