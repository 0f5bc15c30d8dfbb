using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tessel3.Desktop;

/// <summary>
/// The bundled font: measured from its metric tables (exactly as raylib bakes it, so any text can be laid out
/// before its glyphs exist), its glyphs drawn by raylib and put on atlas pages (which only grow) when a text
/// first needs them. <see cref="Prefetch"/> has the glyphs of texts to come drawn on a worker thread, so that
/// neither the start nor a new screen waits for them. Without a usable font file raylib's own font stands in (Latin only).
/// </summary>
internal sealed class FontAtlas : IGlyphMetrics, IDisposable
{
    /// <summary>Glyphs are drawn large and scaled down, so one atlas serves every size.</summary>
    public const int BakeSize = 64;
    /// <summary>Room around each glyph on a page, so that the smaller mipmap levels do not blend neighbours.</summary>
    public const int GlyphPadding = 4;
    public const int PageSize = 1024;
    private const int PrefetchBatch = 24;

    private sealed record Bitmap(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, int Advance, byte[] Coverage);

    private readonly record struct Glyph(int Page, Rectangle Source, int OffsetX, int OffsetY);

    private sealed class Page(Texture2D texture)
    {
        public Texture2D Texture = texture;
        public readonly ShelfPacker Packer = new(PageSize, PageSize);
        public bool Dirty;
    }

    private readonly byte[]? _fontData;
    private readonly TrueTypeMetrics? _metrics;
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly HashSet<int> _wanted = new();
    private readonly HashSet<int> _lacking = new();
    private readonly Dictionary<int, float> _advance = new();
    private readonly List<Page> _pages = new();
    private readonly ConcurrentDictionary<int, Bitmap> _prefetched = new();
    private readonly CancellationTokenSource _stop = new();
    private Task? _prefetch;
    private Font _fallback;
    private float _fallbackAdvance;

    public FontAtlas(string? fontPath) : this(Read(fontPath)) { }

    /// <summary>With a font already read (<see cref="Read"/>, which needs no window); in the open window.</summary>
    public FontAtlas((byte[]? Data, TrueTypeMetrics? Metrics) font)
    {
        (_fontData, _metrics) = font;
        if (_metrics is null) UseFallback();
        else _fallbackAdvance = _metrics.Advance('?', BakeSize);
    }

    /// <summary>
    /// The font file's bytes and metrics, or nulls (after one error line) when it cannot be used. Needs no window
    /// or graphics context, so it can run on a worker while the window opens.
    /// </summary>
    public static (byte[]? Data, TrueTypeMetrics? Metrics) Read(string? fontPath)
    {
        var data = ReadFontFile(fontPath);
        if (data is null) return (null, null);
        var metrics = TrueTypeMetrics.Read(data);
        if (metrics is null) Log.Error($"The font '{fontPath}' has no readable metrics; using raylib's default font.");
        return (metrics is null ? null : data, metrics);
    }

    /// <summary>True while raylib's own font stands in for the bundled one.</summary>
    public bool UsesFallback => _metrics is null;
    public int GlyphCount => _glyphs.Count;
    public int PageCount => _pages.Count;

    /// <summary>Larger than any font worth shipping; the bundled one is under 5 MB.</summary>
    public const int MaxFontBytes = 64 << 20;

    /// <summary>
    /// The one place that opens the font file: its bytes when raylib can be given them safely; else null, after one
    /// error line naming the file, and raylib's own font stands in. A damaged font must never reach the native
    /// reader: it would crash the window.
    /// </summary>
    internal static byte[]? ReadFontFile(string? fontPath)
    {
        if (fontPath is null) return null;
        var outcome = RegularFile.Read(fontPath, out var data, out var problem, MaxFontBytes, followLinks: true);
        string? why = outcome switch
        {
            FileReadOutcome.Missing => "there is no such file",
            FileReadOutcome.Refused => problem,
            _ => FontFileCheck.Problem(data),
        };
        if (why is null) return data;
        Log.Error($"The font '{fontPath}' cannot be used: {why}; using raylib's default font (Latin only).");
        return null;
    }

