namespace Tessel3;

/// <summary>The kinds of <see cref="PlayerMove"/>: nothing to tap, a tap, or one of the three tools.</summary>
public enum PlayerMoveKind { None, Tap, Undo, Shuffle, Hint }
