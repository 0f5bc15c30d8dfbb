namespace Tessel3.Platform;

/// <summary>A sound clip on disk; the length comes from its header.</summary>
public sealed class AudioClip(string name, string filePath, float length)
{
    public string Name { get; } = name;
    public string FilePath { get; } = filePath;
    /// <summary>Length in seconds.</summary>
    public float Length { get; } = length;
    /// <summary>The audio backend's handle, made on first play.</summary>
    public object? Native { get; set; }

    /// <summary>A damaged file's stand-in: nothing is loaded or heard, and the clip ends after <see cref="SilentLength"/>.</summary>
    public bool Silent { get; init; }

    /// <summary>How long a damaged clip "plays", so that what waits for its end is not held.</summary>
    public const float SilentLength = 0.5f;

    /// <summary>Reads the length of a RIFF WAVE file; 0 when its header cannot be read.</summary>
    public static float ReadWavLength(string path) => WavHeader.TryRead(path, out var seconds, out _) ? seconds : 0f;
}
