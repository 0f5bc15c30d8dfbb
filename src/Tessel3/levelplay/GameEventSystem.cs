/*
 * Carries level events synchronously through one handler list per event. Listeners add themselves
 * directly to the public lists, and callers such as StackInBoard and BoardManager reach the
 * raising methods through the static current, which must be set by Wake before the first raise.
 * Each raise calls its handlers in the order they were added and returns the last one's value, or
 * 0 when the list is empty.
 */
using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The in-level channel between the board, the tray, the screens and the tiles. Events are not addressed: every
/// handler on a list is called and checks whether the event names its own tile or layer.
/// </summary>
public class GameEventSystem : Component
{
    /// <summary>
    /// Null until a component of this type wakes; a later one that wakes takes over as the target
    /// of every raise made through it.
    /// </summary>
    public static GameEventSystem current = null!;

    public readonly HandlerList<Func<SceneObject, int, int>> onSelectedTileMove = new();
    public readonly HandlerList<Func<SceneObject, int>> onMatch_Destroy = new();
    public readonly HandlerList<Func<SceneObject, int, int>> onDestroy_RearrangeBar = new();
    public readonly HandlerList<Func<int, int>> onLevelClear = new();
    public readonly HandlerList<Func<Record, int>> onUndo = new();
    public readonly HandlerList<Func<int, int, int>> onRefresh = new();
    public readonly HandlerList<Func<int, int, int>> onBackFromRefresh = new();
    public readonly HandlerList<Func<SceneObject, int>> onHint = new();
    public readonly HandlerList<Func<int, int>> onTimeControl = new();
    public readonly HandlerList<Func<float, float, float, float, int>> onSetTimeBar = new();

    protected override void Wake() => current = this;

    /// <summary>
    /// StackInBoard.StackUp raises this once per tray tile after inserting the new one, with pivot
    /// as the slot index from 0. Inserting at slot 1 of a three-tile tray therefore raises 0, 1, 2,
    /// 3, which also tells the two tiles on the right their shifted slots.
    /// </summary>
    public int SelectedTileMove(SceneObject id, int pivot)
    {
        int result = 0;
        // Each handler overwrites result, so returns of 1 and then 0 give 0. An exception leaves
        // the loop, and the handlers after it are not called.
        foreach (var h in onSelectedTileMove.Snapshot()) result = h(id, pivot);
        return result;
    }

    public int Match_Destroy(SceneObject identity)
    {
        int result = 0;
        foreach (var h in onMatch_Destroy.Snapshot()) result = h(identity);
        return result;
    }

    /// <summary>
    /// After an undo, StackInBoard.UponUndo raises this for each remaining tile with slots counted
    /// again from 0, which closes the gap: taking slot 1 out of four tiles sends 0, 1, 2.
    /// </summary>
    public int RearrangeBar(SceneObject identity, int pos)
    {
        int result = 0;
        foreach (var h in onDestroy_RearrangeBar.Snapshot()) result = h(identity, pos);
        return result;
    }

    public int PopUpWinUI(int something)
    {
        int result = 0;
        foreach (var h in onLevelClear.Snapshot()) result = h(something);
        return result;
    }

    public int Undo(Record r)
    {
        int result = 0;
        foreach (var h in onUndo.Snapshot()) result = h(r);
        return result;
    }

    public int Refresh(int layer, int direction)
    {
        int result = 0;
        foreach (var h in onRefresh.Snapshot()) result = h(layer, direction);
        return result;
    }

    public int BackFromRefresh(int layer, int direction)
    {
        int result = 0;
        foreach (var h in onBackFromRefresh.Snapshot()) result = h(layer, direction);
        return result;
    }

    public int Hint(SceneObject obj)
    {
        int result = 0;
        foreach (var h in onHint.Snapshot()) result = h(obj);
        return result;
    }

    /// <summary>
    /// BoardManager.StartNewGame raises this with 1 right after SetTimeBar, so the handlers there
    /// already have the four values when the action arrives.
    /// </summary>
    public int TimeControl(int action)
    {
        int result = 0;
        foreach (var h in onTimeControl.Snapshot()) result = h(action);
        return result;
    }

    public int SetTimeBar(float a, float b, float c, float d)
    {
        int result = 0;
        foreach (var h in onSetTimeBar.Snapshot()) result = h(a, b, c, d);
        return result;
    }

    /// <summary>Pairs on all lists together; 0 once a level's tiles are gone.</summary>
    public int HandlerCount =>
        onSelectedTileMove.Count + onMatch_Destroy.Count + onDestroy_RearrangeBar.Count + onLevelClear.Count + onUndo.Count
        + onRefresh.Count + onBackFromRefresh.Count + onHint.Count + onTimeControl.Count + onSetTimeBar.Count;
}
