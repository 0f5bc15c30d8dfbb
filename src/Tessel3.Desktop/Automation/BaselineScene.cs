using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// Plain raylib, to measure the game's drawing against: as many textured quads of the tile pictures as asked,
/// laid out in shifted layers as a board stacks them, and a few texts; no engine, no UI, nothing else.
/// The plain kind loads each picture as a texture of its own and draws it scaled down; the careful kind does
/// what a careful raylib program would: the pictures resized once to the size they are drawn at and put on one
/// page, and each text from a font baked at the size it is drawn at.
/// </summary>
public sealed class BaselineScene : IDisposable
{
    public const int Pictures = 20;
    /// <summary>Any more are not drawn: the careful scene bakes a font for each size.</summary>
    public const int MaxTexts = 64;
    private const float ViewHeightInTiles = 14.22f;
    private const int PagePadding = 2;

    private static readonly BaselineText[] PlainTexts =
    {
        new("Level 10 - 35", 36), new("Undo (Z)", 18), new("Shuffle (S)", 18), new("Hint (H)", 18),
    };

    private readonly List<(Texture2D Texture, Rectangle Source)> _pictures = new();
    private readonly List<Texture2D> _textures = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly List<BaselineText> _texts;
    private readonly Font _plainFont;
    private readonly bool _ownsPlainFont;
    private readonly int _quads;
    private readonly float _tile;

    /// <summary>Loads the pictures and the font into the open window; the careful kind draws the texts given.</summary>
    public BaselineScene(int quads, bool careful = false, IReadOnlyList<BaselineText>? texts = null)
    {
        _quads = quads;
        _tile = Raylib.GetRenderHeight() / ViewHeightInTiles;
        _texts = careful && texts is not null ? texts.Take(MaxTexts).ToList() : PlainTexts.ToList();
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        var images = new List<Raylib_cs.Image>();
        for (int i = 1; i <= Pictures; i++)
        {
            var image = Raylib.LoadImage(Path.Combine(resources, "Icon", i + ".png"));
            if (Raylib.IsImageValid(image)) images.Add(image);
        }
        if (careful) LoadOnePage(images);
        else
            foreach (var image in images)
            {
                var t = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                _textures.Add(t);
                _pictures.Add((t, new Rectangle(0, 0, t.Width, t.Height)));
            }
        foreach (var image in images) Raylib.UnloadImage(image);

        var fontFile = Path.Combine(resources, "Font", "wqy-microhei.ttf");
        bool fontThere = File.Exists(fontFile);
        if (careful && fontThere) LoadFontsAtDrawnSizes(fontFile);
        _ownsPlainFont = fontThere && !careful;
        _plainFont = _ownsPlainFont ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        if (_ownsPlainFont) Raylib.SetTextureFilter(_plainFont.Texture, TextureFilter.Bilinear);
    }

    public int TextCount => _texts.Count;

    /// <summary>Each picture resized to the tile's drawn size, side by side on one texture.</summary>
    private void LoadOnePage(List<Raylib_cs.Image> images)
    {
        int side = Math.Max(1, (int)MathF.Ceiling(_tile)), cell = side + 2 * PagePadding;
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(images.Count)));
        int rows = Math.Max(1, (images.Count + columns - 1) / columns);
        var page = Raylib.GenImageColor(columns * cell, rows * cell, new Raylib_cs.Color(0, 0, 0, 0));
        var places = new List<Rectangle>();
        for (int i = 0; i < images.Count; i++)
        {
            var copy = Raylib.ImageCopy(images[i]);
            Raylib.ImageResize(ref copy, side, side);
            var at = new Rectangle(i % columns * cell + PagePadding, i / columns * cell + PagePadding, side, side);
            Raylib.ImageDraw(ref page, copy, new Rectangle(0, 0, side, side), at, Raylib_cs.Color.White);
            Raylib.UnloadImage(copy);
            places.Add(at);
        }
        var texture = Raylib.LoadTextureFromImage(page);
        Raylib.UnloadImage(page);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        _textures.Add(texture);
        foreach (var at in places) _pictures.Add((texture, at));
    }

    /// <summary>One font for each drawn size, holding just the characters of the texts.</summary>
    private void LoadFontsAtDrawnSizes(string fontFile)
    {
        foreach (var size in _texts.GroupBy(t => t.Size))
        {
            var codepoints = size.SelectMany(t => t.Value.EnumerateRunes()).Select(r => r.Value).Distinct().ToArray();
            var font = Raylib.LoadFontEx(fontFile, size.Key, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[size.Key] = font;
        }
    }

    /// <summary>The scene alone for a number of frames; each frame's time in milliseconds.</summary>
    public static List<double> Run(int quads, int frames, Action? firstFrame = null)
    {
        using var scene = new BaselineScene(quads);
        StartTimeline.Mark("pictures and font loaded");
        var times = new List<double>(frames);
        for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
        {
            times.Add(scene.DrawFrame());
            if (f == 0) firstFrame?.Invoke();
        }
        return times;
    }

    /// <summary>One frame on screen; its time in milliseconds.</summary>
    public double DrawFrame()
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(200, 225, 240, 255));
        DrawBoard();
        DrawTexts();
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Layers of 7 × 8 tiles, each shifted by half a tile, lower layers shaded, at the game's tile size.</summary>
    private void DrawBoard()
    {
        if (_pictures.Count == 0) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        float tile = _tile;
        float left = w / 2f - 3.5f * tile, top = h / 2f - 4.5f * tile;
        int layers = (_quads + 55) / 56;
        for (int i = 0; i < _quads; i++)
        {
            int layer = i / 56, cell = i % 56;
            float shift = (layer % 2) * 0.5f * tile;
            var dest = new Rectangle(left + (cell % 7) * tile + shift, top + (cell / 7) * tile + shift, tile, tile);
            var (texture, source) = _pictures[i % _pictures.Count];
            byte shade = layer == layers - 1 ? (byte)255 : (byte)128;
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, new Raylib_cs.Color(shade, shade, shade, (byte)255));
        }
    }

    /// <summary>The first text as a title at the top, the others in rows of three at the foot.</summary>
    private void DrawTexts()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var ink = new Raylib_cs.Color(90, 58, 28, 255);
        for (int i = 0; i < _texts.Count; i++)
        {
            var text = _texts[i];
            var font = _fonts.TryGetValue(text.Size, out var f) ? f : _plainFont;
            var at = i == 0 ? new Vector2(w / 2f - 90, h * 0.05f)
                : new Vector2(w * ((i - 1) % 3 * 2 + 1) / 6f - 40, h * 0.97f - (i - 1) / 3 * text.Size * 1.2f);
            Raylib.DrawTextEx(font, text.Value, at, text.Size, 0, ink);
        }
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        _pictures.Clear();
        foreach (var font in _fonts.Values) Raylib.UnloadFont(font);
        _fonts.Clear();
        if (_ownsPlainFont) Raylib.UnloadFont(_plainFont);
    }
}
