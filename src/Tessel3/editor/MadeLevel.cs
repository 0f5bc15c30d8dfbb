namespace Tessel3;

/// <summary>A made level: the name it goes by, its text in the game's level format, and the level number it plays as.</summary>
public sealed record MadeLevel(string Name, string Text, int Number);
