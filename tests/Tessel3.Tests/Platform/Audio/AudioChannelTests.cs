/*
 * Checks that an audio channel keeps its playing, looping and mute state from frame time alone,
 * with no sound device. The test writes a short silent WAV file, reads the clip's length back from
 * it and steps the host in frames of 0.1 s.
 */
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Audio;

public class AudioChannelTests
{
    [Fact]
    public void Audio_channels_keep_state_and_timing_without_a_device()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.1f });
        var dir = Directory.CreateTempSubdirectory("clip").FullName;
        try
        {
            var wav = Path.Combine(dir, "pop.wav");
            WriteSilentWav(wav, seconds: 0.25f);
            var clip = new AudioClip("pop", wav, AudioClip.ReadWavLength(wav));
            Assert.Equal(0.25f, clip.Length, 3);
            var ch = host.Engine.Audio.CreateChannel();
            ch.Clip = clip;
            ch.Mute = true;
            ch.Play();
            // Two frames make 0.2 s, less than the clip's 0.25 s; the third makes 0.3 s and ends
            // it.
            host.StepFrames(2);
            Assert.True(ch.IsPlaying);
            host.StepFrame();
            Assert.False(ch.IsPlaying);
            ch.Loop = true;
            ch.Play();
            // Ten frames are 1 s, four times the clip's length, so only looping can keep it
            // playing.
            host.StepFrames(10);
            Assert.True(ch.IsPlaying);
            Assert.True(ch.Mute);
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void WriteSilentWav(string path, float seconds, int rate = 22050)
    {
        // The cast cuts 5512.5 samples to 5512, so the file is a trace shorter than 0.25 s. The
        // length check allows for that by comparing three decimals.
        int samples = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        // The size field leaves out its own first 8 bytes: 44 bytes of header less 8 is 36, plus
        // two bytes for each 16-bit mono sample.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples * 2); w.Write(new byte[samples * 2]);
    }
}
