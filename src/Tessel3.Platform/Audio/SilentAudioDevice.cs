namespace Tessel3.Platform;

/// <summary>The device when there is no sound: the channels keep their state and timing, nothing is heard.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool HasSound => false;
    public void Play(AudioChannel channel) { }
    public void Halt(AudioChannel channel) { }
    public void Apply(AudioChannel channel) { }
    public void Update(AudioChannel channel) { }
    public void Dispose() { }
}
