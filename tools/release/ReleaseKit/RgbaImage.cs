namespace ReleaseKit;

/// <summary>A picture of 8-bit RGBA pixels, row by row from the top.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels)
{
    /// <summary>
    /// The picture at another size, each new pixel the area-weighted mean of the pixels it covers. Colours are
    /// weighted by their alpha, so the clear border of an icon does not darken its edge.
    /// </summary>
    public RgbaImage Resize(int width, int height)
    {
        var columns = Spans(Width, width);
        var rows = Spans(Height, height);
        var output = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                double r = 0, g = 0, b = 0, a = 0, area = 0;
                foreach (var (sy, wy) in rows[y])
                    foreach (var (sx, wx) in columns[x])
                    {
                        int i = (sy * Width + sx) * 4;
                        double w = wx * wy, alpha = Pixels[i + 3] * w;
                        r += Pixels[i] * alpha;
                        g += Pixels[i + 1] * alpha;
                        b += Pixels[i + 2] * alpha;
                        a += alpha;
                        area += w;
                    }
                int o = (y * width + x) * 4;
                if (a > 0)
                {
                    output[o] = ToByte(r / a);
                    output[o + 1] = ToByte(g / a);
                    output[o + 2] = ToByte(b / a);
                }
                output[o + 3] = ToByte(a / area);
            }
        return new RgbaImage(width, height, output);
    }

    private static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v), 0, 255);

    /// <summary>For each pixel of the new length, the old pixels it covers and how much of each.</summary>
    private static List<(int Index, double Weight)>[] Spans(int from, int to)
    {
        var spans = new List<(int, double)>[to];
        double scale = (double)from / to;
        for (int i = 0; i < to; i++)
        {
            double start = i * scale, end = (i + 1) * scale;
            spans[i] = new List<(int, double)>();
            for (int s = (int)Math.Floor(start); s < Math.Min(from, (int)Math.Ceiling(end)); s++)
            {
                double w = Math.Min(end, s + 1) - Math.Max(start, s);
                if (w > 1e-9) spans[i].Add((s, w));
            }
        }
        return spans;
    }
}
