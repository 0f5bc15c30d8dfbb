using System.Numerics;
using Raylib_cs;
using Color = Tessel3.Platform.Color;

namespace Tessel3.Desktop;

/// <summary>Draws the world through the main camera: sprites by sorting order, ties by creation order.</summary>
internal sealed class WorldRenderer
{
    private readonly TextureCache _textures;
    private readonly List<SpriteRenderer> _drawList = new();

    private static readonly Comparison<SpriteRenderer> ByOrder = (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Order.CompareTo(b.Order);

    public WorldRenderer(TextureCache textures) => _textures = textures;

    public int SpritesDrawn { get; private set; }

    /// <summary>Clears to the camera's background and draws every live sprite.</summary>
    public void Draw(Engine engine)
    {
        var camera = Camera.Main;
        Raylib.ClearBackground((camera?.Background ?? Color.Black).ToRaylib());
        SpritesDrawn = 0;
        if (camera is null) return;

        var screen = engine.Screen;
        float pixelsPerUnit = 1f / camera.UnitsPerPixel(screen);
        _drawList.Clear();
        foreach (var r in engine.FindObjectsOfType<SpriteRenderer>())
            if (r.Enabled && r.Sprite is not null && r.Color.A > 0) _drawList.Add(r);
        _drawList.Sort(ByOrder);

        bool blending = true;
        bool clipping = false;
        foreach (var r in _drawList)
        {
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
            float w = sprite.WorldWidth * MathF.Abs(scale.X) * pixelsPerUnit;
            float h = sprite.WorldHeight * MathF.Abs(scale.Y) * pixelsPerUnit;
            if (w <= 0 || h <= 0) continue;
            if (!_textures.TryGet(sprite, w, h, out var texture, out var region)) continue;
            // A picture without transparency (the backdrops) is copied, not blended: no pixel under it is read back.
            bool opaque = r.Color.A >= 1f && _textures.IsOpaque(sprite);
            if (opaque == blending)
            {
                Rlgl.DrawRenderBatchActive();
                if (opaque) Rlgl.DisableColorBlend(); else Rlgl.EnableColorBlend();
                blending = !opaque;
            }
            var centre = camera.WorldToScreen(t.Position + r.DrawOffset, screen);
            // A negative scale mirrors the picture.
            var source = new Rectangle(region.X, region.Y, region.Width * MathF.Sign(scale.X == 0 ? 1 : scale.X), region.Height * MathF.Sign(scale.Y == 0 ? 1 : scale.Y));
            var dest = new Rectangle(centre.X, centre.Y, w, h);
            // World rotation is counter-clockwise with y up; raylib turns clockwise with y down.
            Raylib.DrawTexturePro(texture, source, dest, new Vector2(w / 2, h / 2), -t.Rotation, r.Color.ToRaylib());
            SpritesDrawn++;
        }
        if (!blending)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        if (clipping) Raylib.EndScissorMode();
    }
}
