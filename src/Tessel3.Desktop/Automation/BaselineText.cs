namespace Tessel3.Desktop;

/// <summary>A text the plain scene draws, at a size in pixels.</summary>
public readonly record struct BaselineText(string Value, int Size);
