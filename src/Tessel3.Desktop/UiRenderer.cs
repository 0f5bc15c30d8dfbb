using System.Numerics;
using Raylib_cs;
using Color = Tessel3.Platform.Color;
using Image = Tessel3.Platform.Image;

namespace Tessel3.Desktop;

/// <summary>
/// Draws the canvases over the world in hierarchy order: pictures (simple, nine-sliced, aspect-kept or plain
/// rounded colour), texts, then the host's own overlays (button tooltips, toasts). Canvas units become pixels
/// through the canvas scale factor; the canvas has its origin bottom-left with y up.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const float TooltipDelay = 0.6f;

    private readonly TextureCache _textures;
    private readonly FontAtlas _font;
    private readonly RoundedRectCache _shapes = new();
    private readonly Dictionary<(string, int, int, int, bool, bool), TextLayout> _layouts = new();
    private Button? _hovered;
    private double _hoverSince;

    public UiRenderer(TextureCache textures, FontAtlas font)
    {
        _textures = textures;
        _font = font;
    }

    public int GraphicsDrawn { get; private set; }
    /// <summary>The lines of text of the last frame at their sizes, for the careful plain scene to draw too.</summary>
    public List<BaselineText> TextsDrawn { get; } = new();

    public void Draw(Engine engine, Vector2 pointer)
    {
        UiTree.RefreshLayout(engine);
        var graphics = UiTree.Graphics(engine);
        var tooltip = TooltipFor(engine, pointer);

        // Every text of the frame is known before the first is drawn, so a new character costs one bake.
        foreach (var (_, g) in graphics)
            if (g is Text t && t.Value.Length > 0) _font.Want(t.Value);
        foreach (var toast in engine.Toasts.Active) _font.Want(toast.Text);
        if (tooltip is not null) _font.Want(tooltip.Tooltip!);
        _font.Commit();
        // layouts depend on the font's metrics only, never on which glyphs are on its pages
        if (_layouts.Count > 4000) _layouts.Clear();

        GraphicsDrawn = 0;
        TextsDrawn.Clear();
        int screenH = engine.Screen.Height;
        foreach (var (canvas, g) in graphics)
        {
            var colour = g.Color * g.StateTint;
            if (colour.A <= 0) continue;
            var r = g.WorldRect;
            float sf = canvas.ScaleFactor;
            float w = (r.MaxX - r.MinX) * sf, h = (r.MaxY - r.MinY) * sf;
            float cx = (r.MinX + r.MaxX) / 2 * sf, cy = screenH - (r.MinY + r.MaxY) / 2 * sf;
            float s = g.StateScale;
            var rect = new Rectangle(cx - w * s / 2, cy - h * s / 2, w * s, h * s);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            switch (g)
            {
                case Image image: DrawImage(image, rect, sf * s, colour); break;
                case Text text: DrawText(text, rect, sf * s, colour); break;
            }
            GraphicsDrawn++;
        }

        if (tooltip is not null) DrawTooltip(engine, tooltip);
        DrawToasts(engine);
    }

    private void DrawImage(Image image, Rectangle rect, float scale, Color colour)
    {
        var tint = colour.ToRaylib();
        if (image.Sprite is null)
        {
            float radius = image.CornerRadius * scale;
            if (radius <= 0.5f) { Raylib.DrawRectangleRec(rect, tint); return; }
            float roundness = Math.Min(1f, radius / (Math.Min(rect.Width, rect.Height) / 2));
            _shapes.Draw(rect, roundness, 12, tint);
            return;
        }
        var sprite = image.Sprite;
        if (image.Type == ImageType.Sliced && sprite.HasBorder)
        {
            if (!_textures.TryGet(sprite, sprite.Width * scale, sprite.Height * scale, out var sliced, out var region)) return;
            // Borders are in sprite pixels at canvas scale; raylib draws them at texture size, so draw in the
            // texture's units under a scaling matrix (a resized copy has its borders resized with it).
            float k = region.Width / Math.Max(1, sprite.Width);
            var (left, bottom, right, top) = sprite.Border;
            var info = new NPatchInfo
            {
                Source = region,
                Left = (int)MathF.Round(left * k), Top = (int)MathF.Round(top * k),
                Right = (int)MathF.Round(right * k), Bottom = (int)MathF.Round(bottom * k),
                Layout = NPatchLayout.NinePatch,
            };
            float unit = scale / k;
            Rlgl.PushMatrix();
            Rlgl.Translatef(rect.X, rect.Y, 0);
            Rlgl.Scalef(unit, unit, 1);
            Raylib.DrawTextureNPatch(sliced, info, new Rectangle(0, 0, rect.Width / unit, rect.Height / unit), Vector2.Zero, 0, tint);
            Rlgl.PopMatrix();
            return;
        }
        var dest = rect;
        if (image.PreserveAspect && sprite.Width > 0 && sprite.Height > 0)
        {
            float aspect = (float)sprite.Width / sprite.Height;
            float w = rect.Width, h = rect.Height;
            if (w / h > aspect) w = h * aspect; else h = w / aspect;
            dest = new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
        }
        if (!_textures.TryGet(sprite, dest.Width, dest.Height, out var texture, out var source)) return;
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    private void DrawText(Text text, Rectangle rect, float scale, Color colour)
    {
        if (text.Value.Length == 0) return;
        float px = text.FontSize * scale;
        if (px < 1) return;
        var layout = Layout(text.Value, px, rect.Width, rect.Height, text.Wrap, text.BestFit);
        float block = layout.Height;
        int row = (int)text.Alignment / 3, col = (int)text.Alignment % 3;
        float top = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - block) / 2, _ => rect.Y + rect.Height - block };
        var tint = colour.ToRaylib();
        var outline = (text.OutlineColor * new Color(1, 1, 1, colour.A)).ToRaylib();
        // a solid stroke is what the caption is read against: wide enough to be all that lies round the glyphs
        float o = text.OutlineColor.A >= 0.99f ? Math.Max(2.5f, layout.FontPx / 16f) : Math.Max(1f, layout.FontPx / 22f);
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            float lw = layout.Widths[i];
            TextsDrawn.Add(new BaselineText(layout.Lines[i], (int)MathF.Round(layout.FontPx)));
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - lw) / 2, _ => rect.X + rect.Width - lw };
            var pos = new Vector2(MathF.Round(x), MathF.Round(top + i * layout.LineHeight + (layout.LineHeight - layout.FontPx) / 2));
            if (text.Outline)
            {
                _font.Draw(layout.Lines[i], pos + new Vector2(-o, -o), layout.FontPx, outline);
                _font.Draw(layout.Lines[i], pos + new Vector2(o, -o), layout.FontPx, outline);
                _font.Draw(layout.Lines[i], pos + new Vector2(-o, o), layout.FontPx, outline);
                _font.Draw(layout.Lines[i], pos + new Vector2(o, o), layout.FontPx, outline);
                // an opaque outline is a stroke: close it along the axes too, or straight edges show gaps
                if (text.OutlineColor.A >= 0.99f)
                {
                    _font.Draw(layout.Lines[i], pos + new Vector2(-o, 0), layout.FontPx, outline);
                    _font.Draw(layout.Lines[i], pos + new Vector2(o, 0), layout.FontPx, outline);
                    _font.Draw(layout.Lines[i], pos + new Vector2(0, -o), layout.FontPx, outline);
                    _font.Draw(layout.Lines[i], pos + new Vector2(0, o), layout.FontPx, outline);
                }
            }
            _font.Draw(layout.Lines[i], pos, layout.FontPx, tint);
        }
    }

    private TextLayout Layout(string value, float px, float width, float height, bool wrap, bool bestFit)
    {
        // Sizes are rounded to quarter pixels and boxes to whole ones, so tiny changes during an
        // animation reuse a layout: 20.0 and 20.1 both give 80. The size drawn is then that of
        // whichever request came first.
        var key = (value, (int)MathF.Round(px * 4), (int)MathF.Round(width), (int)MathF.Round(height), wrap, bestFit);
        if (_layouts.TryGetValue(key, out var hit)) return hit;
        var layout = bestFit ? TextLayout.Fit(_font, value, px, width, height, wrap) : TextLayout.Make(_font, value, px, width, wrap);
        _layouts[key] = layout;
        return layout;
    }

    private Button? TooltipFor(Engine engine, Vector2 pointer)
    {
        Button? button = null;
        // The hit graphic may be a label or icon inside the button, so the search starts at its
        // own object and climbs to the nearest Button.
        if (UiTree.Raycast(engine, pointer) is { } hit)
            for (var o = hit.Graphic.SceneObject; o is not null && button is null; o = o.Parent)
                button = o.GetComponent<Button>();
        // Forgetting the button here makes the delay start over when the pointer returns.
        if (button is null || string.IsNullOrEmpty(button.Tooltip) || !button.IsActiveAndEnabled) { _hovered = null; return null; }
        // Moving straight to another button also restarts the clock: one reached at 10.0 seconds
        // shows nothing at 10.5 but does at 10.7.
        if (!ReferenceEquals(button, _hovered)) { _hovered = button; _hoverSince = engine.Time.UnscaledTime; }
        return engine.Time.UnscaledTime - _hoverSince >= TooltipDelay ? button : null;
    }

    private void DrawTooltip(Engine engine, Button button)
    {
        var rect = button.Transform.Rect;
        var canvas = button.SceneObject.GetComponentInParent<Canvas>();
        if (rect is null || canvas is null) return;
        var r = rect.WorldRect;
        var anchor = canvas.CanvasToScreen(new Vector2((r.MinX + r.MaxX) / 2, r.MaxY));
        float px = Math.Max(12f, engine.Screen.Height * 0.02f);
        // above the button, or under it where the window's top edge would cut it
        float y = anchor.Y - px * 1.2f;
        if (y - px < 0) y = canvas.CanvasToScreen(new Vector2(0, r.MinY)).Y + px * 1.2f;
        DrawPill(engine, button.Tooltip!, new Vector2(anchor.X, y), px, 1f);
    }

    private void DrawToasts(Engine engine)
    {
        var toasts = engine.Toasts.Active;
        if (toasts.Count == 0) return;
        float px = ToastService.TextSize(engine.Screen.Height);
        // the newest first, the older ones below it
        var heights = new float[toasts.Count];
        for (int i = 0; i < toasts.Count; i++) heights[i] = PillLayout(engine, toasts[toasts.Count - 1 - i].Text, px).Height + px * 0.8f;
        var centres = ToastService.Stack(heights, engine.Toasts.FirstCentre(engine.Screen.Height), engine.Screen.Height);
        for (int i = 0; i < toasts.Count; i++)
        {
            var t = toasts[toasts.Count - 1 - i];
            // Fade in and out over a fifth of a second.
            float alpha = Math.Clamp(Math.Min(t.Age, t.Duration - t.Age) / 0.2f, 0f, 1f);
            DrawPill(engine, t.Text, new Vector2(engine.Screen.Width / 2f, centres[i]), px, alpha);
        }
    }

    private TextLayout PillLayout(Engine engine, string text, float px) => Layout(text, px, engine.Screen.Width * 0.8f, 100000f, wrap: true, bestFit: false);

    /// <summary>A rounded dark label centred on a point.</summary>
    private void DrawPill(Engine engine, string text, Vector2 centre, float px, float alpha)
    {
        var layout = PillLayout(engine, text, px);
        float w = layout.MaxWidth + px * 1.6f, h = layout.Height + px * 0.8f;
        var box = new Rectangle(centre.X - w / 2, centre.Y - h / 2, w, h);
        _shapes.Draw(box, 1f, 12, new Color(0.1f, 0.1f, 0.12f, 0.82f * alpha).ToRaylib());
        var tint = new Color(1, 1, 1, alpha).ToRaylib();
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            var pos = new Vector2(MathF.Round(centre.X - layout.Widths[i] / 2), MathF.Round(box.Y + px * 0.4f + i * layout.LineHeight + (layout.LineHeight - px) / 2));
            _font.Draw(layout.Lines[i], pos, px, tint);
        }
    }

    /// <summary>After each frame is drawn.</summary>
    public void EndFrame() => _shapes.EndFrame();

    public void Dispose() => _shapes.Dispose();
}
