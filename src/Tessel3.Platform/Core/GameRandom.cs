namespace Tessel3.Platform;

/// <summary>The random source of the game; seeded by the host so runs can be repeated.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed) => _random = seed is int s ? new Random(s) : new Random();

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>Uniform over [0, n).</summary>
    public int Next(int n) => _random.Next(n);

    /// <summary>Uniform over [min, max).</summary>
    public int Range(int min, int max) => _random.Next(min, max);

    public float Value() => (float)_random.NextDouble();
}
