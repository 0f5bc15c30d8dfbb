/*
 * Feeds FontFileCheck.Problem the bundled font, which must give null, and damaged copies of it,
 * which must give a text naming the damage. Damaged makes one copy per case and finds the bytes to
 * spoil through Table and FirstSimpleGlyph, which read the font's own directory and offsets. The
 * positions follow the TrueType layout, in which numbers are big-endian. The damage stays in
 * memory, so the file on disk is not touched.
 */
using System.Buffers.Binary;
using System.Text;
using Tessel3.Desktop;

namespace Tessel3.Tests.Desktop;

/// <summary>
/// The bundled font, damaged in the ways a file gets damaged (cut short, overwritten, the wrong kind), must be
/// caught before raylib's reader, which would crash on it.
/// </summary>
public class FontFileCheckTests
{
    private static readonly byte[] Font = File.ReadAllBytes(Path.Combine(TestPaths.Resources, "Font", "wqy-microhei.ttf"));

    /// <summary>Where the table with this tag starts, and its directory record.</summary>
    private static (int At, int Record) Table(byte[] f, string tag)
    {
        // The table count is at byte 4 and the records follow from byte 12, 16 bytes each: tag,
        // checksum, offset at +8 and length at +12. The second record thus starts at 28. Both
        // positions are returned because some cases spoil the table and others its record.
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < n; i++)
        {
            int rec = 12 + 16 * i;
            if (Encoding.ASCII.GetString(f, rec, 4) == tag) return ((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8)), rec);
        }
        throw new InvalidOperationException("the bundled font has no " + tag);
    }

    private static int LastTableEnd(byte[] f)
    {
        // The largest offset plus length over the directory. Cutting the file one byte before it
        // damages the table that ends last and leaves the directory whole.
        int n = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        return Enumerable.Range(0, n).Max(i =>
            (int)(BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(12 + 16 * i + 8)) + BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(12 + 16 * i + 12))));
    }

    /// <summary>The first outline with contours: its glyph and its offset in 'glyf' (the font uses long or short offsets).</summary>
    private static (int Glyph, int Offset) FirstSimpleGlyph(byte[] f)
    {
        var (head, _) = Table(f, "head");
        var (loca, _) = Table(f, "loca");
        var (glyf, _) = Table(f, "glyf");
        // The field at byte 50 of 'head' tells how 'loca' stores its offsets: 1 means four bytes
        // each, otherwise two bytes holding half the offset, hence the doubling below.
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(head + 50)) == 1;
        int Offset(int i) => longOffsets ? (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca + 4 * i)) : 2 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca + 2 * i));
        // Glyph i lies between its own offset and the next one, so equal offsets mean an empty
        // glyph. A positive contour count marks a simple outline and a negative one a composite.
        // The loop has no upper bound and relies on the font having at least one simple outline.
        for (int i = 0; ; i++)
            if (Offset(i + 1) > Offset(i) && BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(glyf + Offset(i))) > 0) return (i, Offset(i));
    }

    private static byte[] Damaged(string how)
    {
        // The font is shared by the whole class, so the cases write to a clone.
        var f = (byte[])Font.Clone();
        void Put16(int at, int v) => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)v);
        void Put32(int at, uint v) => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), v);
        switch (how)
        {
            // A directory of six or more records needs at least 12 + 6 * 16 = 108 bytes, so 100
            // bytes end in the middle of it.
            case "cut in the directory": return f[..100];
            case "cut after the directory": return f[..65536];
            case "cut inside the last table": return f[..(LastTableEnd(f) - 1)];
            case "eleven bytes": return f[..11];
            case "zeros": return new byte[4096];
            case "a collection": Encoding.ASCII.GetBytes("ttcf").CopyTo(f, 0); return f;
            case "no tables": Put16(4, 0); return f;
            case "too many tables": Put16(4, 0xFFFF); return f;
            // The offset in the record is changed, not the table, so the outlines stay intact but
            // are looked for far beyond the end.
            case "a table far out": Put32(Table(f, "glyf").Record + 8, 0xFFFFFF00); return f;
            case "cmap renamed": Encoding.ASCII.GetBytes("cmaq").CopyTo(f, Table(f, "cmap").Record); return f;
            case "no outlines": Encoding.ASCII.GetBytes("glyq").CopyTo(f, Table(f, "glyf").Record); return f;
            // Byte 12 of 'head' holds a fixed magic number, which zero cannot match.
            case "head overwritten": Put32(Table(f, "head").At + 12, 0); return f;
            // Byte 4 of 'maxp' is the number of glyphs.
            case "no glyphs": Put16(Table(f, "maxp").At + 4, 0); return f;
            // Byte 34 of 'hhea' is the number of full entries in the horizontal metrics.
            case "no metrics": Put16(Table(f, "hhea").At + 34, 0); return f;
            case "loca points out":
                // glyph 2's offset beyond the outlines, in whichever offset size the font uses
                if (BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(Table(f, "head").At + 50)) == 0) Put16(Table(f, "loca").At + 4, 0xFFFF);
                else Put32(Table(f, "loca").At + 8, 0x7FFFFFFF);
                return f;
            // After the 4-byte header of 'cmap' comes the first encoding record, whose offset
            // field is at byte 8; that is why the message speaks of character map 0.
            case "cmap subtable out": Put32(Table(f, "cmap").At + 8, 0x00FFFFFF); return f;
            case "a glyph with too many points":
                // the first simple outline with contours claims far more points than its bytes hold
                var (glyf, _) = Table(f, "glyf");
                var (_, g) = FirstSimpleGlyph(f);
                // After the 10-byte glyph header comes the index of the last point of each
                // contour, two bytes each. With 3 contours the last index is at 10 + 2 * 2 = 14;
                // it sets the number of points, so 0xFFF0 claims 65521 of them.
                Put16(glyf + g + 10 + 2 * (BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(glyf + g)) - 1), 0xFFF0);
                return f;
            case "a glyph made of itself":
                // the same outline turned into a composite whose one part is the glyph itself
                var (self, at) = FirstSimpleGlyph(f);
                // The offset counts from the start of 'glyf', so the table's own position is added
                // before writing.
                at += Table(f, "glyf").At;
                // Read as a signed number this is -1, which marks a composite glyph.
                Put16(at, 0xFFFF);
                // Flags of zero announce no further part, so the list ends after the glyph's
                // reference to itself.
                Put16(at + 10, 0);
                Put16(at + 12, self);
                return f;
            // A misspelt case name in the test data fails here instead of testing an undamaged
            // font.
            default: throw new ArgumentException(how);
        }
    }

    [Fact]
    public void The_bundled_font_passes() => Assert.Null(FontFileCheck.Problem(Font));

    /// <summary>
    /// Each row pairs a kind of damage with a piece of the message it must produce, so a font
    /// rejected for some other reason fails the test.
    /// </summary>
    [Theory]
    [InlineData("cut in the directory", "runs past the end of the file")]
    [InlineData("cut after the directory", "table (")]
    [InlineData("cut inside the last table", "runs past the end of the file")]
    [InlineData("eleven bytes", "too short to be a font (11 bytes)")]
    [InlineData("zeros", "not a TrueType or OpenType font (it begins with 0x00000000)")]
    [InlineData("a collection", "a font collection (.ttc)")]
    [InlineData("no tables", "table directory is empty")]
    [InlineData("too many tables", "runs past the end of the file")]
    [InlineData("a table far out", "'glyf' table (")]
    [InlineData("cmap renamed", "no 'cmap' table")]
    [InlineData("no outlines", "no glyph outlines")]
    [InlineData("head overwritten", "'head' table is damaged")]
    [InlineData("no glyphs", "no glyphs")]
    [InlineData("no metrics", "counts 0 metrics")]
    [InlineData("loca points out", "'loca' table points glyph")]
    [InlineData("cmap subtable out", "character map 0")]
    [InlineData("a glyph with too many points", "outline of glyph")]
    [InlineData("a glyph made of itself", "is made of itself")]
    public void A_damaged_font_is_caught_and_named(string how, string problem)
    {
        var why = FontFileCheck.Problem(Damaged(how));
        Assert.NotNull(why);
        Assert.Contains(problem, why);
    }
}
