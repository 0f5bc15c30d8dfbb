namespace Tessel3;

/// <summary>One deal played for the measurement: won or lost, and how many pictures the free tiles showed at its start.</summary>
public readonly record struct DealReport(bool Won, int OpenPictures);
