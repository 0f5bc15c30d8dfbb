namespace Tessel3.Tests;

/// <summary>Where the game's committed data and pictures are, for tests that need the real ones.</summary>
public static class TestPaths
{
    public static string RepoRoot { get; } = FindRoot();

    /// <summary>The copies beside the test assembly (the game project copies them to its output).</summary>
    public static string Data => Path.Combine(AppContext.BaseDirectory, "data");
    public static string Resources => Path.Combine(AppContext.BaseDirectory, "resources");
    public static string[] GameRoots => new[] { Data, Resources };

    /// <summary>The address the game opens for a shipped legal document in a language's folder.</summary>
    public static string LegalPage(string document, string language = "en") =>
        new Uri(Path.Combine(Resources, "legal", language, document)).AbsoluteUri;

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tessel3.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Repository root (Tessel3.slnx) not found.");
    }
}
