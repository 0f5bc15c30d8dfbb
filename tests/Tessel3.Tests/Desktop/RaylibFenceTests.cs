using System.Reflection;
using Tessel3.Desktop;
using Tessel3.Platform;

namespace Tessel3.Tests.Desktop;

/// <summary>Only the desktop host may be built against Raylib; the engine layer and the game may not.</summary>
public class RaylibFenceTests
{
    private const string Raylib = "Raylib-cs";

    private static bool ReferencesRaylib(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Any(a => a.Name == Raylib);

    [Fact]
    public void Only_the_desktop_host_references_raylib()
    {
        // the host does, so the name looked for is the right one
        Assert.True(ReferencesRaylib(typeof(DesktopHost).Assembly), $"the desktop host no longer references {Raylib}");
        Assert.False(ReferencesRaylib(typeof(Engine).Assembly), $"the engine layer references {Raylib}");
        Assert.False(ReferencesRaylib(typeof(Tessel3.Program).Assembly), $"the game references {Raylib}");
    }
}
