using System.Buffers.Binary;

namespace Tessera.Platform.Images;

/// <summary>What a PNG's header declares: its size, how its samples are stored, and whether its rows are interlaced.</summary>
readonly record struct PngHeader(int Width, int Height, int BitDepth, int ColourType, bool Interlaced)
{
    /// <summary>The header of a PNG that starts as one should, or null (the full decoder then says what is wrong).</summary>
    public static PngHeader? Read(byte[] png)
    {
        if (png.Length < 33 || !png.AsSpan(12, 4).SequenceEqual("IHDR"u8)) return null;
        var width = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
        int depth = png[24], colour = png[25];
        var known = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!known || width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue) return null;
        return new PngHeader((int)width, (int)height, depth, colour, png[28] != 0);
    }

    public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

    /// <summary>The bytes of one stored row of <paramref name="width"/> pixels, without its filter byte.</summary>
    public long RowBytes(long width) => (width * Channels * BitDepth + 7) / 8;

    /// <summary>
    /// How many bytes the pixel data inflates to when it holds just the
    /// declared picture: every row with its filter byte, or for an interlaced
    /// picture the rows of its seven passes (a pass with no pixels has no rows).
    /// </summary>
    public long PixelDataBytes
    {
        get
        {
            if (!Interlaced) return Height * (1 + RowBytes(Width));
            long total = 0;
            foreach (var (x0, y0, dx, dy) in Passes)
            {
                long columns = (Width - x0 + dx - 1) / dx, rows = (Height - y0 + dy - 1) / dy;
                if (columns > 0 && rows > 0) total += rows * (1 + RowBytes(columns));
            }
            return total;
        }
    }

    /// <summary>Adam7: each pass's first column and row, and its steps across and down.</summary>
    static readonly (int X0, int Y0, int Dx, int Dy)[] Passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
}
