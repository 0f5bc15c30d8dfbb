using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// Music on a channel of its own and effects on a fixed pool of channels, each effect taking the first silent one.
/// The two switches mute rather than stop, and are kept in the preference store.
/// </summary>
public class SoundManager : Olvane.Singleton<SoundManager>
{
    public const int SOUND_OPEN = 1;
    public const int SOUND_MUTE = 2;
    public const string SoundPath = "Sound/";

    public int audioChannelCount = 10;
    public List<AudioChannel> audioChannels = new();
    public AudioChannel? musicChannel;
    public bool soundOpen = true;
    public bool musicOpen = true;

    public bool SoundOpen => soundOpen;
    public bool MusicOpen => musicOpen;

    protected override void Wake()
    {
        SceneObject.DontDestroyOnLoad();
        for (int i = 0; i < audioChannelCount; i++) audioChannels.Add(Engine.Audio.CreateChannel(streamed: false));
        musicChannel = Engine.Audio.CreateChannel(streamed: true);
    }

    protected override void Start()
    {
        // any value other than on or off leaves the switch as it is
        int sound = Engine.Prefs.GetInt(UConst.Key_Sound, SOUND_OPEN);
        if (sound == SOUND_OPEN) ResumeSound();
        else if (sound == SOUND_MUTE) StopSound();
        int music = Engine.Prefs.GetInt(UConst.Key_Music, SOUND_OPEN);
        if (music == SOUND_OPEN) ResumeMusic();
        else if (music == SOUND_MUTE) StopMusic();
    }

    /// <summary>Plays also while music is off: the channel is muted then.</summary>
    public void PlayMusic(string path, bool loop, float vol)
    {
        if (musicChannel is null) return;
        musicChannel.Clip = Engine.Resources.LoadAudio(SoundPath + path);
        musicChannel.Loop = loop;
        musicChannel.Volume = vol;
        musicChannel.Play();
    }

    /// <summary>The channel used, or null when all effect channels are busy.</summary>
    public AudioChannel? PlayAudio(string path, bool loop, float vol)
    {
        var channel = FindAudioChannel();
        if (channel is null)
        {
            Log.Error("null == audio source");
            return null;
        }
        channel.Clip = Engine.Resources.LoadAudio(SoundPath + path);
        channel.Loop = loop;
        channel.Volume = vol;
        channel.Play();
        return channel;
    }

    public AudioChannel? FindAudioChannel()
    {
        foreach (var c in audioChannels)
            if (!c.IsPlaying) return c;
        return null;
    }

    public void StopMusic()
    {
        if (musicChannel is not null) musicChannel.Mute = true;
        musicOpen = false;
        Engine.Prefs.SetInt(UConst.Key_Music, SOUND_MUTE);
    }

    public void ResumeMusic()
    {
        if (musicChannel is not null) musicChannel.Mute = false;
        musicOpen = true;
        Engine.Prefs.SetInt(UConst.Key_Music, SOUND_OPEN);
    }

    public void StopSound()
    {
        foreach (var c in audioChannels) c.Mute = true;
        soundOpen = false;
        Engine.Prefs.SetInt(UConst.Key_Sound, SOUND_MUTE);
    }

    public void ResumeSound()
    {
        foreach (var c in audioChannels) c.Mute = false;
        Engine.Prefs.SetInt(UConst.Key_Sound, SOUND_OPEN);
        soundOpen = true;
    }

    public void ChangePitch()
    {
        foreach (var c in audioChannels)
            if (c.IsPlaying) c.Pitch = 0.7f;
    }

    public void ResumePitch()
    {
        foreach (var c in audioChannels) c.Pitch = 1f;
    }

    public void ClearAllAudioClip()
    {
        foreach (var c in audioChannels) c.Clip = null;
    }
}
