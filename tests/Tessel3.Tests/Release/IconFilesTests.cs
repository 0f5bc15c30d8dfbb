/*
 * Checks the PNG decoder, the ICO and ICNS writers and the resizing that ReleaseKit uses for
 * icons. The container tests decode the real app icon, build the file in memory and read it back,
 * the ICO by its raw bytes and the ICNS through ReadIcns. The decoder itself is held against
 * PngPixels, a separate reader, and resizing is tested on tiny pictures whose averages can be
 * worked out by hand.
 */
using System.Buffers.Binary;
using ReleaseKit;
using Tessel3.Tests.Desktop;

namespace Tessel3.Tests.Release;

public class IconFilesTests
{
    private static readonly string AppIcon = Path.Combine(TestPaths.Resources, "UI", "AppIcon.png");

    [Fact]
    public void The_app_icon_decodes_as_the_tests_own_png_reader_reads_it()
    {
        var mine = PngCodec.Decode(File.ReadAllBytes(AppIcon));
        var theirs = PngPixels.Read(AppIcon);
        Assert.Equal((theirs.Width, theirs.Height), (mine.Width, mine.Height));
        for (int y = 0; y < mine.Height; y++)
            for (int x = 0; x < mine.Width; x++)
            {
                // Pixels lie row by row, four bytes each in the order red, green, blue, alpha: in
                // a picture 256 wide, x 2 and y 1 start at byte 1032.
                int i = (y * mine.Width + x) * 4;
                Assert.Equal(theirs[x, y], (mine.Pixels[i], mine.Pixels[i + 1], mine.Pixels[i + 2], mine.Pixels[i + 3]));
            }
    }

    [Fact]
    public void The_ico_lists_every_size_as_a_png_of_that_size_and_keeps_the_full_size_picture_unchanged()
    {
        var icon = PngCodec.Decode(File.ReadAllBytes(AppIcon));
        var ico = IconFiles.Ico(icon);
        // The ICO header is three little-endian 16-bit numbers: a reserved 0, type 1 for icons,
        // and the number of entries.
        Assert.Equal(new ushort[] { 0, 1, (ushort)IconFiles.IcoSizes.Length },
            new[] { BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)) });
        // The first picture follows the 6-byte header and one 16-byte entry per size; three sizes
        // would put it at byte 54.
        int expectedOffset = 6 + 16 * IconFiles.IcoSizes.Length;
        for (int i = 0; i < IconFiles.IcoSizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The side is stored in one byte, which cannot hold 256, so the format writes that as
            // 0.
            int side = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(IconFiles.IcoSizes[i], side);
            Assert.Equal(expectedOffset, offset);
            var png = PngCodec.Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((side, side), (png.Width, png.Height));
            // Only the size equal to the source needs no resampling, so only there can the pixels
            // be compared exactly.
            if (side == icon.Width) Assert.Equal(icon.Pixels, png.Pixels);
            expectedOffset += length;
        }
        // The pictures are packed without gaps, and nothing may follow the last one.
        Assert.Equal(ico.Length, expectedOffset);
    }

    [Fact]
    public void The_icns_holds_each_type_at_its_size()
    {
        var icns = IconFiles.Icns(PngCodec.Decode(File.ReadAllBytes(AppIcon)));
        var read = IconFiles.ReadIcns(icns);
        Assert.Equal(IconFiles.IcnsTypes.Select(t => (t.Type, ((int, int)?)(t.Size, t.Size))), read.Select(e => (e.Type, e.Png)));
        // Cutting ten bytes off the end leaves the file shorter than it claims, which must be
        // refused rather than read in part.
        Assert.Throws<InvalidDataException>(() => IconFiles.ReadIcns(icns[..^10]));
    }

    /// <summary>
    /// Each number is 0xRRGGBBAA, and the height follows from the count: four numbers at width 2
    /// make a 2 by 2 picture.
    /// </summary>
    private static RgbaImage Pixels(int width, params uint[] rgba) =>
        new(width, rgba.Length / width, rgba.SelectMany(p => new[] { (byte)(p >> 24), (byte)(p >> 16), (byte)(p >> 8), (byte)p }).ToArray());

    [Fact]
    public void Shrinking_averages_the_area_each_pixel_covers_weighted_by_alpha()
    {
        // one opaque blue pixel among clear red ones: the mean is blue, a quarter covered, not a purple
        var quarter = Pixels(2, 0x0000FFFF, 0xFF000000, 0xFF000000, 0xFF000000).Resize(1, 1);
        // Alpha is 255 / 4 = 63.75, rounded to 64. The clear reds weigh nothing in the colour, so
        // blue stays at 255.
        Assert.Equal(new byte[] { 0, 0, 255, 64 }, quarter.Pixels);
        // three to two: the middle pixel is split between both
        var thirds = Pixels(3, 0x000000FF, 0x787878FF, 0xF0F0F0FF).Resize(2, 1);
        // Each result covers one and a half source pixels of 0, 120 and 240: (0 + 60) / 1.5 = 40
        // and (60 + 240) / 1.5 = 200.
        Assert.Equal(new byte[] { 40, 40, 40, 255, 200, 200, 200, 255 }, thirds.Pixels);
    }
}
