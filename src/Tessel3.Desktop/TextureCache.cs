using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>Textures made from the sprites' PNG files on first draw, kept on the sprite, freed at shutdown.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly List<(Sprite Sprite, Texture2D Texture)> _loaded = new();
    private readonly HashSet<string> _failed = new();

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (sprite.NativeTexture is Texture2D t) { texture = t; return true; }
        texture = default;
        var file = sprite.FilePath;
        if (file is null || _failed.Contains(file)) return false;
        texture = Raylib.LoadTexture(file);
        if (!Raylib.IsTextureValid(texture))
        {
            _failed.Add(file);
            Log.Error($"Could not load the picture '{file}'.");
            return false;
        }
        // Mipmaps keep tiles smooth when the window is much smaller than the pictures.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        sprite.NativeTexture = texture;
        _loaded.Add((sprite, texture));
        return true;
    }

    public void Dispose()
    {
        foreach (var (sprite, texture) in _loaded)
        {
            Raylib.UnloadTexture(texture);
            sprite.NativeTexture = null;
        }
        _loaded.Clear();
    }
}
