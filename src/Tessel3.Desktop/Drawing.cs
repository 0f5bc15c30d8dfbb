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

    /// <summary>Loads the bundled font with the characters of the language tables; the UI model measures text with it.</summary>
    public static Drawing Open(ResourceStore resources)
    {
        var font = new FontAtlas(Path.Combine(AppContext.BaseDirectory, "resources", "Font", "wqy-microhei.ttf"));
        PrimeFont(font, resources);
        TextMetrics.FontAdvance = cp => font.Advance(cp, 1f);
        return new Drawing(new TextureCache(), font);
    }

    /// <summary>Bakes the characters of the language tables up front, so the first screens need no re-bake.</summary>
    private static void PrimeFont(FontAtlas font, ResourceStore resources)
    {
        foreach (var file in resources.ListFiles("lang", ".txt"))
        {
            try { font.Want(File.ReadAllText(file)); }
            catch (IOException) { }
        }
        font.Commit();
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
