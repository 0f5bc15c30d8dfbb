namespace Tessel3.Platform;

/// <summary>Makes the channels and advances them once a frame.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioChannel> _channels = new();

    internal AudioSystem(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; }
    public IReadOnlyList<AudioChannel> Channels => _channels;

    public AudioChannel CreateChannel(bool streamed = false)
    {
        var c = new AudioChannel(this, streamed);
        _channels.Add(c);
        return c;
    }

    internal void Advance(float dt)
    {
        foreach (var c in _channels) c.Advance(dt);
    }

    public void Dispose()
    {
        foreach (var c in _channels) c.Stop();
        Device.Dispose();
    }
}
