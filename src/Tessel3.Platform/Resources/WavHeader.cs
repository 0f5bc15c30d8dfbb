using System.Buffers.Binary;

namespace Tessel3.Platform;

/// <summary>
/// Reads a RIFF WAVE file's length from its chunks without decoding it, after checking the walk over them: every
/// chunk's size (unsigned, so a "negative" one is a huge one) must end inside the file, an odd size is followed by
/// its pad byte, and the format chunk must come before the data. A file that fails is damaged: raylib is never
/// handed it, and the clip plays as silence.
/// </summary>
public static class WavHeader
{
    /// <summary>More chunks than any sound the game ships: a walk that needs more is over damage.</summary>
    public const int MaxChunks = 4096;

    /// <summary>True with the length in seconds; false with what is wrong.</summary>
    public static bool TryRead(string path, out float seconds, out string problem)
    {
        seconds = 0;
        try
        {
            using var f = File.OpenRead(path);
            return TryRead(f, out seconds, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + ex.Message;
            return false;
        }
    }

    public static bool TryRead(Stream f, out float seconds, out string problem)
    {
        seconds = 0;
        long length = f.Length;
        Span<byte> head = stackalloc byte[12];
        if (f.Read(head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            problem = "it is not a RIFF WAVE file";
            return false;
        }
        uint byteRate = 0;
        long at = 12;
        Span<byte> chunk = stackalloc byte[16];
        for (int n = 0; n < MaxChunks; n++)
        {
            if (at + 8 > length)
            {
                problem = byteRate == 0 ? "it has no format chunk" : "it has no data chunk";
                return false;
            }
            f.Position = at;
            f.ReadExactly(chunk[..8]);
            var id = System.Text.Encoding.ASCII.GetString(chunk[..4]);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
            long end = at + 8 + size;
            if (end > length)
            {
                problem = $"its chunk '{Printable(id)}' at byte {at} claims {size} bytes, past the end of the file ({length} bytes)";
                return false;
            }
            if (id == "fmt ")
            {
                if (size < 16)
                {
                    problem = $"its format chunk is {size} bytes, fewer than 16";
                    return false;
                }
                f.ReadExactly(chunk);
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..4]);
                uint rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..8]);
                byteRate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[8..12]);
                int blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..14]);
                if (channels == 0 || rate == 0 || byteRate == 0 || blockAlign == 0)
                {
                    problem = $"its format chunk holds no sound ({channels} channels, {rate} Hz, {byteRate} bytes a second, blocks of {blockAlign})";
                    return false;
                }
            }
            else if (id == "data")
            {
                if (byteRate == 0)
                {
                    problem = "its data chunk comes before the format chunk";
                    return false;
                }
                if (size == 0)
                {
                    problem = "its data chunk is empty";
                    return false;
                }
                seconds = (float)size / byteRate;
                problem = "";
                return true;
            }
            // RIFF pads a chunk of odd size to an even one; the pad is part of the walk
            at = end + (size & 1);
        }
        problem = $"it has more than {MaxChunks} chunks before its data";
        return false;
    }

    private static string Printable(string id) => string.Concat(id.Select(c => c is >= ' ' and <= '~' ? c : '?'));
}
