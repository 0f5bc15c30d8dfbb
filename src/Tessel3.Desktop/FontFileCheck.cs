using System.Buffers.Binary;
using System.Text;

namespace Tessel3.Desktop;

/// <summary>
/// Checks a font file before raylib's TrueType reader sees it. That reader trusts every offset and count in the
/// file, so a cut or damaged font would read past the end of its buffer and crash the window with no message.
/// Checked here: the table directory (each table inside the file, the tables a font needs present) and the
/// counts and offsets the reader follows (head, maxp, hhea, hmtx, loca, the character maps, each outline's
/// points and parts). Outlines in the 'CFF ' form are left to the reader, which bounds its own reads there.
/// </summary>
public static class FontFileCheck
{
    private static readonly string[] Required = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>Null when the bytes are a single TrueType or OpenType font whose structure holds; else what is wrong.</summary>
    public static string? Problem(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12) return $"it is too short to be a font ({f.Length} bytes)";
        uint version = U32(f, 0);
        if (version == Tag("ttcf")) return "it is a font collection (.ttc), not a single font";
        if (version != 0x00010000 && version != Tag("OTTO") && version != Tag("true"))
            return $"it is not a TrueType or OpenType font (it begins with 0x{version:X8})";

        int numTables = U16(f, 4);
        if (numTables == 0) return "its table directory is empty";
        if (12 + 16L * numTables > f.Length) return $"its directory of {numTables} tables runs past the end of the file";
        var tables = new Dictionary<string, (int At, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            // a damaged tag is shown with '?' for what cannot be printed
            var tag = string.Concat(Encoding.Latin1.GetString(f.Slice(rec, 4)).Select(c => c is >= ' ' and <= '~' ? c : '?'));
            long at = U32(f, rec + 8), length = U32(f, rec + 12);
            if (at + length > f.Length) return $"its '{tag}' table ({length} bytes at {at}) runs past the end of the file ({f.Length} bytes)";
            tables.TryAdd(tag, ((int)at, (int)length));
        }
        foreach (var tag in Required)
            if (!tables.ContainsKey(tag)) return $"it has no '{tag}' table";
        bool outlines = tables.ContainsKey("glyf") && tables.ContainsKey("loca");
        if (!outlines && !tables.ContainsKey("CFF ") && !tables.ContainsKey("CFF2")) return "it has no glyph outlines ('glyf' and 'loca', or 'CFF ')";

