namespace Tessel3.Platform;

/// <summary>Makes the channels and advances them once a frame.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly List<AudioChannel> _channels = new();

    internal AudioSystem(IAudioDevice device) => Device = device;

    public IAudioDevice Device { get; }
    public IReadOnlyList<AudioChannel> Channels => _channels;

    /// <summary>
    /// While the application is in the background every channel holds still: nothing is heard and no clip
    /// runs on, so music and effects go on where they were when the player comes back.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var c in _channels)
                if (c.IsPlaying) Device.Pause(c, value);
        }
    }

    private bool _paused;

    public AudioChannel CreateChannel(bool streamed = false)
    {
        var c = new AudioChannel(this, streamed);
        _channels.Add(c);
        return c;
    }

    internal void Advance(float dt)
    {
        if (_paused) return;
        foreach (var c in _channels) c.Advance(dt);
    }

    public void Dispose()
    {
        foreach (var c in _channels) c.Stop();
        Device.Dispose();
    }
}
