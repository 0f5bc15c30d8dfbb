namespace Tessel3;

/// <summary>What an edit did; the editor says it in words when nothing changed.</summary>
public enum EditResult { Placed, Removed, Changed, Blocked, Outside, Unchanged }
