using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The editor's keys: one table from a key (with or without Shift) to an action, read by the screen and by its
/// help line. The arrows, Tab, Enter and Space belong to the focus ring, which moves over the tile places.
/// </summary>
public static class EditorKeys
{
    public sealed record Binding(Key Key, bool Shift, EditorAction Action);

    public static readonly Binding[] Table =
    {
        new(Key.Escape, false, EditorAction.Back),
        new(Key.Z, false, EditorAction.Undo),
        new(Key.Y, false, EditorAction.Redo),
        new(Key.M, false, EditorAction.Mirror),
        new(Key.P, false, EditorAction.Play),
        new(Key.S, false, EditorAction.Save),
        new(Key.R, false, EditorAction.Rename),
        new(Key.O, false, EditorAction.MyLevels),
        new(Key.E, false, EditorAction.LayerAbove),
        new(Key.Q, false, EditorAction.LayerBelow),
        new(Key.E, true, EditorAction.RaiseLayer),
        new(Key.Q, true, EditorAction.LowerLayer),
        new(Key.N, false, EditorAction.AddLayer),
        new(Key.X, false, EditorAction.RemoveLayer),
        new(Key.I, false, EditorAction.ShiftUp),
        new(Key.K, false, EditorAction.ShiftDown),
        new(Key.J, false, EditorAction.ShiftLeft),
        new(Key.L, false, EditorAction.ShiftRight),
        new(Key.U, false, EditorAction.NumberUp),
        new(Key.D, false, EditorAction.NumberDown),
        new(Key.T, false, EditorAction.DealOrder),
    };

    /// <summary>The action of a key pressed this frame, the key taken so nothing else reads it; null when none.</summary>
    public static EditorAction? Pressed(InputRouter input)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        foreach (var b in Table)
            if (b.Shift == shift && input.GetKeyDown(b.Key))
            {
                input.ConsumeKey(b.Key);
                return b.Action;
            }
        return null;
    }

    /// <summary>The key of an action as the help line writes it: "Shift+E", "Esc".</summary>
    public static string KeyOf(EditorAction action)
    {
        var b = Table.First(t => t.Action == action);
        string key = b.Key == Key.Escape ? "Esc" : b.Key.ToString();
        return b.Shift ? "Shift+" + key : key;
    }
}
