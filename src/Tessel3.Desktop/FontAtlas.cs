using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// The bundled font, baked by raylib for exactly the characters in use. Raylib bakes only the codepoints it
/// is given, so every text is checked first and the font is baked again, once, when new characters appear.
/// Without a usable font file raylib's own font stands in (Latin only).
/// </summary>
internal sealed class FontAtlas : IGlyphMetrics, IDisposable
{
    /// <summary>Glyphs are baked large and scaled down, so one atlas serves every size.</summary>
    public const int BakeSize = 64;

    private readonly byte[]? _fontData;
    private readonly HashSet<int> _baked = new();
    private readonly HashSet<int> _wanted = new();
    private readonly Dictionary<int, float> _advance = new();
    private Font _font;
    private bool _ownsFont;
    private float _fallbackAdvance;

    public FontAtlas(string? fontPath)
    {
        _fontData = fontPath is null ? null : ReadFont(fontPath);
        for (int c = 32; c < 127; c++) _wanted.Add(c);
        Bake();
    }

    /// <summary>Larger than any font worth shipping; the bundled one is under 5 MB.</summary>
    public const int MaxFontBytes = 64 << 20;

    /// <summary>
    /// The font file's bytes when raylib can be given them safely; else null, after one error line naming the file,
    /// and raylib's own font stands in. A damaged font must never reach the native reader: it would crash the window.
    /// </summary>
    internal static byte[]? ReadFont(string path)
    {
        var outcome = RegularFile.Read(path, out var data, out var problem, MaxFontBytes, followLinks: true);
        string? why = outcome switch
        {
            FileReadOutcome.Missing => "there is no such file",
            FileReadOutcome.Refused => problem,
            _ => FontFileCheck.Problem(data),
        };
        if (why is null) return data;
        Log.Error($"The font '{path}' cannot be used: {why}; using raylib's default font (Latin only).");
        return null;
    }

    /// <summary>Bumped on every bake; measured layouts are only valid for one generation.</summary>
    public int Generation { get; private set; }
    public int BakeCount { get; private set; }
    public Font Font => _font;

    /// <summary>Notes the characters of a text; <see cref="Commit"/> bakes the missing ones.</summary>
    public void Want(string text)
    {
        if (_fontData is null) return;
        foreach (var rune in text.EnumerateRunes())
        {
            int v = rune.Value;
            if (v < 32 || _baked.Contains(v)) continue;
            _wanted.Add(v);
        }
    }

    /// <summary>Bakes again if any wanted character is not in the atlas yet.</summary>
    public void Commit()
    {
        if (_fontData is null || _wanted.IsSubsetOf(_baked)) return;
        Bake();
    }

    private void Bake()
    {
        _wanted.UnionWith(_baked);
        var codepoints = _wanted.OrderBy(c => c).ToArray();
        Font fresh = default;
        bool ok = false;
        if (_fontData is not null)
        {
            fresh = Raylib.LoadFontFromMemory(".ttf", _fontData, BakeSize, codepoints, codepoints.Length);
            ok = Raylib.IsFontValid(fresh) && fresh.GlyphCount > 0;
            if (!ok) Log.Error("The bundled font could not be baked; using raylib's default font.");
        }
        if (!ok && _ownsFont)
        {
            // Keep the atlas we have; do not try again every frame.
            _baked.UnionWith(codepoints);
            _wanted.Clear();
            return;
        }
        if (_ownsFont) Raylib.UnloadFont(_font);
        if (ok)
        {
            _font = fresh;
            _ownsFont = true;
            Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            _baked.Clear();
            _baked.UnionWith(codepoints);
        }
        else
        {
            _font = Raylib.GetFontDefault();
            _ownsFont = false;
            _baked.Clear();
            for (int c = 32; c < 127; c++) _baked.Add(c);
        }
        _wanted.Clear();
        ReadAdvances();
        Generation++;
        BakeCount++;
    }

    private unsafe void ReadAdvances()
    {
        _advance.Clear();
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            var g = _font.Glyphs[i];
            _advance[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[i].Width + g.OffsetX;
        }
        // Raylib draws '?' for a character it does not have.
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : _font.BaseSize * 0.5f;
    }

    public float Advance(int codepoint, float px) =>
        (_advance.TryGetValue(codepoint, out var a) ? a : _fallbackAdvance) * px / Math.Max(1, _font.BaseSize);

    public float Measure(string text, float px)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes()) w += Advance(rune.Value, px);
        return w;
    }

    public void Draw(string text, Vector2 topLeft, float px, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        Raylib.DrawTextEx(_font, text, topLeft, px, 0, color);
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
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
