/*
 * Checks the sound manager's channel pool, its stored sound and music switches, missing clips and
 * pitch, all inside a headless engine. Each test gets a host and the manager from Make, drives the
 * manager, and reads the effect from the channels, the preferences or the host's errors. Game time
 * moves only when a test steps the host, so a clip's position and end can be checked exactly
 * enough without real waiting. The tests own the host and dispose it.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Audio;

public class SoundManagerTests
{
    /// <summary>
    /// The order matters: a test's preferences go in before SoundManager.Instance is read, because
    /// the stored switches are applied at start. One frame is then stepped before the test looks at
    /// anything.
    /// </summary>
    private static (HeadlessHost Host, SoundManager Sound) Make(Action<PreferenceStore>? prefs = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = TestPaths.GameRoots });
        prefs?.Invoke(host.Engine.Prefs);
        var sound = SoundManager.Instance;
        host.StepFrame();
        return (host, sound);
    }

    [Fact]
    public void Wake_makes_ten_effect_channels_and_a_music_channel_and_survives_scene_loads()
    {
        var (host, sound) = Make();
        using var _ = host;
        Assert.Equal(10, sound.audioChannels.Count);
        Assert.NotNull(sound.musicChannel);
        Assert.True(sound.musicChannel!.Streamed);
        // Ten effect channels plus the music channel; an eleventh effect channel or a second music
        // channel would show here.
        Assert.Equal(11, host.Engine.Audio.Channels.Count);
        Assert.True(sound.SceneObject.Persistent);
        Assert.Equal("Singleton of Tessel3.SoundManager", sound.SceneObject.Name);
        // With nothing stored beforehand, both switches read 1 (on) after start; 2 is the value
        // for off.
        Assert.Equal((1, 1), (host.Engine.Prefs.GetInt("SoundOlvane"), host.Engine.Prefs.GetInt("MusicKey")));
    }

    [Fact]
    public void Ten_busy_channels_drop_the_eleventh_effect_and_the_lowest_free_channel_is_taken_next()
    {
        var (host, sound) = Make();
        using var _ = host;
        // Looped clips never end by themselves, so all ten channels stay busy. They are handed out
        // in list order, index 0 first.
        for (int i = 0; i < 10; i++) Assert.Same(sound.audioChannels[i], sound.PlayAudio("BGM1", true, 1f));
        Assert.Null(sound.PlayAudio("Match", false, 1f));
        Assert.Equal(new[] { "null == audio source" }, host.TakeErrors());
        // Freed in the order 6, 3, so that taking 3 next shows the choice goes by lowest index and
        // not by which was freed first.
        sound.audioChannels[6].Stop();
        sound.audioChannels[3].Stop();
        var used = sound.PlayAudio("Match", false, 0.5f);
        Assert.Same(sound.audioChannels[3], used);
        Assert.Equal(("Match", false, 0.5f, true), (used!.Clip!.Name, used.Loop, used.Volume, used.IsPlaying));
        // a short effect frees its channel once it has played out
        host.StepSeconds(0.5f);
        Assert.False(used.IsPlaying);
        // Channels 3 and 6 are both free now, and the search again returns 3.
        Assert.Same(used, sound.FindAudioChannel());
    }

    [Fact]
    public void A_muted_effect_still_takes_a_channel_and_becomes_audible_when_sound_is_switched_on()
    {
        var (host, sound) = Make();
        using var _ = host;
        sound.StopSound();
        Assert.False(sound.SoundOpen);
        Assert.Equal(2, host.Engine.Prefs.GetInt("SoundOlvane"));
        var ch = sound.PlayAudio("BGM1", false, 1f)!;
        Assert.True(ch.IsPlaying && ch.Mute);
        host.StepSeconds(0.5f);
        sound.ResumeSound();
        // The position shows the clip ran on while muted: 0.5 s were stepped, and a clip restarted
        // by ResumeSound would stand near 0.
        Assert.True(ch.IsPlaying && !ch.Mute && ch.Position > 0.4f);
        Assert.Equal(1, host.Engine.Prefs.GetInt("SoundOlvane"));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void The_stored_music_switch_is_applied_at_start_and_other_values_change_nothing(int stored, bool on)
    {
        // 2 starts the music switched off and 1 on. 5 is neither: it leaves the music on and stays
        // stored as 5 until a switch is used, which then writes 2 or 1.
        var (host, sound) = Make(p => p.SetInt("MusicKey", stored));
        using var _ = host;
        Assert.Equal(on, sound.MusicOpen);
        Assert.Equal(!on, sound.musicChannel!.Mute);
        Assert.Equal(stored, host.Engine.Prefs.GetInt("MusicKey"));
        // music plays also while switched off, muted
        sound.PlayMusic("BGM1", true, 0.8f);
        Assert.True(sound.musicChannel.IsPlaying && sound.musicChannel.Loop);
        Assert.Equal(!on, sound.musicChannel.Mute);
        sound.StopMusic();
        Assert.Equal((false, true, 2), (sound.MusicOpen, sound.musicChannel.Mute, host.Engine.Prefs.GetInt("MusicKey")));
        sound.ResumeMusic();
        Assert.Equal((true, false, 1), (sound.MusicOpen, sound.musicChannel.Mute, host.Engine.Prefs.GetInt("MusicKey")));
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_leaves_the_channel_free()
    {
        var (host, sound) = Make();
        using var _ = host;
        var ch = sound.PlayAudio("NoSuchSound", false, 1f)!;
        Assert.Null(ch.Clip);
        Assert.False(ch.IsPlaying);
        // PlayAudio returns the channel it picked even without a clip. As that channel is not
        // playing, the next search finds it again.
        Assert.Same(ch, sound.FindAudioChannel());
        sound.PlayMusic("NoSuchMusic", true, 1f);
        Assert.False(sound.musicChannel!.IsPlaying);
    }

    [Fact]
    public void Pitch_changes_only_the_playing_channels_and_clearing_removes_every_clip()
    {
        var (host, sound) = Make();
        using var _ = host;
        sound.PlayAudio("BGM1", true, 1f);
        sound.ChangePitch();
        // Channel 0 alone is playing, so it alone drops to 0.7.
        Assert.Equal(0.7f, sound.audioChannels[0].Pitch);
        Assert.Equal(1f, sound.audioChannels[1].Pitch);
        sound.ResumePitch();
        Assert.All(sound.audioChannels, c => Assert.Equal(1f, c.Pitch));
        sound.ClearAllAudioClip();
        // Channel 0 was still looping when cleared, so a clip in use is removed as well.
        Assert.All(sound.audioChannels, c => Assert.Null(c.Clip));
    }
}
