namespace Tessel3;

/// <summary>What the editor can be asked to do, by a key of <see cref="EditorKeys"/> or by its button.</summary>
public enum EditorAction
{
    Back, Undo, Redo, Mirror, Play, Save, Rename, MyLevels,
    LayerAbove, LayerBelow, AddLayer, RemoveLayer, RaiseLayer, LowerLayer,
    ShiftUp, ShiftDown, ShiftLeft, ShiftRight,
    NumberUp, NumberDown, DealOrder,
}
