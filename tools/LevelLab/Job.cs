using System.Globalization;

namespace LevelLab;

/// <summary>
/// One deal to play: a level number (which fixes the pictures in play), the seed of the deal, the modes to play
/// it in, the player (the game's autoplay on the real board, or a player model by name), and optionally a level
/// text of its own in place of the committed one. A level text holds no white space, so a job is one line of
/// space-separated fields.
/// </summary>
public sealed record Job(int Id, int Level, int Seed, bool NoTools, bool Tools, string? Text = null, string Player = Job.Autoplay)
{
    /// <summary>The game's autoplay, played through the real board (it reads every picture, hidden ones too).</summary>
    public const string Autoplay = "autoplay";

    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{Id} {Level} {Seed} {(NoTools ? "n" : "")}{(Tools ? "t" : "")} {Player}{(Text is null ? "" : " " + Text)}");

    public static Job Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length is < 5 or > 6) throw new FormatException($"job line '{line}'");
        static int I(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new Job(I(f[0]), I(f[1]), I(f[2]), f[3].Contains('n'), f[3].Contains('t'), f.Length == 6 ? f[5] : null, f[4]);
    }
}

/// <summary>
/// What one deal gave. Won and taps are -1 for a mode not played. The board figures describe the level as dealt:
/// free tiles at the start, distinct pictures in the deal and among the free tiles, tiles lying exactly under
/// another tile.
/// </summary>
public sealed record DealResult(
    int Id, int Level, int Won, int Taps, int WonTools, int TapsTools,
    int Tiles, int Layers, int Pictures, int Free, int OpenPictures, int Hidden, int Errors)
{
    public string Format() => string.Create(CultureInfo.InvariantCulture,
        $"{Id} {Level} {Won} {Taps} {WonTools} {TapsTools} {Tiles} {Layers} {Pictures} {Free} {OpenPictures} {Hidden} {Errors}");

    public static DealResult Parse(string line)
    {
        var f = line.Split(' ');
        if (f.Length != 13) throw new FormatException($"result line '{line}'");
        var n = f.Select(s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
        return new DealResult(n[0], n[1], n[2], n[3], n[4], n[5], n[6], n[7], n[8], n[9], n[10], n[11], n[12]);
    }
}
