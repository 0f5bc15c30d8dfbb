using Tessel3.Platform;

namespace Tessel3.UI;

/// <summary>
/// A part of the world the focus ring moves over by its own rule: the board's free tiles while a level is
/// played (<see cref="BoardFocus"/>), the editor's tile places while a level is drawn.
/// </summary>
public interface IFocusField
{
    /// <summary>Where the focus is in the field; null when there is nothing to focus.</summary>
    SceneObject? Current { get; }
    /// <summary>Counts the times the field opened afresh; a new count brings the focus to it.</summary>
    int Levels { get; }
    /// <summary>Every place the focus can go to, in reading order.</summary>
    List<SceneObject> FreeTiles();
    /// <summary>To the next place in the direction; false (and no move) when the field has none there.</summary>
    bool Move(FocusDirection direction);
    bool FocusOn(SceneObject tile);
    /// <summary>Presses the focused place; true when something happened.</summary>
    bool Tap();
}
