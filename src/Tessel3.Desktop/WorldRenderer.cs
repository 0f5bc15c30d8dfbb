using System.Numerics;
using Raylib_cs;
using Color = Tessel3.Platform.Color;

namespace Tessel3.Desktop;

/// <summary>Draws the world through the main camera: sprites by sorting order, ties by creation order.</summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly CoverCache _cover = new();
    private readonly List<SpriteRenderer> _drawList = new();

    private static readonly Comparison<SpriteRenderer> ByOrder = (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order);

    public WorldRenderer(TextureCache textures) => _textures = textures;

    public int SpritesDrawn { get; private set; }

    /// <summary>
    /// Clears to the camera's background and draws every live sprite; from an opaque picture that covers the
    /// screen on, when there is one, since nothing under it shows.
    /// </summary>
    public void Draw(Engine engine)
    {
        var camera = Camera.Main;
        SpritesDrawn = 0;
        if (camera is null)
        {
            Raylib.ClearBackground(Color.Black.ToRaylib());
            return;
        }

        var screen = engine.Screen;
        float pixelsPerUnit = 1f / camera.UnitsPerPixel(screen);
        _drawList.Clear();
        foreach (var r in engine.FindObjectsOfType<SpriteRenderer>())
            if (r.Enabled && r.Sprite is not null && r.Color.A > 0) _drawList.Add(r);
        _drawList.Sort(ByOrder);
        int first = CoveringSprite(camera, screen, pixelsPerUnit);
        if (first < 0) Raylib.ClearBackground(camera.Background.ToRaylib());

        bool blending = true;
        bool clipping = false;
        for (int i = Math.Max(0, first); i < _drawList.Count; i++)
        {
            var r = _drawList[i];
            if (!clipping && camera.Clip is { } clip && r.SortingOrder >= camera.ClipFromOrder)
            {
                // the list is sorted by order: everything from here on is clipped
                Raylib.BeginScissorMode((int)MathF.Floor(clip.MinX), (int)MathF.Floor(clip.MinY),
                    (int)MathF.Ceiling(clip.MaxX - clip.MinX), (int)MathF.Ceiling(clip.MaxY - clip.MinY));
                clipping = true;
            }
            var sprite = r.Sprite!;
            var t = r.Transform;
            var scale = t.LossyScale;
            var (w, h) = PixelSize(r, pixelsPerUnit);
            if (w <= 0 || h <= 0) continue;
            if (!_textures.TryGet(sprite, w, h, out var texture, out var region))
            {
                if (i == first) Raylib.ClearBackground(camera.Background.ToRaylib());
                continue;
            }
            var centre = camera.WorldToScreen(t.Position + r.DrawOffset, screen);
            // A negative scale mirrors the picture.
            var source = new Rectangle(region.X, region.Y, region.Width * MathF.Sign(scale.X == 0 ? 1 : scale.X), region.Height * MathF.Sign(scale.Y == 0 ? 1 : scale.Y));
            SpritesDrawn++;
            if (i == first)
            {
                _cover.Draw(sprite, texture, source, new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h), r.Color.ToRaylib(), screen.Width, screen.Height);
                continue;
            }
            // A picture without transparency (the backdrops) is copied, not blended: no pixel under it is read back.
            bool opaque = r.Color.A >= 1f && _textures.IsOpaque(sprite);
            if (opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (opaque) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
                blending = !opaque;
            }
            var dest = new Rectangle(centre.X, centre.Y, w, h);
            // World rotation is counter-clockwise with y up; raylib turns clockwise with y down.
            Raylib.DrawTexturePro(texture, source, dest, new Vector2(w / 2, h / 2), -t.Rotation, r.Color.ToRaylib());
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (clipping) Raylib.EndScissorMode();
    }

    private static (float W, float H) PixelSize(SpriteRenderer r, float pixelsPerUnit)
    {
        var scale = r.Transform.LossyScale;
        return (r.Sprite!.WorldWidth * MathF.Abs(scale.X) * pixelsPerUnit, r.Sprite.WorldHeight * MathF.Abs(scale.Y) * pixelsPerUnit);
    }

    /// <summary>The last sprite in the list that is opaque, unturned, unclipped and covers the whole screen; -1 when none does.</summary>
    private int CoveringSprite(Camera camera, Screen screen, float pixelsPerUnit)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var r = _drawList[i];
            if (r.Color.A < 1f || r.Transform.Rotation != 0 || (camera.Clip is not null && r.SortingOrder >= camera.ClipFromOrder)) continue;
            if (!_textures.IsOpaque(r.Sprite!)) continue;
            var (w, h) = PixelSize(r, pixelsPerUnit);
            var centre = camera.WorldToScreen(r.Transform.Position + r.DrawOffset, screen);
            if (centre.X - w / 2 <= 0 && centre.Y - h / 2 <= 0 && centre.X + w / 2 >= screen.Width && centre.Y + h / 2 >= screen.Height) return i;
        }
        return -1;
    }

    public void Dispose() => _cover.Dispose();
}
