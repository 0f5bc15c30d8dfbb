using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// Plain raylib, to measure the game's drawing against: as many textured quads of the tile pictures as asked,
/// laid out in shifted layers as a board stacks them, and a few texts; no engine, no UI, nothing else.
/// </summary>
public sealed class BaselineScene : IDisposable
{
    public const int Pictures = 20;
    private const float ViewHeightInTiles = 14.22f;

    private static readonly string[] Texts = { "Level 10 - 35", "Undo (Z)", "Shuffle (S)", "Hint (H)" };

    private readonly List<Texture2D> _textures = new();
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly int _quads;

    /// <summary>Loads the pictures and the font into the open window.</summary>
    public BaselineScene(int quads)
    {
        _quads = quads;
        var pictures = Path.Combine(AppContext.BaseDirectory, "resources", "Icon");
        for (int i = 1; i <= Pictures; i++)
        {
            var t = Raylib.LoadTexture(Path.Combine(pictures, i + ".png"));
            if (!Raylib.IsTextureValid(t)) continue;
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            _textures.Add(t);
        }
        var fontFile = Path.Combine(AppContext.BaseDirectory, "resources", "Font", "wqy-microhei.ttf");
        _ownsFont = File.Exists(fontFile);
        _font = _ownsFont ? Raylib.LoadFontEx(fontFile, 64, null, 0) : Raylib.GetFontDefault();
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
    }

    /// <summary>The scene alone for a number of frames; each frame's time in milliseconds.</summary>
    public static List<double> Run(int quads, int frames, Action? firstFrame = null)
    {
        using var scene = new BaselineScene(quads);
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
        if (_textures.Count == 0) return;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        float tile = h / ViewHeightInTiles;
        float left = w / 2f - 3.5f * tile, top = h / 2f - 4.5f * tile;
        int layers = (_quads + 55) / 56;
        for (int i = 0; i < _quads; i++)
        {
            int layer = i / 56, cell = i % 56;
            float shift = (layer % 2) * 0.5f * tile;
            var dest = new Rectangle(left + (cell % 7) * tile + shift, top + (cell / 7) * tile + shift, tile, tile);
            var texture = _textures[i % _textures.Count];
            byte shade = layer == layers - 1 ? (byte)255 : (byte)128;
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0,
                new Raylib_cs.Color(shade, shade, shade, (byte)255));
        }
    }

    private void DrawTexts()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var ink = new Raylib_cs.Color(90, 58, 28, 255);
        Raylib.DrawTextEx(_font, Texts[0], new Vector2(w / 2f - 90, h * 0.05f), 36, 0, ink);
        for (int i = 1; i < Texts.Length; i++)
            Raylib.DrawTextEx(_font, Texts[i], new Vector2(w * (i * 2 - 1) / 6f - 40, h * 0.97f), 18, 0, ink);
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
