namespace Tessel3.Desktop;

/// <summary>What the window draws with: the textures, the font, and the world and UI renderers over them.</summary>
internal sealed class Drawing : IDisposable
{
    private readonly TextureCache _textures;
    private readonly FontAtlas _font;

    private Drawing(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
        World = new WorldRenderer(textures);
        Ui = new UiRenderer(textures, font);
    }

    public WorldRenderer World { get; }
    public UiRenderer Ui { get; }

    /// <summary>The bundled font, with Latin and CJK glyphs.</summary>
    public static string FontFile => Path.Combine(AppContext.BaseDirectory, "resources", "Font", "wqy-microhei.ttf");

    /// <summary>Reads and checks the bundled font on a worker: it needs no window, so it can be done while one opens.</summary>
    public static Task<(byte[]? Data, TrueTypeMetrics? Metrics)> ReadFont() => Task.Run(() => FontAtlas.Read(FontFile));

    /// <summary>
    /// Opens the bundled font (the UI model measures text with it at once) and has the glyphs of the language
    /// tables drawn on a worker meanwhile, so that the first frame waits for none of them.
    /// </summary>
    public static Drawing Open(ResourceStore resources, Task<(byte[]? Data, TrueTypeMetrics? Metrics)> fontRead)
    {
        var font = new FontAtlas(fontRead.GetAwaiter().GetResult());
        font.Prefetch(TextsToCome(resources.ListFiles("lang", ".txt").ToList()));
        TextMetrics.FontAdvance = cp => font.Advance(cp, 1f);
        return new Drawing(new TextureCache(), font);
    }

    /// <summary>Printable ASCII, then the language tables.</summary>
    private static IEnumerable<string> TextsToCome(List<string> tables)
    {
        yield return new string(Enumerable.Range(33, 94).Select(c => (char)c).ToArray());
        foreach (var file in tables)
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            yield return text;
        }
    }

    /// <summary>After each frame is drawn: frees what is no longer drawn.</summary>
    public void EndFrame()
    {
        _textures.EndFrame();
        Ui.EndFrame();
    }

    /// <summary>Before the window closes: the textures and the font belong to its graphics context.</summary>
    public void Dispose()
    {
        TextMetrics.FontAdvance = null;
        World.Dispose();
        Ui.Dispose();
        _font.Dispose();
        _textures.Dispose();
    }
}
