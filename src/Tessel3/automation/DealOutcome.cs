namespace Tessel3;

/// <summary>How one deal played by a player model ended: won or lost, the taps made, the tiles left, the tools used.</summary>
public sealed record DealOutcome(bool Won, int Taps, int Left, int Undos, int Shuffles, int Hints);
