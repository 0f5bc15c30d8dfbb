namespace Tessel3;

/// <summary>
/// The weights a player model judges a position by (<see cref="PlayerPlanner"/>): what a tray picture that
/// cannot be finished costs, what a free triple or pair is worth, how near the end a cornered tray is, how
/// many taps it follows when it thinks further than one ahead.
/// </summary>
internal sealed record PlayerStyle(
    double Stuck = 0.5, double Soon = 0.4, double FreeTriple = 0.4, double FreePair = 0.15, double Unknown = 0.2,
    double Cornered = 8, double ClearBonus = 0.3, double Danger = -7, double Under = 0.4, double Freed = 0.2, int Beam = 8);
