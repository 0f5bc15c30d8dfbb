namespace Tessel3.Platform;

/// <summary>Thrown by the headless host when the game logged an error line and the host fails on errors.</summary>
public sealed class EngineErrorException(IReadOnlyList<string> lines)
    : Exception("The game logged errors:\n" + string.Join("\n", lines))
{
    public IReadOnlyList<string> Lines { get; } = lines;
}
