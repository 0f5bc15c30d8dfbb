namespace Tessel3.Platform;

/// <summary>
/// A plain picture drawn in place of one that is missing or damaged: a coloured face with a darker rim and a number,
/// so that what it stands for can still be seen, told apart and tapped. The colour follows the number.
/// </summary>
public static class StandInPicture
{
    // 5 × 7 digit shapes, rows from the top
    private static readonly string[][] Digits =
    {
        new[] { ".###.", "#...#", "#..##", "#.#.#", "##..#", "#...#", ".###." },
        new[] { "..#..", ".##..", "..#..", "..#..", "..#..", "..#..", ".###." },
        new[] { ".###.", "#...#", "....#", "...#.", "..#..", ".#...", "#####" },
        new[] { "#####", "...#.", "..#..", "...#.", "....#", "#...#", ".###." },
        new[] { "...#.", "..##.", ".#.#.", "#..#.", "#####", "...#.", "...#." },
        new[] { "#####", "#....", "####.", "....#", "....#", "#...#", ".###." },
        new[] { "..##.", ".#...", "#....", "####.", "#...#", "#...#", ".###." },
        new[] { "#####", "....#", "...#.", "..#..", ".#...", ".#...", ".#..." },
        new[] { ".###.", "#...#", "#...#", ".###.", "#...#", "#...#", ".###." },
        new[] { ".###.", "#...#", "#...#", ".####", "....#", "...#.", ".##.." },
    };

    private static readonly object Gate = new();
    private static string? _folder;

    /// <summary>The face's colour for a number: hues a golden angle apart, so neighbouring numbers differ most.</summary>
    public static Color FaceColor(int number)
    {
        float hue = (float)((number * 0.6180339887) % 1.0);
        if (hue < 0) hue += 1;
        return FromHsv(hue, 0.45f, 0.92f);
    }

    /// <summary>RGBA pixels, rows from the top.</summary>
    public static byte[] Draw(int width, int height, int number)
    {
        var px = new byte[width * height * 4];
        var face = FaceColor(number);
        var rim = new Color(face.R * 0.6f, face.G * 0.6f, face.B * 0.6f);
        var ink = new Color(0.13f, 0.13f, 0.16f);
        int margin = Math.Max(1, Math.Min(width, height) / 16);
        int rimWidth = Math.Max(1, Math.Min(width, height) / 20);
        int corner = Math.Min(width, height) / 8;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int d = InsetOf(x, y, width, height, margin, corner);
                if (d < 0) continue;
                Put(px, width, x, y, d < rimWidth ? rim : face);
            }

        var text = Math.Abs((long)number).ToString(System.Globalization.CultureInfo.InvariantCulture);
        int cols = text.Length * 6 - 1;
        int scale = Math.Max(1, Math.Min((width - 2 * (margin + rimWidth)) * 3 / 5 / cols, height / 2 / 7));
        int left = (width - cols * scale) / 2, top = (height - 7 * scale) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            var shape = Digits[text[i] - '0'];
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                {
                    if (shape[row][col] != '#') continue;
                    for (int sy = 0; sy < scale; sy++)
                        for (int sx = 0; sx < scale; sx++)
                            Put(px, width, left + (i * 6 + col) * scale + sx, top + row * scale + sy, ink);
                }
        }
        return px;
    }

    /// <summary>
    /// Writes the picture as a PNG into a private temporary folder of this process and returns the file, so that
    /// any host that draws pictures from files draws it too.
    /// </summary>
    public static string WriteFile(string name, int width, int height, int number)
    {
        var bytes = PngWriter.Encode(width, height, Draw(width, height, number));
        var file = Path.Combine(Folder(), Sanitize(name) + "-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        using (var f = new FileStream(file, FileMode.CreateNew, FileAccess.Write)) f.Write(bytes);
        return file;
    }

    private static string Folder()
    {
        lock (Gate)
        {
            if (_folder is not null && Directory.Exists(_folder)) return _folder;
            // a fresh folder only this user can enter, removed when the process ends
            _folder = Directory.CreateTempSubdirectory("tessel3-stand-ins-").FullName;
            var made = _folder;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try { Directory.Delete(made, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            };
            return _folder;
        }
    }

    private static string Sanitize(string name)
    {
        var chars = name.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray();
        return chars.Length == 0 ? "picture" : new string(chars);
    }

    /// <summary>How far inside a rounded rectangle a pixel lies, in pixels; negative outside.</summary>
    private static int InsetOf(int x, int y, int w, int h, int margin, int corner)
    {
        int l = x - margin, r = w - 1 - margin - x, t = y - margin, b = h - 1 - margin - y;
        int inset = Math.Min(Math.Min(l, r), Math.Min(t, b));
        if (inset < 0) return -1;
        int cx = Math.Max(0, corner - Math.Min(l, r)), cy = Math.Max(0, corner - Math.Min(t, b));
        if (cx == 0 || cy == 0) return inset;
        double distance = corner - Math.Sqrt(cx * cx + cy * cy);
        return distance < 0 ? -1 : (int)Math.Min(inset, distance);
    }

    private static void Put(byte[] px, int width, int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || (y + 1) * width * 4 > px.Length) return;
        int i = (y * width + x) * 4;
        px[i] = (byte)(c.R * 255);
        px[i + 1] = (byte)(c.G * 255);
        px[i + 2] = (byte)(c.B * 255);
        px[i + 3] = 255;
    }

    private static Color FromHsv(float h, float s, float v)
    {
        float c = v * s, x = c * (1 - MathF.Abs(h * 6 % 2 - 1)), m = v - c;
        var (r, g, b) = (int)(h * 6) switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m);
    }
}
