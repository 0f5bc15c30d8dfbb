using System.Buffers.Binary;

namespace Tessel3.Desktop;

/// <summary>
/// The advance widths of a TrueType font, read from its character map and horizontal metrics without drawing
/// a glyph, the way raylib's font baking reads them (so text is measured before, and exactly as, it is drawn):
/// the last Unicode character map wins, a glyph past the long metrics takes the last one, and the pixel scale is
/// the size over ascent minus descent.
/// </summary>
public sealed class TrueTypeMetrics
{
    private readonly byte[] _data;
    private readonly int _cmap;
    private readonly int _hmtx;
    private readonly int _longMetrics;
    private readonly int _unitsHigh;

    private TrueTypeMetrics(byte[] data, int cmap, int hmtx, int longMetrics, int unitsHigh)
    {
        _data = data;
        _cmap = cmap;
        _hmtx = hmtx;
        _longMetrics = longMetrics;
        _unitsHigh = unitsHigh;
    }

    /// <summary>The metrics of a font file's bytes; null when the tables they need are missing or out of bounds.</summary>
    public static TrueTypeMetrics? Read(byte[] data)
    {
        try
        {
            int tables = U16(data, 4);
            int cmapTable = -1, hhea = -1, hmtx = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + 16 * i;
                uint offset = U32(data, record + 8), length = U32(data, record + 12);
                if (offset + (long)length > data.Length) return null;
                switch (System.Text.Encoding.ASCII.GetString(data, record, 4))
                {
                    case "cmap": cmapTable = (int)offset; break;
                    case "hhea": hhea = (int)offset; break;
                    case "hmtx": hmtx = (int)offset; break;
                }
            }
            if (cmapTable < 0 || hhea < 0 || hmtx < 0) return null;
            int map = -1;
            int maps = U16(data, cmapTable + 2);
            for (int i = 0; i < maps; i++)
            {
                int record = cmapTable + 4 + 8 * i;
                int platform = U16(data, record), encoding = U16(data, record + 2);
                // Unicode, or Microsoft's Unicode BMP (1) or full (10) tables; the last one listed is used
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) map = cmapTable + (int)U32(data, record + 4);
            }
            int ascent = S16(data, hhea + 4), descent = S16(data, hhea + 6);
            int longMetrics = U16(data, hhea + 34);
            if (map < 0 || map >= data.Length || ascent - descent <= 0 || longMetrics == 0) return null;
            var metrics = new TrueTypeMetrics(data, map, hmtx, longMetrics, ascent - descent);
            // a damaged table shows here rather than in the middle of a frame
            metrics.Lookup('A');
            metrics.AdvanceUnits(0);
            return metrics;
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>True when the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codepoint) => GlyphIndex(codepoint) > 0;

    /// <summary>The advance in whole pixels at a pixel height, truncated as the baked glyphs have it.</summary>
    public int Advance(int codepoint, int pixelHeight) =>
        (int)(AdvanceUnits(GlyphIndex(codepoint)) * ((float)pixelHeight / _unitsHigh));

    private int AdvanceUnits(int glyph) => U16(_data, _hmtx + 4 * Math.Min(glyph, _longMetrics - 1));

    /// <summary>The glyph of a code point, 0 when there is none (or the map points outside the file).</summary>
    public int GlyphIndex(int codepoint)
    {
        try { return Lookup(codepoint); }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException) { return 0; }
    }

    private int Lookup(int codepoint)
    {
        var d = _data;
        int m = _cmap;
        switch (U16(d, m))
        {
            case 0:
                return codepoint < U16(d, m + 2) - 6 ? d[m + 6 + codepoint] : 0;
            case 6:
            {
                int first = U16(d, m + 6), count = U16(d, m + 8);
                return codepoint >= first && codepoint < first + count ? U16(d, m + 10 + (codepoint - first) * 2) : 0;
            }
            case 4:
            {
                if (codepoint > 0xFFFF) return 0;
                int segments = U16(d, m + 6) / 2;
                int ends = m + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                // the first segment that ends at or after the code point
                int lo = 0, hi = segments - 1;
                while (lo < hi)
                {
                    int mid = (lo + hi) / 2;
                    if (U16(d, ends + 2 * mid) < codepoint) lo = mid + 1; else hi = mid;
                }
                if (segments == 0 || U16(d, ends + 2 * lo) < codepoint) return 0;
                int start = U16(d, starts + 2 * lo);
                if (codepoint < start) return 0;
                int range = U16(d, ranges + 2 * lo);
                if (range == 0) return (codepoint + S16(d, deltas + 2 * lo)) & 0xFFFF;
                // as raylib's reader does, the glyph array's entry is taken as it stands
                return U16(d, ranges + 2 * lo + range + 2 * (codepoint - start));
            }
            case 12:
            case 13:
            {
                bool constant = U16(d, m) == 13;
                long groups = U32(d, m + 12);
                long lo = 0, hi = groups - 1;
                while (lo <= hi)
                {
                    long mid = (lo + hi) / 2;
                    int g = m + 16 + (int)(mid * 12);
                    uint first = U32(d, g), last = U32(d, g + 4);
                    if (codepoint < first) hi = mid - 1;
                    else if (codepoint > last) lo = mid + 1;
                    else return (int)(U32(d, g + 8) + (constant ? 0 : codepoint - first));
                }
                return 0;
            }
            default:
                return 0;
        }
    }

    private static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
}
