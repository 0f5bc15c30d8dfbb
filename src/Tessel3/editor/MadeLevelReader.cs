using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Made levels as the game's one level reader reads them (<see cref="LevelReader"/>: its size, tile and
/// position limits), with rules of their own: every tile lies inside the board's view above the tray, where
/// a player can see and tap it, and the layers are no more than the editor draws.
/// </summary>
public static class MadeLevelReader
{
    /// <summary>The level number of a text that carries none.</summary>
    public const int DefaultNumber = 1;

    /// <summary>Null when the board can play the text; else what is wrong, in one line.</summary>
    public static string? Check(string text)
    {
        var read = LevelReader.Read(text, DefaultNumber);
        return read.Error ?? MadeLevelProblem(read.Level!);
    }

    /// <summary>The level in a file, named after the file; null with the reason (naming the file) when it cannot be played.</summary>
    public static MadeLevel? ReadFile(string path, out string? problem)
    {
        var read = LevelReader.ReadFile(path, DefaultNumber);
        problem = read.Error;
        if (problem is null && MadeLevelProblem(read.Level!) is { } outside) problem = $"the level file '{LevelReader.Shown(path)}' cannot be played: {outside}";
        if (problem is not null) return null;
        int number = EditorLevelText.NumberOf(read.Level!.pos) ?? DefaultNumber;
        return new MadeLevel(LevelName.FromFileName(Path.GetFileName(path)), read.Text!, number);
    }

    // the board brings the layers back one after another, so a deep stack would keep the player waiting at
    // every start and shuffle; the editor draws no more layers either
    private static string? MadeLevelProblem(GameLevelItem level) =>
        level.pos.l.Count > EditorLevel.MaxLayers
            ? $"it has {level.pos.l.Count} layers, more than the {EditorLevel.MaxLayers} a made level may have"
            : OutsideTheBoard(level);

    private static string? OutsideTheBoard(GameLevelItem level) =>
        level.tiles.FirstOrDefault(t => !BoardArea.Contains(t.x, t.y)) is { } t
            ? FormattableString.Invariant($"a tile lies at ({t.x}, {t.y}), outside the board (x within ±{BoardArea.MaxAbsX}, y from {BoardArea.MinY} to {BoardArea.MaxY})")
            : null;
}
