namespace Tessel3.Platform;

/// <summary>What plays the channels' sound. The silent device keeps no sound at all.</summary>
public interface IAudioDevice : IDisposable
{
    bool HasSound { get; }
    void Play(AudioChannel channel);
    void Halt(AudioChannel channel);
    /// <summary>Volume, pitch or mute changed.</summary>
    void Apply(AudioChannel channel);
    /// <summary>Once a frame, for streamed music.</summary>
    void Update(AudioChannel channel);
}