    private unsafe void UseFallback()
    {
        _fallback = Raylib.GetFontDefault();
        for (int i = 0; i < _fallback.GlyphCount; i++)
        {
            var g = _fallback.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : _fallback.Recs[i].Width + g.OffsetX;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : _fallback.BaseSize * 0.5f;
    }

    /// <summary>
    /// Draws the glyphs of these texts on a worker thread, for the screens to come; each is placed when first
    /// wanted. The texts are gathered on the worker too, so they may be read from files.
    /// </summary>
    public void Prefetch(IEnumerable<string> texts)
    {
        if (_metrics is not { } metrics || _prefetch is not null) return;
        var token = _stop.Token;
        _prefetch = Task.Run(() =>
        {
            var codepoints = new SortedSet<int>();
            foreach (var text in texts)
                foreach (var rune in text.EnumerateRunes())
                    if (rune.Value > 32 && metrics.HasGlyph(rune.Value)) codepoints.Add(rune.Value);
            var todo = codepoints.ToArray();
            for (int i = 0; i < todo.Length && !token.IsCancellationRequested; i += PrefetchBatch)
                foreach (var bitmap in Rasterize(todo.AsSpan(i, Math.Min(PrefetchBatch, todo.Length - i)).ToArray()))
                    _prefetched[bitmap.Codepoint] = bitmap;
        }, token);
    }

    /// <summary>Notes the characters of a text; <see cref="Commit"/> puts the missing ones on the pages.</summary>
    public void Want(string text)
    {
        if (_metrics is null) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v <= 32 || _glyphs.ContainsKey(v)) continue;
            if (_metrics.HasGlyph(v)) _wanted.Add(v);
            else if (_lacking.Add(v))
            {
                // drawn as '?', as raylib does
                Log.Info($"font: no glyph for U+{v:X4}; it is drawn as '?'");
                _wanted.Add('?');
            }
        }
    }

    /// <summary>
    /// Puts the wanted glyphs on the pages (from what the worker drew, else drawn now) and refreshes the pages
    /// that changed. Glyphs nobody wants yet stay off the pages, so a frame without new text costs nothing.
    /// </summary>
    public void Commit()
    {
        if (_metrics is null || _wanted.Count == 0) return;
        _wanted.ExceptWith(_glyphs.Keys);
        List<int>? missing = null;
        foreach (int c in _wanted)
        {
            if (_prefetched.TryRemove(c, out var ready)) Place(ready);
            else (missing ??= new List<int>()).Add(c);
        }
        _wanted.Clear();
        if (missing is not null)
            foreach (var bitmap in Rasterize(missing.ToArray())) Place(bitmap);
        foreach (var page in _pages)
        {
            if (!page.Dirty) continue;
            Raylib.GenTextureMipmaps(ref page.Texture);
            Raylib.SetTextureFilter(page.Texture, TextureFilter.Trilinear);
            page.Dirty = false;
        }
    }

    /// <summary>Raylib draws the glyphs (no graphics context needed, so also on a worker); copies of their coverage.</summary>
    private unsafe List<Bitmap> Rasterize(int[] codepoints)
    {
        var result = new List<Bitmap>(codepoints.Length);
        if (_fontData is null || codepoints.Length == 0) return result;
        var asked = codepoints.ToHashSet();
        fixed (byte* data = _fontData)
        fixed (int* cps = codepoints)
        {
            // only code points the font has are asked for, so every one comes back
            var glyphs = Raylib.LoadFontData(data, _fontData.Length, BakeSize, cps, codepoints.Length, FontType.Default);
            if (glyphs is null) return result;
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                if (!asked.Remove(g.Value)) continue;
                int w = g.Image.Data is null ? 0 : g.Image.Width, h = g.Image.Data is null ? 0 : g.Image.Height;
                var coverage = new byte[w * h];
                if (coverage.Length > 0) new ReadOnlySpan<byte>(g.Image.Data, coverage.Length).CopyTo(coverage);
                result.Add(new Bitmap(g.Value, w, h, g.OffsetX, g.OffsetY, g.AdvanceX, coverage));
            }
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        return result;
    }

    /// <summary>Puts a drawn glyph on the first page with room (a new page when none has), white with its coverage as alpha.</summary>
    private unsafe void Place(Bitmap bitmap)
    {
        if (_glyphs.ContainsKey(bitmap.Codepoint)) return;
        // text is laid out with the metric tables' widths; raylib must draw it with the same ones
        if (bitmap.Advance != _metrics!.Advance(bitmap.Codepoint, BakeSize))
            Log.Error($"font: U+{bitmap.Codepoint:X4} is measured {_metrics.Advance(bitmap.Codepoint, BakeSize)} px wide but drawn {bitmap.Advance} px wide");
        int pw = bitmap.Width + 2 * GlyphPadding, ph = bitmap.Height + 2 * GlyphPadding;
        int index = -1;
        (int X, int Y) at = default;
        for (int i = 0; i < _pages.Count && index < 0; i++)
            if (_pages[i].Packer.Place(pw, ph) is { } spot) (index, at) = (i, spot);
        if (index < 0)
        {
            if (NewPage() is not { } page) return;
            _pages.Add(page);
            index = _pages.Count - 1;
            if (page.Packer.Place(pw, ph) is not { } spot) return;
            at = spot;
        }
        var page0 = _pages[index];
        if (bitmap.Width > 0 && bitmap.Height > 0)
        {
            // gray-alpha pixels: the ink is white, the coverage its alpha
            var pixels = new byte[bitmap.Width * bitmap.Height * 2];
            for (int i = 0; i < bitmap.Coverage.Length; i++)
            {
                pixels[2 * i] = 255;
                pixels[2 * i + 1] = bitmap.Coverage[i];
            }
            fixed (byte* p = pixels)
                Raylib.UpdateTextureRec(page0.Texture, new Rectangle(at.X + GlyphPadding, at.Y + GlyphPadding, bitmap.Width, bitmap.Height), p);
            page0.Dirty = true;
        }
        _glyphs[bitmap.Codepoint] = new Glyph(index, new Rectangle(at.X + GlyphPadding, at.Y + GlyphPadding, bitmap.Width, bitmap.Height), bitmap.OffsetX, bitmap.OffsetY);
    }

    private static unsafe Page? NewPage()
    {
        // white with no coverage, so that filtering at a glyph's edge fades to transparent white
        var blank = new byte[PageSize * PageSize * 2];
        for (int i = 0; i < blank.Length; i += 2) blank[i] = 255;
        Texture2D texture;
        fixed (byte* p = blank)
        {
            var image = new Image { Data = p, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (!Raylib.IsTextureValid(texture))
        {
            Log.Error("Could not make a page for the font's glyphs.");
            return null;
        }
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Page(texture);
    }

    public float Advance(int codepoint, float px)
    {
        if (_metrics is null)
            return (_advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance) * px / Math.Max(1, _fallback.BaseSize);
        if (!_advance.TryGetValue(codepoint, out var advance))
        {
            advance = _metrics.HasGlyph(codepoint) ? _metrics.Advance(codepoint, BakeSize) : _fallbackAdvance;
            _advance[codepoint] = advance;
        }
        return advance * px / BakeSize;
    }

    public float Measure(string text, float px)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value, px);
        return w;
    }

    /// <summary>One line of text, its top left at a point; the glyphs must have been wanted and committed.</summary>
    public void Draw(string text, Vector2 topLeft, float px, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        if (_metrics is null)
        {
            Raylib.DrawTextEx(_fallback, text, topLeft, px, 0, color);
            return;
        }
        float scale = px / BakeSize;
        float x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c > 32 && (_glyphs.TryGetValue(c, out var g) || _glyphs.TryGetValue('?', out g)) && g.Source.Width > 0)
            {
                var source = new Rectangle(g.Source.X - GlyphPadding, g.Source.Y - GlyphPadding, g.Source.Width + 2 * GlyphPadding, g.Source.Height + 2 * GlyphPadding);
                var dest = new Rectangle(x + (g.OffsetX - GlyphPadding) * scale, topLeft.Y + (g.OffsetY - GlyphPadding) * scale, source.Width * scale, source.Height * scale);
                Raylib.DrawTexturePro(_pages[g.Page].Texture, source, dest, Vector2.Zero, 0, color);
            }
            x += Advance(c, px);
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _prefetch?.Wait(); }
        catch (AggregateException) { }
        _stop.Dispose();
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _glyphs.Clear();
    }

    /// <summary>CJK and other scripts without spaces can break before any character.</summary>
    public static bool BreaksAnywhere(int c) => c >= 0x2E80 && !IsClosingPunctuation(c);

    /// <summary>Punctuation that stays with the text before it rather than starting a line.</summary>
    public static bool IsClosingPunctuation(int c) => c switch
    {
        '!' or ',' or '.' or '?' or ';' or ':' or ')' or ']' or '}' or '%' => true,
        '，' or '。' or '！' or '？' or '、' or '；' or '：' or '）' or '」' or '』' or '】' or '》' or '…' => true,
        _ => false,
    };

    internal static string RuneString(int c) => new Rune(c).ToString();
}
