using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Tessel3.Desktop;

/// <summary>
/// Textures made from the sprites' PNG files on first draw, freed at shutdown. A picture is drawn from a copy
/// at about the size it is drawn (resized once with a good filter, one texel per pixel: as smooth as mipmaps and
/// far cheaper for a software renderer, which pays for every texel it filters). Small copies share atlas pages,
/// so that a board of different pictures is one draw call instead of one per tile.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>Drawn at more than this share of its size, a picture is drawn from its own pixels.</summary>
    public const float OwnSizeFrom = 0.85f;
    /// <summary>Copies up to this size share atlas pages; larger ones get a texture each.</summary>
    public const int AtlasMaxSide = 256;
    public const int PageSize = 1024;
    /// <summary>Edge pixels repeated around a copy on a page, so that filtering never reaches a neighbour.</summary>
    private const int Padding = 2;
    /// <summary>Sizes within one step (2^(1/16), about 4 %) share a copy.</summary>
    private const float StepsPerOctave = 16f;
    /// <summary>Frames after making a copy of a picture during which another size is served by the nearest copy.</summary>
    private const int SettleFrames = 10;
    /// <summary>A copy not drawn for this many frames is let go (the window was resized, an animation ended).</summary>
    private const int KeepFrames = 600;
    private static readonly (int, int) OwnSize = (int.MinValue, int.MinValue);

    private sealed class Page(Texture2D texture)
    {
        public readonly Texture2D Texture = texture;
        public readonly ShelfPacker Packer = new(PageSize, PageSize);
        public int Live;
    }

    private sealed class Copy(Texture2D texture, Rectangle source, Page? page)
    {
        public readonly Texture2D Texture = texture;
        public readonly Rectangle Source = source;
        public readonly Page? Page = page;
        public long LastUsed;
    }

    private sealed class Picture(Image pixels, bool opaque)
    {
        public readonly Image Pixels = pixels;
        public readonly bool Opaque = opaque;
        public readonly Dictionary<(int, int), Copy> Copies = new();
        public long LastMade = long.MinValue / 2;
    }

    private readonly Dictionary<Sprite, Picture> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _failed = new();
    private readonly List<Page> _pages = new();
    private readonly List<(int, int)> _expired = new();
    private long _frame;

    public int PageCount => _pages.Count;

    /// <summary>True when every pixel of the picture is opaque, so it can be drawn without blending.</summary>
    public bool IsOpaque(Sprite sprite) => Load(sprite) is { Opaque: true };

    /// <summary>Where to draw the picture from at a size in pixels: a texture and the rectangle of it that holds the picture.</summary>
    public bool TryGet(Sprite sprite, float width, float height, out Texture2D texture, out Rectangle source)
    {
        texture = default;
        source = default;
        if (Load(sprite) is not { } picture) return false;
        var pixels = picture.Pixels;
        bool own = width >= pixels.Width * OwnSizeFrom && height >= pixels.Height * OwnSizeFrom;
        var key = own ? OwnSize : (Step(width), Step(height));
        if (!picture.Copies.TryGetValue(key, out var copy))
        {
            // while the size keeps changing (a window being resized, a tile shrinking away) the nearest copy
            // serves; a new one is made no sooner than a few frames after the picture's last one
            if (_frame - picture.LastMade < SettleFrames && Nearest(picture, width, height) is { } near) copy = near;
            else
            {
                int w = own ? pixels.Width : Math.Max(1, (int)MathF.Ceiling(width));
                int h = own ? pixels.Height : Math.Max(1, (int)MathF.Ceiling(height));
                if (Make(picture, w, h) is not { } made) return false;
                copy = made;
                picture.Copies[key] = copy;
                picture.LastMade = _frame;
            }
        }
        copy.LastUsed = _frame;
        texture = copy.Texture;
        source = copy.Source;
        return true;
    }

    /// <summary>Once a frame: counts frames and lets go of the copies that are no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var picture in _pictures.Values)
        {
            _expired.Clear();
            foreach (var (key, copy) in picture.Copies)
                if (_frame - copy.LastUsed >= KeepFrames) _expired.Add(key);
            foreach (var key in _expired)
            {
                Release(picture.Copies[key]);
                picture.Copies.Remove(key);
            }
        }
    }

    private static Copy? Nearest(Picture picture, float width, float height)
    {
        Copy? best = null;
        float distance = float.MaxValue;
        foreach (var copy in picture.Copies.Values)
        {
            float d = MathF.Abs(MathF.Log2(copy.Source.Width / width)) + MathF.Abs(MathF.Log2(copy.Source.Height / height));
            if (d < distance) (best, distance) = (copy, d);
        }
        return best;
    }

    private static int Step(float pixels) => (int)MathF.Round(MathF.Log2(Math.Max(1f, pixels)) * StepsPerOctave);

    private Copy? Make(Picture picture, int w, int h)
    {
        var image = Raylib.ImageCopy(picture.Pixels);
        try
        {
            if (w != image.Width || h != image.Height) Raylib.ImageResize(ref image, w, h);
            if (w <= AtlasMaxSide && h <= AtlasMaxSide)
            {
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                return Place(image);
            }
            var texture = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(texture)) return null;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return new Copy(texture, new Rectangle(0, 0, w, h), null);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Puts a small picture on the first page with room, a new page when none has.</summary>
    private unsafe Copy? Place(Image image)
    {
        int pw = image.Width + 2 * Padding, ph = image.Height + 2 * Padding;
        Page? page = null;
        (int X, int Y)? at = null;
        foreach (var p in _pages)
        {
            at = p.Packer.Place(pw, ph);
            if (at is not null) { page = p; break; }
        }
        if (page is null)
        {
            var blank = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
            var texture = Raylib.LoadTextureFromImage(blank);
            Raylib.UnloadImage(blank);
            if (!Raylib.IsTextureValid(texture)) return null;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            page = new Page(texture);
            _pages.Add(page);
            at = page.Packer.Place(pw, ph);
        }
        if (at is not { } corner) return null;
        var padded = Padded((uint*)image.Data, image.Width, image.Height);
        fixed (uint* data = padded)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(corner.X, corner.Y, pw, ph), data);
        page.Live++;
        return new Copy(page.Texture, new Rectangle(corner.X + Padding, corner.Y + Padding, image.Width, image.Height), page);
    }

    /// <summary>The pixels with their edge rows and columns repeated <see cref="Padding"/> times all round.</summary>
    private static unsafe uint[] Padded(uint* pixels, int w, int h)
    {
        int pw = w + 2 * Padding, ph = h + 2 * Padding;
        var result = new uint[pw * ph];
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - Padding, 0, h - 1);
            for (int x = 0; x < pw; x++)
                result[y * pw + x] = pixels[sy * w + Math.Clamp(x - Padding, 0, w - 1)];
        }
        return result;
    }

    private void Release(Copy copy)
    {
        if (copy.Page is not { } page)
        {
            Raylib.UnloadTexture(copy.Texture);
            return;
        }
        // a page's space is not reused: the page goes once nothing on it is drawn
        if (--page.Live > 0) return;
        Raylib.UnloadTexture(page.Texture);
        _pages.Remove(page);
    }

    private Picture? Load(Sprite sprite)
    {
        if (_pictures.TryGetValue(sprite, out var hit)) return hit;
        var file = sprite.FilePath;
        if (file is null || _failed.Contains(file)) return null;
        var pixels = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(pixels))
        {
            _failed.Add(file);
            Log.Error($"Could not load the picture '{file}'.");
            return null;
        }
        var picture = new Picture(pixels, IsOpaque(pixels));
        _pictures[sprite] = picture;
        return picture;
    }

    private static unsafe bool IsOpaque(Image image)
    {
        if (image.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedGrayscale or PixelFormat.UncompressedR5G6B5) return true;
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) return false;
        byte* p = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++)
            if (p[i * 4 + 3] != 255) return false;
        return true;
    }

    public void Dispose()
    {
        foreach (var picture in _pictures.Values)
        {
            foreach (var copy in picture.Copies.Values)
                if (copy.Page is null) Raylib.UnloadTexture(copy.Texture);
            Raylib.UnloadImage(picture.Pixels);
        }
        foreach (var page in _pages) Raylib.UnloadTexture(page.Texture);
        _pages.Clear();
        _pictures.Clear();
    }
}