        var head = tables["head"];
        if (head.Length < 54 || U32(f, head.At + 12) != 0x5F0F3CF5) return "its 'head' table is damaged";
        int locaFormat = (short)U16(f, head.At + 50);
        var maxp = tables["maxp"];
        if (maxp.Length < 6) return "its 'maxp' table is cut short";
        int glyphs = U16(f, maxp.At + 4);
        if (glyphs == 0) return "it has no glyphs";
        var hhea = tables["hhea"];
        if (hhea.Length < 36) return "its 'hhea' table is cut short";
        int metrics = U16(f, hhea.At + 34);
        if (metrics == 0 || metrics > glyphs) return $"its 'hhea' table counts {metrics} metrics for {glyphs} glyphs";
        // a full metric for the first glyphs, a side bearing alone for the rest
        if (tables["hmtx"].Length < 4L * metrics + 2L * (glyphs - metrics)) return "its 'hmtx' table is cut short";
        if (outlines && LocaProblem(f, tables["loca"], tables["glyf"], locaFormat, glyphs) is { } loca) return loca;
        return CmapProblem(f, tables["cmap"]);
    }

    /// <summary>The glyph offsets: as many as the glyphs need, never backwards, all inside the outline table; then each outline.</summary>
    private static string? LocaProblem(ReadOnlySpan<byte> f, (int At, int Length) loca, (int At, int Length) glyf, int format, int glyphs)
    {
        if (format is not (0 or 1)) return $"its 'head' table names an unknown offset format ({format})";
        int size = format == 0 ? 2 : 4;
        if (loca.Length < (glyphs + 1L) * size) return "its 'loca' table is cut short";
        var offsets = new int[glyphs + 1];
        for (int i = 0; i <= glyphs; i++)
        {
            long offset = format == 0 ? 2L * U16(f, loca.At + 2 * i) : U32(f, loca.At + 4 * i);
            if (offset < (i > 0 ? offsets[i - 1] : 0) || offset > glyf.Length) return $"its 'loca' table points glyph {i} outside the outlines";
            offsets[i] = (int)offset;
        }
        return GlyphProblem(f.Slice(glyf.At, glyf.Length), offsets);
    }

    /// <summary>
    /// Every outline holds the points, flags and parts it declares within its own bytes, and no glyph is made of
    /// itself: the reader follows those counts blindly and builds a composite glyph's parts by recursion.
    /// </summary>
    private static string? GlyphProblem(ReadOnlySpan<byte> glyf, int[] offsets)
    {
        int glyphs = offsets.Length - 1;
        var parts = new List<int>[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            var glyph = glyf[offsets[g]..offsets[g + 1]];
            if (glyph.Length == 0) continue;
            if (glyph.Length < 10) return $"its outline of glyph {g} is cut short";
            int contours = (short)U16(glyph, 0);
            bool fits = contours >= 0 ? SimpleGlyphFits(glyph, contours) : CompositeGlyphFits(glyph, glyphs, parts[g] = new List<int>());
            if (!fits) return $"its outline of glyph {g} is damaged";
        }
        // composite glyphs: depth first, a part met again on its own path is a loop
        var state = new byte[glyphs]; // 0 unseen, 1 on the path, 2 done
        var stack = new Stack<(int Glyph, int Next)>();
        for (int root = 0; root < glyphs; root++)
        {
            if (parts[root] is null || state[root] == 2) continue;
            stack.Push((root, 0));
            state[root] = 1;
            while (stack.Count > 0)
            {
                var (g, next) = stack.Pop();
                if (parts[g] is { } list && next < list.Count)
                {
                    stack.Push((g, next + 1));
                    int part = list[next];
                    if (state[part] == 1) return $"its glyph {g} is made of itself";
                    if (state[part] == 0) { state[part] = 1; stack.Push((part, 0)); }
                    continue;
                }
                state[g] = 2;
            }
        }
        return null;
    }

    private static bool SimpleGlyphFits(ReadOnlySpan<byte> glyph, int contours)
    {
        long at = 10 + 2L * contours;
        if (at + 2 > glyph.Length) return false;
        int points = contours == 0 ? 0 : U16(glyph, 8 + 2 * contours) + 1;
        at += 2 + U16(glyph, (int)at);
        // flags (a repeat flag carries its count in the next byte), then the x and y sizes they give
        long coords = 0;
        for (int p = 0; p < points;)
        {
            if (at >= glyph.Length) return false;
            int flag = glyph[(int)at++];
            int repeat = 1;
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length) return false;
                repeat += glyph[(int)at++];
            }
            int x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            int y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
            coords += (long)(x + y) * repeat;
            p += repeat;
        }
        return at + coords <= glyph.Length;
    }

    private static bool CompositeGlyphFits(ReadOnlySpan<byte> glyph, int glyphs, List<int> parts)
    {
        int at = 10;
        while (true)
        {
            if (at + 4 > glyph.Length) return false;
            int flags = U16(glyph, at), part = U16(glyph, at + 2);
            if (part >= glyphs) return false;
            parts.Add(part);
            at += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            if (at > glyph.Length) return false;
            if ((flags & 0x20) == 0) return true;
        }
    }

    /// <summary>The character maps: every subtable and the arrays it declares inside the table, and one for Unicode.</summary>
    private static string? CmapProblem(ReadOnlySpan<byte> f, (int At, int Length) cmap)
    {
        if (cmap.Length < 4) return "its 'cmap' table is cut short";
        var table = f.Slice(cmap.At, cmap.Length);
        int count = U16(table, 2);
        if (4 + 8L * count > table.Length) return "its 'cmap' table is cut short";
        bool unicode = false;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(table, 4 + 8 * i), encoding = U16(table, 6 + 8 * i);
            long at = U32(table, 8 + 8 * i);
            if (at + 4 > table.Length) return $"its character map {i} lies outside the 'cmap' table";
            var sub = table[(int)at..];
            int format = U16(sub, 0);
            // what the format's header declares, then what its arrays need
            long declared = format switch { 0 or 4 or 6 => U16(sub, 2), 12 or 13 when sub.Length >= 8 => U32(sub, 4), _ => 4 };
            long needs = format switch
            {
                0 => 262,
                4 => sub.Length >= 14 ? 16 + 4L * U16(sub, 6) : 14,
                6 => sub.Length >= 10 ? 10 + 2L * U16(sub, 8) : 10,
                12 or 13 => sub.Length >= 16 ? 16 + 12L * U32(sub, 12) : 16,
                _ => 4,
            };
            if (Math.Max(declared, needs) > sub.Length) return $"its character map {i} (format {format}) runs past the end of the 'cmap' table";
            unicode |= platform == 0 || (platform == 3 && encoding is 1 or 10);
        }
        return unicode ? null : "it has no Unicode character map";
    }

    private static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f[at..]);
}
