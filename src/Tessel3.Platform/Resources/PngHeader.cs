using System.Buffers.Binary;

namespace Tessel3.Platform;

/// <summary>
/// Reads a PNG's width and height from its header without decoding it, after a walk over its chunks: a file cut
/// short, or without its IHDR, image data or IEND, counts as no picture.
/// </summary>
public static class PngHeader
{
    public static bool TryRead(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) < 24) return false;
            if (head[0] != 0x89 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') return false;
            if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
            width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
            height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            if (width <= 0 || height <= 0 || !ChunksComplete(f)) { width = height = 0; return false; }
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static bool ChunksComplete(FileStream f)
    {
        Span<byte> chunk = stackalloc byte[8];
        long at = 8;
        bool data = false;
        while (true)
        {
            f.Position = at;
            if (f.Read(chunk) < 8) return false;
            long length = BinaryPrimitives.ReadUInt32BigEndian(chunk);
            long next = at + 12 + length;
            if (next > f.Length) return false;
            if (chunk[4] == 'I' && chunk[5] == 'D' && chunk[6] == 'A' && chunk[7] == 'T') data = true;
            if (chunk[4] == 'I' && chunk[5] == 'E' && chunk[6] == 'N' && chunk[7] == 'D') return data;
            at = next;
        }
    }
}
