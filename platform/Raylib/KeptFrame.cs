using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The last picture drawn, kept in an off-screen framebuffer the size of the
/// window: copied from the screen once a frame has been drawn the same twice,
/// and copied back for as long as the frames stay the same. Its pixels are
/// stored as the window's are (8 bits of red, green and blue), so the copy
/// back is pixel for pixel what drawing again would give.
/// </summary>
public sealed unsafe partial class KeptFrame : IDisposable
{
    const int GlReadFramebuffer = 0x8CA8;
    const int GlDrawFramebuffer = 0x8CA9;
    const int GlColorBufferBit = 0x4000;

    RenderTexture2D target;
    bool holdsPicture;

    /// <summary>Whether a picture is kept for a framebuffer of this size.</summary>
    public bool Holds(int pixelWidth, int pixelHeight) => holdsPicture && Fits(pixelWidth, pixelHeight);

    bool Fits(int pixelWidth, int pixelHeight) =>
        target.Id != 0 && target.Texture.Width == pixelWidth && target.Texture.Height == pixelHeight;

    /// <summary>Keeps what has been drawn on the screen this frame (where a framebuffer for it can be made).</summary>
    public void Keep(int pixelWidth, int pixelHeight)
    {
        if (!Fits(pixelWidth, pixelHeight))
        {
            Release();
            target = Load(pixelWidth, pixelHeight);
            if (target.Id == 0) return;
        }
        Rlgl.DrawRenderBatchActive();
        Copy(from: 0, to: target.Id, pixelWidth, pixelHeight);
        holdsPicture = true;
    }

    /// <summary>Copies the kept picture onto the screen, as it is: both count their rows from the bottom.</summary>
    public void Show()
    {
        Rlgl.DrawRenderBatchActive();
        Copy(from: target.Id, to: 0, target.Texture.Width, target.Texture.Height);
    }

    /// <summary>The frame changed: what is kept no longer stands for it.</summary>
    public void Forget() => holdsPicture = false;

    static void Copy(uint from, uint to, int width, int height)
    {
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        rlBlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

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
