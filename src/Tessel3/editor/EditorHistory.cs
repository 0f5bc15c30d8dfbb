namespace Tessel3;

/// <summary>Undo and redo of the editor: copies of the level before each change.</summary>
public sealed class EditorHistory
{
    public const int MaxSteps = 200;

    private readonly List<EditorLevel> _undo = new();
    private readonly List<EditorLevel> _redo = new();

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Before a change: keeps the level as it is; whatever was undone can no longer be redone.</summary>
    public void Keep(EditorLevel before)
    {
        _undo.Add(before.Clone());
        if (_undo.Count > MaxSteps) _undo.RemoveAt(0);
        _redo.Clear();
    }

    /// <summary>The level before the last change, or null; <paramref name="now"/> can be redone.</summary>
    public EditorLevel? Undo(EditorLevel now) => Step(_undo, _redo, now);

    public EditorLevel? Redo(EditorLevel now) => Step(_redo, _undo, now);

    public void Clear()
    {
        _undo.Clear();
        _redo.Clear();
    }

    private static EditorLevel? Step(List<EditorLevel> from, List<EditorLevel> to, EditorLevel now)
    {
        if (from.Count == 0) return null;
        var back = from[^1];
        from.RemoveAt(from.Count - 1);
        to.Add(now.Clone());
        return back;
    }
}
