using System.Buffers.Binary;
using System.Text;

namespace ReleaseKit;

/// <summary>The Windows .ico and the macOS .icns made from the one app icon, every size as a PNG.</summary>
public static class IconFiles
{
    /// <summary>The sizes Windows picks from: the title bar, the taskbar, Explorer's views.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The icns types that hold PNGs, and the pixel size of each (the @2x ones share a size with a plain one).</summary>
    public static readonly (string Type, int Size)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic11", 32), ("ic12", 64), ("ic13", 256),
    };

    public static byte[] Ico(RgbaImage icon)
    {
        var pngs = IcoSizes.Select(s => PngCodec.Encode(Fit(icon, s))).ToArray();
        using var ico = new MemoryStream();
        var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pngs.Length);
        int offset = 6 + 16 * pngs.Length;
        for (int i = 0; i < pngs.Length; i++)
        {
            // a side of 256 is written as 0
            w.Write((byte)(IcoSizes[i] & 0xFF));
            w.Write((byte)(IcoSizes[i] & 0xFF));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        return ico.ToArray();
    }

    public static byte[] Icns(RgbaImage icon)
    {
        using var body = new MemoryStream();
        var header = new byte[8];
        foreach (var (type, size) in IcnsTypes)
        {
            var png = PngCodec.Encode(Fit(icon, size));
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), png.Length + 8);
            body.Write(header);
            body.Write(png);
        }
        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>The entries of an icns file: type and the size of the PNG it holds (null for another kind of picture).</summary>
    public static List<(string Type, (int Width, int Height)? Png)> ReadIcns(byte[] file)
    {
        if (file.Length < 8 || Encoding.ASCII.GetString(file, 0, 4) != "icns" || BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)) != file.Length)
            throw new InvalidDataException("not an icns file, or its length is wrong");
        var entries = new List<(string, (int, int)?)>();
        for (int at = 8; at < file.Length;)
        {
            int length = at + 8 <= file.Length ? BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4)) : 0;
            if (length < 8 || at + (long)length > file.Length) throw new InvalidDataException($"an icns entry at {at} runs past the end");
            entries.Add((Encoding.ASCII.GetString(file, at, 4), PngCodec.Size(file.AsSpan(at + 8, length - 8))));
            at += length;
        }
        return entries;
    }

    private static RgbaImage Fit(RgbaImage icon, int size) => icon.Width == size && icon.Height == size ? icon : icon.Resize(size, size);
}
