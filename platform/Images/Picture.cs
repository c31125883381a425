namespace Tessera.Platform.Images;

/// <summary>
/// A picture of 8-bit RGBA pixels held the way a GPU texture is: the bottom
/// row first, each row from left to right. Pixel edits go straight into the
/// live buffer; <see cref="Apply"/> bumps <see cref="Version"/> so a renderer
/// knows to upload the buffer again.
/// </summary>
public sealed class Picture
{
    public Picture(int width, int height) : this(width, height, new byte[ByteCount(width, height)])
    {
    }

    /// <summary>Wraps rows given bottom row first; the buffer is kept, not copied.</summary>
    public Picture(int width, int height, byte[] rgba)
    {
        var expected = ByteCount(width, height);
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != expected)
            throw new ArgumentException($"a {width} x {height} picture needs {expected} bytes of RGBA, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    public int Version { get; private set; }

    public Rgba32 GetPixel(int x, int yFromBottom)
    {
        var i = Offset(x, yFromBottom);
        return new Rgba32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void SetPixel(int x, int yFromBottom, Rgba32 c)
    {
        var i = Offset(x, yFromBottom);
        Rgba[i] = c.R;
        Rgba[i + 1] = c.G;
        Rgba[i + 2] = c.B;
        Rgba[i + 3] = c.A;
    }

    /// <summary>All pixels in storage order: bottom row first.</summary>
    public Rgba32[] GetPixels32()
    {
        var pixels = new Rgba32[Width * Height];
        for (var p = 0; p < pixels.Length; p++)
        {
            var i = p * 4;
            pixels[p] = new Rgba32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
        return pixels;
    }

    /// <summary>Replaces all pixels, given in storage order: bottom row first.</summary>
    public void SetPixels32(Rgba32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != Width * Height)
            throw new ArgumentException($"a {Width} x {Height} picture has {Width * Height} pixels, got {pixels.Length}", nameof(pixels));
        for (var p = 0; p < pixels.Length; p++)
        {
            var i = p * 4;
            Rgba[i] = pixels[p].R;
            Rgba[i + 1] = pixels[p].G;
            Rgba[i + 2] = pixels[p].B;
            Rgba[i + 3] = pixels[p].A;
        }
    }

    /// <summary>The picture will not be drawn again (it was replaced): a renderer lets go of its texture at once.</summary>
    public bool Retired { get; private set; }

    public void Retire() => Retired = true;

    /// <summary>Marks the pixel edits so far as done: the next draw uploads them.</summary>
    public void Apply() => Version++;

    public Picture Clone() => new(Width, Height, (byte[])Rgba.Clone());

    int Offset(int x, int yFromBottom)
    {
        if ((uint)x >= (uint)Width) throw new ArgumentOutOfRangeException(nameof(x), x, $"the picture is {Width} wide");
        if ((uint)yFromBottom >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(yFromBottom), yFromBottom, $"the picture is {Height} high");
        return (yFromBottom * Width + x) * 4;
    }

    static int ByteCount(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(width <= 0 ? nameof(width) : nameof(height), "a picture needs at least one pixel each way");
        var count = (long)width * height * 4;
        if (count > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(width), $"a {width} x {height} picture is too large to hold");
        return (int)count;
    }
}
