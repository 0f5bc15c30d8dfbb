namespace Tessel3.Platform;

/// <summary>
/// A player of one clip: loop, volume, pitch, mute and whether it plays. The state and timing are kept here,
/// so they are right also when there is no sound device.
/// </summary>
public sealed class AudioChannel
{
    private readonly AudioSystem _system;
    private float _volume = 1f, _pitch = 1f;
    private bool _mute;

    internal AudioChannel(AudioSystem system, bool streamed)
    {
        _system = system;
        Streamed = streamed;
    }

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Music is streamed; effects are loaded whole.</summary>
    public bool Streamed { get; }
    public float Position { get; private set; }
    public bool IsPlaying { get; private set; }
    public object? Native { get; set; }

    public float Volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); _system.Device.Apply(this); } }
    public float Pitch { get => _pitch; set { _pitch = value; _system.Device.Apply(this); } }
    /// <summary>Silences without stopping.</summary>
    public bool Mute { get => _mute; set { _mute = value; _system.Device.Apply(this); } }

    public void Play()
    {
        Position = 0;
        IsPlaying = Clip is not null;
        if (!IsPlaying) return;
        _system.Device.Play(this);
        // a sound started while the game is in the background waits for the player too
        if (_system.Paused) _system.Device.Pause(this, true);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        _system.Device.Halt(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip is null) return;
        Position += dt * Math.Max(0f, _pitch);
        // a clip of unknown length (not a WAV) plays until the device says otherwise; streams still need feeding
        if (Clip.Length <= 0) { _system.Device.Update(this); return; }
        if (Position >= Clip.Length)
        {
            if (Loop) Position %= Clip.Length;
            else { IsPlaying = false; _system.Device.Halt(this); return; }
        }
        _system.Device.Update(this);
    }
}
