using System.Numerics;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// Rounded rectangles that stay where they are from frame to frame, drawn once into a small texture and copied
/// from it after: a software renderer pays on every frame for the many small triangles of the corners, the copy
/// is one quad. The texture holds white where the shape covers a pixel and nothing elsewhere, and takes the tint
/// when it is drawn, so a fade reuses it; it keeps the fraction of a pixel at which the shape starts, so the
/// pixels come out as drawn directly. A shape is kept once it has been drawn in two frames running, so one that
/// moves or grows is drawn directly and never fills the cache.
/// </summary>
internal sealed class RoundedRectCache : IDisposable
{
    /// <summary>More shapes than a screen shows; past it shapes are drawn directly.</summary>
    public const int MaxShapes = 64;
    /// <summary>A shape not drawn for this many frames is let go.</summary>
    private const int KeepFrames = 120;

    private readonly record struct Key(float FracX, float FracY, float Width, float Height, float Roundness, int Segments);

    private sealed class Entry(RenderTexture2D target)
    {
        public readonly RenderTexture2D Target = target;
        public long LastUsed;
    }

    private readonly Dictionary<Key, Entry> _kept = new();
    private HashSet<Key> _lastFrame = new(), _thisFrame = new();
    private readonly List<Key> _expired = new();
    private long _frame;

    public void Draw(Rectangle rect, float roundness, int segments, Raylib_cs.Color tint)
    {
        float x0 = MathF.Floor(rect.X), y0 = MathF.Floor(rect.Y);
        var key = new Key(rect.X - x0, rect.Y - y0, rect.Width, rect.Height, roundness, segments);
        int w = (int)MathF.Ceiling(key.FracX + rect.Width), h = (int)MathF.Ceiling(key.FracY + rect.Height);
        if (!_kept.TryGetValue(key, out var entry))
        {
            _thisFrame.Add(key);
            if (!_lastFrame.Contains(key) || _kept.Count >= MaxShapes || Make(key, w, h) is not { } made)
            {
                Raylib.DrawRectangleRounded(rect, roundness, segments, tint);
                return;
            }
            entry = made;
            _kept[key] = entry;
        }
        entry.LastUsed = _frame;
        // one texel a pixel, the texture's rows bottom up
        Raylib.DrawTexturePro(entry.Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x0, y0, w, h), Vector2.Zero, 0, tint);
    }

    private static Entry? Make(Key key, int w, int h)
    {
        var target = Raylib.LoadRenderTexture(w, h);
        if (!Raylib.IsRenderTextureValid(target)) return null;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.DrawRectangleRounded(new Rectangle(key.FracX, key.FracY, key.Width, key.Height), key.Roundness, key.Segments, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        return new Entry(target);
    }

    /// <summary>Once a frame, after drawing: forgets the shapes seen only once and lets go of those no longer drawn.</summary>
    public void EndFrame()
    {
        (_lastFrame, _thisFrame) = (_thisFrame, _lastFrame);
        _thisFrame.Clear();
        _frame++;
        _expired.Clear();
        foreach (var (key, entry) in _kept)
            if (_frame - entry.LastUsed > KeepFrames) _expired.Add(key);
        foreach (var key in _expired)
        {
            Raylib.UnloadRenderTexture(_kept[key].Target);
            _kept.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _kept.Values) Raylib.UnloadRenderTexture(entry.Target);
        _kept.Clear();
    }
}
