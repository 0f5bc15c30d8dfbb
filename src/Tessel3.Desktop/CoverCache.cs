using System.Numerics;
using Raylib_cs;

namespace Tessel3.Desktop;

/// <summary>
/// An opaque picture that covers the whole screen (a backdrop), drawn once into a texture of the screen's size and
/// copied from there every frame: a copy of pixels costs a software renderer far less than filtering the picture
/// again, and it leaves the same pixels. Drawn again when the picture, its place, its tint or the screen changes.
/// </summary>
internal sealed unsafe class CoverCache : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColourBits = 0x4000;
    private const uint Texture2D = 0x0DE1, Rgba = 0x1908, Bgra = 0x80E1, UnsignedByte = 0x1401;

    private RenderTexture2D _target;
    // The same pixels again, top row first and in the byte order of a window's pixels. A texture keeps its bottom
    // row first and a software renderer's window its top row, so copying the picture the right way up turns rows
    // over pixel by pixel; a copy from this one, asked for upside down, is rows copied as they lie.
    private uint _rowsDown, _rowsDownTexture;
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
            (_rowsDown, _rowsDownTexture) = RowsDownCopy(screenWidth, screenHeight);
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
            if (_rowsDown != 0) Copy(_target.Id, _rowsDown, screenWidth, screenHeight, upsideDown: true);
            _drawn = key;
        }
        if (_rowsDown != 0) Copy(_rowsDown, 0, screenWidth, screenHeight, upsideDown: true);
        else Copy(_target.Id, 0, screenWidth, screenHeight, upsideDown: false);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private static void Copy(uint from, uint to, int width, int height, bool upsideDown)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        if (upsideDown) Blit(0, height, width, 0, 0, 0, width, height, ColourBits);
        else Blit(0, 0, width, height, 0, 0, width, height, ColourBits);
    }

    /// <summary>A framebuffer with a texture of blue, green, red and alpha bytes; zeros where the system's GL cannot give one.</summary>
    private static (uint Framebuffer, uint Texture) RowsDownCopy(int width, int height)
    {
        var texImage2D = (delegate* unmanaged<uint, int, uint, int, int, int, uint, uint, void*, void>)SystemGl.Export("glTexImage2D");
        if (texImage2D is null) return (0, 0);
        uint texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0) return (0, 0);
        // an unsized format with the pixels' own order, so the texture is kept in that order
        Rlgl.EnableTexture(texture);
        texImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
        Rlgl.DisableTexture();
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer != 0)
        {
            Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(framebuffer)) return (framebuffer, texture);
            Rlgl.UnloadFramebuffer(framebuffer);
        }
        Rlgl.UnloadTexture(texture);
        return (0, 0);
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_rowsDown != 0) Rlgl.UnloadFramebuffer(_rowsDown);
        if (_rowsDownTexture != 0) Rlgl.UnloadTexture(_rowsDownTexture);
        _target = default;
        (_rowsDown, _rowsDownTexture) = (0, 0);
        _drawn = null;
    }

    public void Dispose() => Release();

    // the binding's own BlitFramebuffer takes no arguments, unlike raylib's
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void Blit(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
