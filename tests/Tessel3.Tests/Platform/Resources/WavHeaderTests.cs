/*
 * Builds small WAVE files in memory, many of them broken on purpose, and checks what
 * WavHeader.TryRead makes of them. A good file gives its length in seconds, and a bad one gives a
 * reason that the test matches in part. The last test writes a damaged file to disk and loads it
 * through the engine, where the failed header must end as one logged error and a silent clip that
 * still finishes playing.
 */
using System.Buffers.Binary;
using Tessel3.Platform;

namespace Tessel3.Tests.Platform.Resources;

public class WavHeaderTests
{
    /// <summary>A WAVE file of chunks (id, declared size, bytes that follow), after the 12-byte RIFF head.</summary>
    private static byte[] Wav(params (string Id, uint Size, int Bytes)[] chunks)
    {
        using var m = new MemoryStream();
        m.Write("RIFF"u8);
        // The RIFF size stays zero even in the files that must be accepted, so the reader cannot
        // rely on it to find the end.
        m.Write(BitConverter.GetBytes(0));
        m.Write("WAVE"u8);
        foreach (var (id, size, bytes) in chunks)
        {
            m.Write(System.Text.Encoding.ASCII.GetBytes(id));
            m.Write(BitConverter.GetBytes(size));
            // The body follows the third value and not the declared size, which lets a case claim
            // more or fewer bytes than it holds.
            var body = new byte[bytes];
            // The fields below fill 16 bytes, so a shorter format chunk is left as zeros instead
            // of overrunning its array.
            if (id == "fmt " && bytes >= 16)
            {
                // 16-bit mono PCM at 8000 Hz: 16000 bytes a second
                BinaryPrimitives.WriteUInt16LittleEndian(body, 1);
                BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), 1);
                BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(4), 8000);
                BinaryPrimitives.WriteUInt32LittleEndian(body.AsSpan(8), 16000);
                BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), 2);
                BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), 16);
            }
            m.Write(body);
        }
        return m.ToArray();
    }

    /// <summary>
    /// Clears a 16-bit field in place. Offset 22 is the channel count: 12 bytes of RIFF head, 8 of
    /// chunk head and 2 of format tag.
    /// </summary>
    private static byte[] Zero(byte[] file, int at)
    {
        file[at] = file[at + 1] = 0;
        return file;
    }

    private static readonly (string, uint, int) Fmt = ("fmt ", 16, 16);
    /// <summary>
    /// 8000 bytes at 16000 a second make the 0.5 seconds expected of the good files.
    /// </summary>
    private static readonly (string, uint, int) Data = ("data", 8000, 8000);

    /// <summary>
    /// A null problem means the file must be accepted. Read as signed, a size of -8 would cancel
    /// the 8-byte chunk head and lead back to the same chunk. An odd chunk is followed by a pad
    /// byte; when that is missing, the reader skips the "d" of "data" and never finds the chunk.
    /// </summary>
    public static TheoryData<string, byte[], string?> Files => new()
    {
        { "plain", Wav(Fmt, Data), null },
        { "an odd chunk with its pad", Wav(Fmt, ("LIST", 3, 4), Data), null },
        { "a negative chunk size", Wav(Fmt, ("LIST", unchecked((uint)-8), 0), Data), "claims 4294967288 bytes, past the end" },
        { "a negative format size", Wav(("fmt ", unchecked((uint)-12), 16), Data), "past the end" },
        { "data cut short", Wav(Fmt, ("data", 8000, 100)), "claims 8000 bytes, past the end of the file" },
        { "an odd chunk without its pad", Wav(Fmt, ("LIST", 3, 3), Data), "no data chunk" },
        { "data before the format", Wav(Data, Fmt), "data chunk comes before the format chunk" },
        { "a short format chunk", Wav(("fmt ", 8, 8), Data), "format chunk is 8 bytes" },
        { "a format of no channels", Zero(Wav(Fmt, Data), at: 22), "holds no sound (0 channels" },
        { "empty data", Wav(Fmt, ("data", 0, 0)), "data chunk is empty" },
        { "no data", Wav(Fmt), "no data chunk" },
        { "no format", Wav(("LIST", 4, 4)), "no format chunk" },
        { "not a wave", "RIFX0000WAVE"u8.ToArray(), "not a RIFF WAVE file" },
        { "empty", Array.Empty<byte>(), "not a RIFF WAVE file" },
        { "endless empty chunks", Wav(new[] { Fmt }.Concat(Enumerable.Repeat(("junk", 0u, 0), WavHeader.MaxChunks)).Append(Data).ToArray()), "more than 4096 chunks" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public async Task Every_chunk_must_end_inside_the_file_and_the_walk_always_ends(string label, byte[] file, string? problem)
    {
        // a walk that seeks back onto its own chunk never ends: it must fail here, not hold the suite
        float seconds = 0;
        string why = "";
        bool ok = false;
        // TryRead is synchronous, so it runs on another thread where WaitAsync can stop waiting
        // and throw after ten seconds.
        await Task.Run(() => ok = WavHeader.TryRead(new MemoryStream(file), out seconds, out why)).WaitAsync(TimeSpan.FromSeconds(10));
        if (problem is null)
        {
            Assert.True(ok, $"{label}: {why}");
            Assert.Equal(0.5f, seconds, 3);
        }
        else
        {
            Assert.False(ok, label);
            Assert.Contains(problem, why);
        }
    }

    [Fact]
    public void A_damaged_sound_is_logged_once_and_plays_as_silence_of_a_short_length()
    {
        var dir = Directory.CreateTempSubdirectory("wav").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Sound"));
            File.WriteAllBytes(Path.Combine(dir, "Sound", "Win.wav"), Wav(Fmt, ("LIST", unchecked((uint)-8), 0), Data));
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it loads from.
            using var host = new HeadlessHost(new HeadlessOptions { ResourceRoots = [dir], FrameTime = 0.1f, FailOnError = false });
            var clip = host.Engine.Resources.LoadAudio("Sound/Win")!;
            // The second load must return the same clip, and the single error below shows that it
            // does not log again.
            Assert.Same(clip, host.Engine.Resources.LoadAudio("Sound/Win"));
            Assert.True(clip.Silent);
            var error = Assert.Single(host.TakeErrors());
            // Byte 36 is where LIST starts: 12 for the RIFF head, then 8 + 16 for the format
            // chunk.
            Assert.Contains("Win.wav' is damaged (its chunk 'LIST' at byte 36 claims", error);
            Assert.EndsWith("it plays as silence", error);

            var channel = host.Engine.Audio.CreateChannel();
            channel.Clip = clip;
            channel.Play();
            Assert.True(channel.IsPlaying);
            // The extra 0.2 seconds are two frames of 0.1, so rounding in the frame steps cannot
            // leave the clip just short of its end.
            host.StepSeconds(AudioClip.SilentLength + 0.2f);
            Assert.False(channel.IsPlaying);
        }
        finally { Directory.Delete(dir, true); }
    }
}
