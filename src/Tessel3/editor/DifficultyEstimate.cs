namespace Tessel3;

/// <summary>
/// How hard a level plays, as far as it has been measured: each model's win rate, the pictures the free tiles
/// show at the start (the opening's variety), and the share of tiles hidden exactly under others.
/// </summary>
public sealed record DifficultyEstimate(IReadOnlyList<ModelRate> Models, double OpenPictures, int Pictures, double HiddenShare, int Done, int Total)
{
    public const string Typical = "typical";

    public bool Finished => Done >= Total;
    public double Progress => Total == 0 ? 1 : Done / (double)Total;

    /// <summary>The chapter the typical player's rate falls in; null while unmeasured or harder than every chapter.</summary>
    public int? PlaysLike => Models.FirstOrDefault(m => m.Name == Typical) is { Deals: > 0 } t ? ChapterBands.PlaysLike(t.Rate) : null;
}
