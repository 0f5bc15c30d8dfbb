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

    /// <summary>
    /// Opens the bundled font (the UI model measures text with it at once) and has the glyphs of the language
    /// tables drawn on a worker meanwhile, so that the first frame waits for none of them.
    /// </summary>
    public static Drawing Open(ResourceStore resources)
    {
        var font = new FontAtlas(FontFile);
        font.Prefetch(TextsToCome(resources));
        TextMetrics.FontAdvance = cp => font.Advance(cp, 1f);
        return new Drawing(new TextureCache(), font);
    }

    /// <summary>Printable ASCII, then the language tables.</summary>
    private static IEnumerable<string> TextsToCome(ResourceStore resources)
    {
        yield return new string(Enumerable.Range(33, 94).Select(c => (char)c).ToArray());
        foreach (var file in resources.ListFiles("lang", ".txt"))
        {
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException) { continue; }
            yield return text;
        }
    }

    /// <summary>After each frame is drawn: frees what is no longer drawn.</summary>
    public void EndFrame() => _textures.EndFrame();

    /// <summary>Before the window closes: the textures and the font belong to its graphics context.</summary>
    public void Dispose()
    {
        TextMetrics.FontAdvance = null;
        _font.Dispose();
        _textures.Dispose();
    }
}
