/*
 * Converts between PNG files and RgbaImage pixels, and reads a PNG's size for the icon checks.
 * Decode gathers the chunks, then Inflate unpacks the pixel data and Unfilter restores the rows,
 * always to four channels. Encode goes the other way with unfiltered rows, and WriteChunk adds the
 * length and checksum that frame each chunk. Size looks only at the first 24 bytes, so it works
 * without unpacking anything. There is no shared state beyond constants.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace ReleaseKit;

/// <summary>Reads 8-bit RGB and RGBA PNGs without interlacing (what the art scripts write), and writes RGBA ones.</summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>
    /// Keeps the size calculations within int: 4096 rows of 1 + 4096 * 4 bytes come to about 67
    /// million.
    /// </summary>
    private const int MaxSide = 4096;

    /// <summary>
    /// Chunk types other than the three handled are skipped, and chunk checksums are not compared.
    /// </summary>
    public static RgbaImage Decode(byte[] file)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // The pixel data may be split over several IDAT chunks that form one zlib stream, so they
        // are joined before unpacking.
        using var idat = new MemoryStream();
        // 12 bytes are a chunk's length, type and checksum, the least that an empty chunk takes
        // up.
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12L + length > file.Length) throw new InvalidDataException("a PNG chunk runs past the end of the file");
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Byte 8 is the bit depth, byte 9 the colour type (2 for RGB, 6 for RGBA) and byte
                // 12 the interlacing.
                if (data[8] != 8 || data[12] != 0 || data[9] is not (2 or 6))
                    throw new InvalidDataException("only 8-bit RGB or RGBA PNGs without interlacing are read");
                if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) throw new InvalidDataException($"a PNG of {width}x{height} is out of bounds");
                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        // channels is set only by a header that passed the tests, so 0 means there was none.
        if (channels == 0) throw new InvalidDataException("the PNG has no header");
        // Each row is preceded by one filter byte, hence the 1 + in the expected length.
        return new RgbaImage(width, height, Unfilter(Inflate(idat.ToArray(), height * (1 + width * channels)), width, height, channels));
    }

    /// <summary>
    /// Expects four bytes per pixel in Pixels, row after row without gaps.
    /// </summary>
    public static byte[] Encode(RgbaImage image)
    {
        int stride = image.Width * 4;
        // One byte more per row for the filter type, left at 0 for no filter. A 2x2 image takes 18
        // bytes, with its rows copied to 1 and 10.
        var raw = new byte[image.Height * (stride + 1)];
        for (int y = 0; y < image.Height; y++)
            Array.Copy(image.Pixels, y * stride, raw, y * (stride + 1) + 1, stride);
        using var compressed = new MemoryStream();
        // z must be disposed before compressed is read, since that writes out the end of the zlib
        // stream.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        // 8 bits per channel and colour type 6, RGBA. The last three bytes stay 0, which includes
        // no interlacing.
        header[8] = 8;
        header[9] = 6;
        using var png = new MemoryStream();
        png.Write(Signature);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    /// <summary>Width and height from a PNG's header, without decoding it.</summary>
    public static (int Width, int Height)? Size(ReadOnlySpan<byte> file) =>
        file.Length >= 24 && file[..8].SequenceEqual(Signature)
            ? (BinaryPrimitives.ReadInt32BigEndian(file[16..]), BinaryPrimitives.ReadInt32BigEndian(file[20..]))
            : null;

    /// <summary>
    /// Returns exactly expected bytes; data beyond them is not read.
    /// </summary>
    private static byte[] Inflate(byte[] data, int expected)
    {
        using var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        var raw = new byte[expected];
        int read = 0;
        while (read < expected)
        {
            // Read may return less than asked for, so it is repeated until the buffer is full.
            int n = z.Read(raw, read, expected - read);
            if (n == 0) throw new InvalidDataException("the PNG's pixel data is cut short");
            read += n;
        }
        return raw;
    }

    /// <summary>
    /// Each filter stored a byte as its difference from a prediction made of its neighbours. Adding
    /// the prediction back needs neighbours that are already restored, so the rows go from top to
    /// bottom and the bytes from left to right.
    /// </summary>
    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        int stride = width * channels;
        var rows = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The first row has nothing above it, and the format treats that as zeros.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The neighbour is the same channel of the previous pixel, so it lies channels
                // bytes back; for the first pixel it counts as 0.
                int left = i >= channels ? row[i - channels] : 0;
                int upLeft = i >= channels ? up[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the format requires: 250 + 10 gives 4.
                row[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up[i],
                    3 => (left + up[i]) / 2,
                    4 => Paeth(left, up[i], upLeft),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                });
            }
        }
        if (channels == 4) return rows;
        // RGB is widened to RGBA with alpha 255, so callers get one pixel layout for both kinds.
        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rows.AsSpan(p * 3, 3).CopyTo(rgba.AsSpan(p * 4));
            rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    /// <summary>
    /// Picks whichever of left, up and upper left is closest to left + up - upper left. For 10, 20
    /// and 15 the estimate is 15, so 15 is chosen. The order on ties, left then up, is part of the
    /// format and must stay.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data but not the
    /// length.
    /// </summary>
    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        png.Write(head);
        png.Write(data);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(head.AsSpan(4), data));
        png.Write(crc);
    }

    /// <summary>
    /// Feeds the first result into the second call, which gives the checksum of both spans as if
    /// joined. The starting value and the final inversion belong here, not in the loop below.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data) => ~Crc32(Crc32(0xFFFFFFFF, type), data);

    /// <summary>
    /// Updates a running checksum bit by bit, lowest bit first, without a table.
    /// </summary>
    private static uint Crc32(uint c, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c;
    }
}
