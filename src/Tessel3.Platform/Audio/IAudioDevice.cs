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
    /// <summary>Holds a playing channel where it is, or lets it go on; a device without sound has nothing to hold.</summary>
    void Pause(AudioChannel channel, bool paused) { }
}
