/*
 * Keeps one voice per channel, made by Play and replaced when Play finds a different clip object
 * on the channel. Play goes through VoiceFor, which reuses or loads the native handle, then sets
 * volume and pitch and starts from the beginning; the other playback calls do nothing on a channel
 * without a loaded voice. Base sounds are shared by file path and stay loaded until Dispose,
 * because the aliases play from their samples. Update has to be called regularly: it refills music
 * streams and restarts looping sounds.
 */
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// Plays the engine's channels through raylib: streamed channels as music streams, the others as sound
/// aliases of one loaded sound per clip, so several channels can play the same effect at once.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private sealed class Voice
    {
        public AudioClip? Clip;
        public Music Music;
        public Sound Sound;
        /// <summary>
        /// IsMusic is set when the voice is made and tells which of the two handles is in use.
        /// Loaded is true only while that handle is held, so a second Release does nothing.
        /// </summary>
        public bool IsMusic, Loaded;
    }

    private readonly Dictionary<AudioChannel, Voice> _voices = new();
    private readonly Dictionary<string, Sound> _sounds = new();
    /// <summary>
    /// Paths that failed to load; they are not tried again, so the error is logged once per file
    /// rather than at each Play.
    /// </summary>
    private readonly HashSet<string> _failed = new();
    private bool _closed;

    private RaylibAudioDevice() { }

    /// <summary>The raylib device, or the silent one when no sound device can be opened.</summary>
    public static IAudioDevice Open()
    {
        NativeOutput.CaptureStandardError(Raylib.InitAudioDevice);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        Log.Warning("No sound device: the game runs silently.");
        return new SilentAudioDevice();
    }

    public bool HasSound => !_closed;

    public void Play(AudioChannel channel)
    {
        var voice = VoiceFor(channel);
        if (voice is null) return;
        // Comes after VoiceFor, since a newly loaded handle does not yet carry the channel's
        // volume and pitch.
        Apply(channel);
        if (voice.IsMusic)
        {
            // Voice is a class, so this write stays in the stored struct, which raylib receives by
            // value at each update.
            voice.Music.Looping = channel.Loop;
            Raylib.StopMusicStream(voice.Music);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.PlaySound(voice.Sound);
        }
    }

    public void Halt(AudioChannel channel)
    {
        if (!_voices.TryGetValue(channel, out var voice) || !voice.Loaded) return;
        if (voice.IsMusic) Raylib.StopMusicStream(voice.Music);
        else Raylib.StopSound(voice.Sound);
    }

    public void Apply(AudioChannel channel)
    {
        if (!_voices.TryGetValue(channel, out var voice) || !voice.Loaded) return;
        float volume = channel.Mute ? 0f : channel.Volume;
        // Keeps the pitch above zero: 0 or -1 becomes 0.01, while 1.5 passes unchanged.
        float pitch = Math.Max(0.01f, channel.Pitch);
        if (voice.IsMusic)
        {
            Raylib.SetMusicVolume(voice.Music, volume);
            Raylib.SetMusicPitch(voice.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
            Raylib.SetSoundPitch(voice.Sound, pitch);
        }
    }

    public void Update(AudioChannel channel)
    {
        // When the channel's clip has changed without a new Play, the old clip is neither fed nor
        // looped.
        if (!_voices.TryGetValue(channel, out var voice) || !voice.Loaded || !ReferenceEquals(voice.Clip, channel.Clip)) return;
        if (voice.IsMusic)
        {
            voice.Music.Looping = channel.Loop;
            Raylib.UpdateMusicStream(voice.Music);
        }
        else if (channel.Loop && !Raylib.IsSoundPlaying(voice.Sound))
        {
            // Sounds do not loop by themselves.
            Raylib.PlaySound(voice.Sound);
        }
    }

    public void Pause(AudioChannel channel, bool paused)
    {
        if (!_voices.TryGetValue(channel, out var voice) || !voice.Loaded) return;
        if (voice.IsMusic)
        {
            if (paused) Raylib.PauseMusicStream(voice.Music); else Raylib.ResumeMusicStream(voice.Music);
        }
        else if (paused) Raylib.PauseSound(voice.Sound);
        else Raylib.ResumeSound(voice.Sound);
    }

    private Voice? VoiceFor(AudioChannel channel)
    {
        var clip = channel.Clip;
        // a damaged file is never handed to raylib's decoders
        if (_closed || clip is null || clip.Silent) return null;
        if (_voices.TryGetValue(channel, out var voice) && ReferenceEquals(voice.Clip, clip) && voice.Loaded) return voice;
        if (voice is not null) Release(voice);
        voice = new Voice { Clip = clip, IsMusic = channel.Streamed };
        // Stored before loading, so after a failure the channel holds an unloaded voice that the
        // other methods skip, not the released one.
        _voices[channel] = voice;
        if (_failed.Contains(clip.FilePath)) return null;
        if (voice.IsMusic)
        {
            voice.Music = Raylib.LoadMusicStream(clip.FilePath);
            voice.Loaded = Raylib.IsMusicValid(voice.Music);
        }
        else
        {
            if (!_sounds.TryGetValue(clip.FilePath, out var baseSound))
            {
                baseSound = Raylib.LoadSound(clip.FilePath);
                if (Raylib.IsSoundValid(baseSound)) _sounds[clip.FilePath] = baseSound;
            }
            if (Raylib.IsSoundValid(baseSound))
            {
                voice.Sound = Raylib.LoadSoundAlias(baseSound);
                voice.Loaded = true;
            }
        }
        if (!voice.Loaded)
        {
            _failed.Add(clip.FilePath);
            Log.Error($"Could not load the sound '{clip.FilePath}'.");
            return null;
        }
        return voice;
    }

    private static void Release(Voice voice)
    {
        if (!voice.Loaded) return;
        if (voice.IsMusic)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
        voice.Loaded = false;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        // Aliases go before the base sounds whose samples they share, and the device closes last.
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
