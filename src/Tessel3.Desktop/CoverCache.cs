using System.Numerics;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// An opaque picture that covers the whole screen (a backdrop), drawn once into a texture of the screen's size and
/// copied from there every frame: a copy of pixels costs a software renderer far less than filtering the picture
/// again, and it leaves the same pixels. Drawn again when the picture, its place, its tint or the screen changes.
/// </summary>
internal sealed class CoverCache : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColourBits = 0x4000;

    private RenderTexture2D _target;
    // the picture by its sprite, not its texture: a texture let go and made again may come back under another's id
    private (Sprite Picture, Vector4 Source, Vector4 Dest, Vector4 Tint)? _drawn;

    /// <summary>Puts the picture on the screen, which it covers, without blending; the batch is drawn first.</summary>
    public void Draw(Sprite picture, Texture2D texture, Rectangle source, Rectangle dest, Raylib_cs.Color tint, int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (_target.Texture.Width != screenWidth || _target.Texture.Height != screenHeight)
        {
            Release();
            _target = Raylib.LoadRenderTexture(screenWidth, screenHeight);
        }
        var key = (picture, new Vector4(source.X, source.Y, source.Width, source.Height),
            new Vector4(dest.X, dest.Y, dest.Width, dest.Height), new Vector4(tint.R, tint.G, tint.B, tint.A));
        if (_drawn != key)
        {
            Raylib.BeginTextureMode(_target);
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();
            _drawn = key;
        }
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        Blit(0, 0, screenWidth, screenHeight, 0, 0, screenWidth, screenHeight, ColourBits);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _drawn = null;
    }

    public void Dispose() => Release();

    // the binding's own BlitFramebuffer takes no arguments, unlike raylib's
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
