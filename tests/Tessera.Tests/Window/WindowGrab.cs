using System.Buffers.Binary;
using Tessera.Platform.Images;

namespace Tessera.Tests.Window;

/// <summary>
/// What a window shows on the X screen, as another program sees it (xwd),
/// not what the game would draw again: the picture a player looks at.
/// </summary>
static class WindowGrab
{
    /// <summary>The window's pixels, bottom row first as the game's screenshots hold them (opaque).</summary>
    public static Picture Of(XTool x, string window)
    {
        var file = Path.Combine(Path.GetTempPath(), $"tessera-grab-{Guid.NewGuid():N}.xwd");
        try
        {
            x.Run("xwd", "-silent", "-id", window, "-out", file);
            return Decode(File.ReadAllBytes(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// An XWD dump of a true-colour window: a header of big-endian 32-bit
    /// fields, the colour map, then rows from the top, 3 or 4 bytes a pixel,
    /// blue first (the server's byte order, least significant first).
    /// </summary>
    static Picture Decode(byte[] xwd)
    {
        uint Field(int index) => BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(index * 4));
        int headerSize = (int)Field(0), width = (int)Field(4), height = (int)Field(5), bytesPerPixel = (int)Field(11) / 8, rowBytes = (int)Field(12), colours = (int)Field(19);
        if (Field(7) != 0 || bytesPerPixel is not (3 or 4)) throw new InvalidDataException($"an XWD dump this test does not read (byte order {Field(7)}, {bytesPerPixel * 8} bits a pixel)");
        var pixels = headerSize + colours * 12;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = pixels + y * rowBytes;
            var to = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var from = row + x * bytesPerPixel;
                rgba[to + x * 4] = xwd[from + 2];
                rgba[to + x * 4 + 1] = xwd[from + 1];
                rgba[to + x * 4 + 2] = xwd[from];
                rgba[to + x * 4 + 3] = 255;
            }
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>How many pixels differ in colour (the alpha aside); pictures of different sizes differ in all of them.</summary>
    public static int DifferingPixels(Picture a, Picture b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return Math.Max(a.Width * a.Height, b.Width * b.Height);
        var differing = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) differing++;
        return differing;
    }
}
