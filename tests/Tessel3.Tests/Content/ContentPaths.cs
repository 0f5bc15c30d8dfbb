/*
 * Climbs from the folder the tests run in to the nearest one holding Tessel3.slnx, and builds the
 * data, resource and level paths from there.
 */
namespace Tessel3.Tests.Content;

/// <summary>Locates the committed content from the test's output folder.</summary>
internal static class ContentPaths
{
    /// <summary>
    /// The search runs once, on first use; a failure is kept by Lazy and thrown again at later
    /// uses.
    /// </summary>
    private static readonly Lazy<string> Root = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tessel3.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root (Tessel3.slnx) not found");
    });

    public static string RepoRoot => Root.Value;
    public static string Data => Path.Combine(RepoRoot, "src", "Tessel3", "data");
    public static string Resources => Path.Combine(RepoRoot, "src", "Tessel3", "resources");
    public static string LevelFile(int level) => Path.Combine(Data, "levels", $"{level}.json");
}
