using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The last picture of a frame, kept in an off-screen framebuffer the size
/// of the window. A screen of sprites and labels alone mostly stands still,
/// and a software renderer pays for every sprite and glyph of it every
/// frame; while nothing in it changes, the kept picture is copied instead.
/// Its pixels are stored as the window's are (8 bits of red, green and blue,
/// no alpha), so blending into it rounds as on screen and the copy is pixel
/// for pixel what drawing again would give.
/// </summary>
public sealed unsafe partial class FlatLayerCache : IDisposable
{
    const int GlReadFramebuffer = 0x8CA8;
    const int GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    RenderTexture2D target;
    bool holdsPicture;

    /// <summary>Whether a kept picture can stand for the frame (there is a framebuffer for it); the framebuffer follows the window's size in pixels.</summary>
    public bool Usable(int pixelWidth, int pixelHeight)
    {
        if (target.Id != 0 && target.Texture.Width == pixelWidth && target.Texture.Height == pixelHeight) return true;
        Release();
        target = Load(pixelWidth, pixelHeight);
        return target.Id != 0;
    }

    /// <summary>Whether the frame must be drawn again: something changed, or nothing is kept yet.</summary>
    public bool MustRedraw(bool unchanged) => !unchanged || !holdsPicture;

    /// <summary>What is drawn from here to <see cref="EndRedraw"/> goes into the kept picture.</summary>
    public void BeginRedraw() => BeginTextureMode(target);

    public void EndRedraw()
    {
        EndTextureMode();
        holdsPicture = true;
    }

    /// <summary>Copies the kept picture onto the screen, as it is: both count their rows from the bottom.</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        int w = target.Texture.Width, h = target.Texture.Height;
        Rlgl.BindFramebuffer(GlReadFramebuffer, target.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, w, h, 0, 0, w, h, GlColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>The next frame draws afresh (a frame with boxes came in between).</summary>
    public void Forget() => holdsPicture = false;

    static RenderTexture2D Load(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0) return default;
        Rlgl.EnableFramebuffer(id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8, 1);
        Rlgl.FramebufferAttach(id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8 },
        };
        if (complete) return target;
        UnloadRenderTexture(target);
        return default;
    }

    void Release()
    {
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        holdsPicture = false;
    }

    public void Dispose() => Release();

    /// <summary>Raylib's own copy between framebuffers; the binding of this version declares it without its arguments.</summary>
    [System.Runtime.InteropServices.LibraryImport("raylib")]
    private static partial void rlBlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
