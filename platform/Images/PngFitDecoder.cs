using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Platform.Images;

/// <summary>
/// Reads a PNG straight into a picture no larger than a box, averaging the
/// pixels that fall on each pixel of the result. Rows are inflated and
/// unfiltered one at a time, so a 4096 x 4096 picture shown at 300 x 250 costs
/// two rows and the result, never its 64 MB of full pixels. Pictures that fit
/// the box, and interlaced ones (rare, and stored out of row order), are read
/// whole by <see cref="PngCodec.Decode"/> and then averaged down.
/// </summary>
public static class PngFitDecoder
{
    /// <summary>
    /// The picture, scaled down to at most <paramref name="maxWidth"/> x
    /// <paramref name="maxHeight"/>: to its shape when <paramref name="keepShape"/>,
    /// else each way on its own (for a picture stretched over a box anyway).
    /// Every failure is a <see cref="PictureLoadException"/>.
    /// </summary>
    public static Picture Decode(byte[] png, int maxWidth, int maxHeight, bool keepShape, string nameForErrors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxWidth, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxHeight, 1);
        var header = PngHeader.Read(png);
        if (keepShape && header is { } shape) (maxWidth, maxHeight) = Fit(shape.Width, shape.Height, maxWidth, maxHeight);
        if (header is not { } h || (h.Width <= maxWidth && h.Height <= maxHeight) || h.Interlaced)
        {
            var whole = PngCodec.Decode(png, nameForErrors);
            if (keepShape) (maxWidth, maxHeight) = Fit(whole.Width, whole.Height, maxWidth, maxHeight);
            return ScaleDown(whole, maxWidth, maxHeight);
        }
        if ((long)h.Width * h.Height > PngCodec.MaxPixels)
            throw new PictureLoadException(nameForErrors, $"is {h.Width} x {h.Height} pixels, more than a picture may have ({PngCodec.MaxPixels} pixels)");
        try
        {
            return new RowReader(png, h).Read(Math.Min(h.Width, maxWidth), Math.Min(h.Height, maxHeight));
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IndexOutOfRangeException or ArgumentException)
        {
            throw new PictureLoadException(nameForErrors, $"damaged PNG picture ({Excerpt.Of(e.Message)})", e);
        }
    }

    /// <summary>The largest size of that shape inside the box (never larger than the picture).</summary>
    static (int Width, int Height) Fit(int width, int height, int maxWidth, int maxHeight)
    {
        var scale = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        // A thin picture can round to nothing: 4096 x 4 in 300 x 250 scales by 0.073, which makes
        // the height 0.29, so it is held at 1.
        return (Math.Max(1, (int)Math.Round(width * scale)), Math.Max(1, (int)Math.Round(height * scale)));
    }

    /// <summary>A picture averaged down to fit the box (each way on its own); one that fits is returned as it is.</summary>
    public static Picture ScaleDown(Picture picture, int maxWidth, int maxHeight)
    {
        // The same instance comes back here, not a copy.
        if (picture.Width <= maxWidth && picture.Height <= maxHeight) return picture;
        var fit = new BoxAverage(picture.Width, picture.Height, Math.Min(picture.Width, maxWidth), Math.Min(picture.Height, maxHeight));
        var row = new byte[picture.Width * 4];
        for (var fromTop = 0; fromTop < picture.Height; fromTop++)
        {
            // Picture keeps its bottom row first while BoxAverage wants the top row first, so with
            // 3 rows fromTop 0 copies stored row 2.
            Array.Copy(picture.Rgba, (picture.Height - 1 - fromTop) * row.Length, row, 0, row.Length);
            fit.Add(fromTop, row);
        }
        return fit.Result();
    }

    /// <summary>Inflates the picture's rows in order, turns each into RGBA and hands it to the averaging.</summary>
    sealed class RowReader(byte[] png, PngHeader header)
    {
        byte[] palette = [];
        byte[] transparency = [];
        List<PngChunk> chunks = [];

        public Picture Read(int width, int height)
        {
            ReadChunks();
            if (header.ColourType == 3 && palette.Length == 0) throw new InvalidDataException("no palette");
            var rowBytes = (int)header.RowBytes(header.Width);
            var step = Math.Max(1, header.Channels * header.BitDepth / 8);
            var row = new byte[rowBytes + 1];
            var previous = new byte[rowBytes + 1];
            var rgba = new byte[header.Width * 4];
            var fit = new BoxAverage(header.Width, header.Height, width, height);
            using var inflate = new ZLibStream(new PngDataStream(png, chunks), CompressionMode.Decompress);
            for (var y = 0; y < header.Height; y++)
            {
                inflate.ReadExactly(row);
                Unfilter(row, previous, step);
                ToRgba(row.AsSpan(1), rgba);
                fit.Add(y, rgba);
                (row, previous) = (previous, row);
            }
            return fit.Result();
        }

        void ReadChunks()
        {
            chunks = PngChunk.ReadAll(png);
            foreach (var c in chunks)
            {
                if (c.Type == PngChunk.Palette) palette = png.AsSpan(c.Start, c.Length).ToArray();
                else if (c.Type == PngChunk.Transparency) transparency = png.AsSpan(c.Start, c.Length).ToArray();
            }
            if (!chunks.Any(c => c.Type == PngChunk.Data)) throw new InvalidDataException("no pixel data");
        }

        static void Unfilter(byte[] row, byte[] previous, int step)
        {
            var filter = row[0];
            for (var i = 1; i < row.Length; i++)
            {
                int left = i > step ? row[i - step] : 0, up = previous[i], upLeft = i > step ? previous[i - step] : 0;
                row[i] = (byte)(row[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                });
            }
        }

        static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        void ToRgba(ReadOnlySpan<byte> row, byte[] rgba)
        {
            var depth = header.BitDepth;
            for (var x = 0; x < header.Width; x++)
            {
                byte r, g, b, a = 255;
                switch (header.ColourType)
                {
                    case 0:
                        var grey = Sample(row, x, depth);
                        r = g = b = Eight(grey, depth);
                        if (transparency.Length >= 2 && grey == BinaryPrimitives.ReadUInt16BigEndian(transparency)) a = 0;
                        break;
                    case 3:
                        var index = Sample(row, x, depth);
                        if (index * 3 + 2 >= palette.Length) throw new InvalidDataException($"colour {index} is not in the palette");
                        (r, g, b) = (palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2]);
                        if (index < transparency.Length) a = transparency[index];
                        break;
                    case 2:
                        int red = Sample(row, x * 3, depth), green = Sample(row, x * 3 + 1, depth), blue = Sample(row, x * 3 + 2, depth);
                        (r, g, b) = (Eight(red, depth), Eight(green, depth), Eight(blue, depth));
                        if (transparency.Length >= 6 && red == BinaryPrimitives.ReadUInt16BigEndian(transparency)
                            && green == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2)) && blue == BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4)))
                        {
                            a = 0;
                        }

                        break;
                    case 4:
                        r = g = b = Eight(Sample(row, x * 2, depth), depth);
                        a = Eight(Sample(row, x * 2 + 1, depth), depth);
                        break;
                    default:
                        (r, g, b, a) = (Eight(Sample(row, x * 4, depth), depth), Eight(Sample(row, x * 4 + 1, depth), depth),
                            Eight(Sample(row, x * 4 + 2, depth), depth), Eight(Sample(row, x * 4 + 3, depth), depth));
                        break;
                }
                (rgba[x * 4], rgba[x * 4 + 1], rgba[x * 4 + 2], rgba[x * 4 + 3]) = (r, g, b, a);
            }
        }

        /// <summary>Sample <paramref name="n"/> of a row, as stored (1 to 16 bits, packed from the high bit).</summary>
        static int Sample(ReadOnlySpan<byte> row, int n, int depth) => depth switch
        {
            8 => row[n],
            16 => row[n * 2] << 8 | row[n * 2 + 1],
            _ => row[n * depth / 8] >> (8 - depth - n * depth % 8) & ((1 << depth) - 1),
        };

        static byte Eight(int sample, int depth) => depth switch
        {
            8 => (byte)sample,
            16 => (byte)(sample >> 8),
            _ => (byte)(sample * 255 / ((1 << depth) - 1)),
        };
    }

    /// <summary>Averages rows of RGBA, given top row first, into a smaller picture: each pixel of the result is the mean of the pixels that fall on it.</summary>
    sealed class BoxAverage
    {
        readonly int fromWidth, fromHeight;
        readonly int[] column;
        /// <summary>
        /// Long, because 4096 x 4096 pixels averaged into one can add up to about 4.3 billion per
        /// channel, more than an int holds.
        /// </summary>
        readonly long[] sums;
        readonly int[] counts;
        readonly Picture result;
        /// <summary>
        /// The result row being summed, counted from the top; -1 when there is none.
        /// </summary>
        int row = -1;

        public BoxAverage(int fromWidth, int fromHeight, int width, int height)
        {
            (this.fromWidth, this.fromHeight) = (fromWidth, fromHeight);
            column = new int[fromWidth];
            // Going from 10 columns to 4 gives 0 0 0 1 1 2 2 2 3 3. Callers never ask for more
            // columns than there are, so each result column gets at least one.
            for (var x = 0; x < fromWidth; x++) column[x] = (int)((long)x * width / fromWidth);
            sums = new long[width * 4];
            counts = new int[width];
            result = new Picture(width, height);
        }

        public void Add(int fromTop, ReadOnlySpan<byte> rgba)
        {
            var target = (int)((long)fromTop * result.Height / fromHeight);
            // Rows arrive in order, so a new target means the previous result row is complete and
            // can be written.
            if (target != row) Emit(target);
            for (var x = 0; x < fromWidth; x++)
            {
                var to = column[x];
                counts[to]++;
                for (var c = 0; c < 4; c++) sums[to * 4 + c] += rgba[x * 4 + c];
            }
        }

        public Picture Result()
        {
            // Add writes a row only when the next one begins, so the last is still waiting here.
            Emit(-1);
            return result;
        }

        void Emit(int next)
        {
            if (row >= 0)
            {
                // Turns the row counted from the top into Picture's bottom-first order.
                var at = (result.Height - 1 - row) * result.Width * 4;
                for (var x = 0; x < result.Width; x++)
                {
                    // Adding half the count rounds to nearest: a sum of 5 over 2 pixels gives (5 +
                    // 1) / 2 = 3.
                    for (var c = 0; c < 4; c++)
                        result.Rgba[at + x * 4 + c] = (byte)((sums[x * 4 + c] + counts[x] / 2) / Math.Max(1, counts[x]));
                }
            }
            // The same arrays serve the next result row, which must start from zero.
            Array.Clear(sums);
            Array.Clear(counts);
            row = next;
        }
    }
}
