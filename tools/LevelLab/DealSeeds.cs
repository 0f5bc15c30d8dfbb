namespace LevelLab;

/// <summary>
/// The seed of deal d of level L: a hash of (salt, L, d), so a run is the same whatever the number of workers
/// and whichever worker plays a deal. Different salts give independent sets of deals.
/// </summary>
public static class DealSeeds
{
    /// <summary>The lab's own deals.</summary>
    public const ulong LabSalt = 0x1AB0_5EED;

    public static int For(ulong salt, int level, int deal)
    {
        ulong z = salt * 0x9E3779B97F4A7C15UL + (ulong)(uint)level * 0xD1B54A32D192ED03UL + (ulong)(uint)deal * 0x8CB92BA72F3D8DD7UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFF_FFFF);
    }
}
