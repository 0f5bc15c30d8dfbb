using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// A level file dropped on the window is played at once, as "--play-level" plays it; anything that is not a
/// level the board can play says so in one line. Only the first file of a drop is played.
/// </summary>
public sealed class DroppedLevels : Component
{
    protected override void Update()
    {
        string? first = null;
        while (Engine.App.TryTakeDroppedFile(out var path)) first ??= path;
        if (first is null) return;
        EditorStart.PlayFile(first);
    }
}
