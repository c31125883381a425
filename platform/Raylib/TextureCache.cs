using Raylib_cs;
using Tessera.Platform.Images;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The GPU textures of the pictures being drawn. A picture is uploaded the
/// first time it is drawn and again whenever its version changes (pixel edits
/// applied); a texture not drawn for a while is let go, and that of a
/// retired picture at the end of the frame.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    const int FramesKeptUnused = 120;

    readonly Dictionary<Picture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame;

    sealed class Entry(Texture2D texture, int version)
    {
        public Texture2D Texture = texture;
        public int Version = version;
        public TextureFilter Filter = (TextureFilter)(-1);
        public long LastUsed;
    }

    /// <summary>
    /// The picture's texture. Its rows are stored bottom row first, as
    /// OpenGL stores a texture; Raylib's 2D drawing takes a texture's first row
    /// as the top, so the drawer flips the source rectangle.
    /// </summary>
    public Texture2D Get(Picture picture, bool pixelPerfect)
    {
        if (!entries.TryGetValue(picture, out var e))
        {
            e = new Entry(Upload(picture), picture.Version);
            SetTextureWrap(e.Texture, TextureWrap.Clamp);
            entries.Add(picture, e);
        }
        else if (e.Version != picture.Version)
        {
            fixed (byte* p = picture.Rgba) UpdateTexture(e.Texture, p);
            e.Version = picture.Version;
        }
        var filter = pixelPerfect ? TextureFilter.Point : TextureFilter.Bilinear;
        if (e.Filter != filter)
        {
            SetTextureFilter(e.Texture, filter);
            e.Filter = filter;
        }
        e.LastUsed = frame;
        return e.Texture;
    }

    /// <summary>Ends a frame: lets go of the textures of pictures that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        List<Picture>? stale = null;
        foreach (var (picture, e) in entries)
            if (picture.Retired || frame - e.LastUsed > FramesKeptUnused) (stale ??= new()).Add(picture);
        if (stale == null) return;
        foreach (var picture in stale)
        {
            UnloadTexture(entries[picture].Texture);
            entries.Remove(picture);
        }
    }

    static Texture2D Upload(Picture picture)
    {
        fixed (byte* p = picture.Rgba)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return LoadTextureFromImage(image);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) UnloadTexture(e.Texture);
        entries.Clear();
    }
}
