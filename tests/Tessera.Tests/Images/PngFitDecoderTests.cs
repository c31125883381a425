/*
 * Checks PngFitDecoder against PngCodec on PNG files built in memory from seeded noise, so a
 * failure comes back with the same bytes. Png packs, filters and compresses the rows, then writes
 * the parts through Chunk, which gets its checksum from Crc. Kinds hands those files to the
 * comparison test, while the averaging and box tests encode a plain Picture instead. The last test
 * spoils a valid file in two ways and reads the message of the refusal. PictureBombTests builds
 * its files with Chunk too, so a change there reaches both classes.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tessera.Platform.Images;

namespace Tessera.Tests.Images;

/// <summary>
/// Reading a PNG row by row into a smaller picture gives exactly what reading
/// it whole and averaging it down gives, for every kind of PNG pixel and
/// every row filter, and a picture that fits its box comes back unchanged.
/// </summary>
public sealed class PngFitDecoderTests
{
    /// <summary>A PNG of noisy pixels of that colour type and depth, its rows filtered in turn by all five filters.</summary>
    static byte[] Png(int width, int height, int colourType, int depth, bool palette = false, byte[]? transparency = null, int seed = 1)
    {
        var random = new Random(seed);
        var channels = colourType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        // Rounded up, as a PNG row fills whole bytes: 37 pixels of 1 bit give (37 + 7) / 8 = 5
        // bytes, with 3 bits left over.
        var rowBytes = (width * channels * depth + 7) / 8;
        // Filters look back one whole pixel, or one byte where pixels are smaller: RGBA of 16 bits
        // steps 8 bytes, grey of 1 bit steps 1.
        var step = Math.Max(1, channels * depth / 8);
        using var raw = new MemoryStream();
        // The inner scope closes the compressor before raw is read; without that the end of the
        // zlib stream could be missing.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            var previous = new byte[rowBytes];
            for (var y = 0; y < height; y++)
            {
                var row = new byte[rowBytes];
                random.NextBytes(row);
                // The palette written below has 16 colours, so a one-byte index is cut to 0 to 15.
                // An index of 4 bits cannot pass 15 and keeps its noise.
                if (colourType == 3) for (var i = 0; i < row.Length; i++) row[i] &= (byte)(depth == 8 ? 0x0F : 0xFF);
                var filter = y % 5;
                var filtered = new byte[rowBytes];
                for (var i = 0; i < rowBytes; i++)
                {
                    // Neighbours are taken from the unfiltered rows, since those are what a
                    // decoder has rebuilt when it undoes the filter. Left of the first pixel and
                    // above the first row they count as 0.
                    int left = i >= step ? row[i - step] : 0, up = previous[i], upLeft = i >= step ? previous[i - step] : 0;
                    // Filter 4 (Paeth) takes the neighbour nearest to p, ties going to left, then
                    // up. With left 10, up 20 and upLeft 15, p is 15 and the distances are 5, 5
                    // and 0, so upLeft is taken.
                    int p = left + up - upLeft, pa = Math.Abs(p - left), pb = Math.Abs(p - up), pc = Math.Abs(p - upLeft);
                    var predictor = filter switch
                    {
                        1 => left,
                        2 => up,
                        3 => (left + up) / 2,
                        4 => pa <= pb && pa <= pc ? left : pb <= pc ? up : upLeft,
                        _ => 0,
                    };
                    // The cast wraps modulo 256, which a decoder's addition undoes: 3 less 5 is
                    // stored as 254.
                    filtered[i] = (byte)(row[i] - predictor);
                }
                zlib.WriteByte((byte)filter);
                zlib.Write(filtered);
                previous = row;
            }
        }
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay 0: deflate, the standard filters and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = ((byte)depth, (byte)colourType);
        Chunk(file, "IHDR", header);
        if (palette)
        {
            var colours = new byte[16 * 3];
            random.NextBytes(colours);
            Chunk(file, "PLTE", colours);
        }
        if (transparency != null) Chunk(file, "tRNS", transparency);
        // Two pixel-data parts, to read across the seam.
        var data = raw.ToArray();
        Chunk(file, "IDAT", data[..(data.Length / 2)]);
        Chunk(file, "IDAT", data[(data.Length / 2)..]);
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data; both are
    /// big-endian.
    /// </summary>
    internal static void Chunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc([.. typeBytes, .. data]));
        file.Write(word);
    }

    /// <summary>
    /// CRC-32 worked out bit by bit, low bit first, as PNG wants it: the empty IEND part gives
    /// 0xAE426082.
    /// </summary>
    static uint Crc(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    public static TheoryData<string, byte[]> Kinds => new()
    {
        { "RGBA 8", Png(37, 23, 6, 8) },
        { "RGBA 16", Png(37, 23, 6, 16) },
        { "RGB 8 with a transparent colour", Png(37, 23, 2, 8, transparency: [0, 7, 0, 7, 0, 7]) },
        { "RGB 16", Png(37, 23, 2, 16) },
        { "grey 1", Png(37, 23, 0, 1) },
        { "grey 2", Png(37, 23, 0, 2) },
        { "grey 4 with a transparent grey", Png(37, 23, 0, 4, transparency: [0, 3]) },
        { "grey 8", Png(37, 23, 0, 8) },
        { "grey 16", Png(37, 23, 0, 16) },
        { "grey and alpha 8", Png(37, 23, 4, 8) },
        { "grey and alpha 16", Png(37, 23, 4, 16) },
        { "palette 4 with alpha", Png(37, 23, 3, 4, palette: true, transparency: [0, 128, 255]) },
        { "palette 8", Png(37, 23, 3, 8, palette: true) },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void RowByRowIsTheSameAsWholeThenAveraged(string kind, byte[] png)
    {
        var whole = PngCodec.Decode(png, kind);

        // Neither 37 / 10 nor 23 / 7 is whole, so the source pixels cannot be shared out in equal
        // blocks.
        var fitted = PngFitDecoder.Decode(png, 10, 7, keepShape: false, kind);

        Assert.Equal((10, 7), (fitted.Width, fitted.Height));
        Assert.Equal(PngFitDecoder.ScaleDown(whole, 10, 7).Rgba, fitted.Rgba);
    }

    [Fact]
    public void AveragingMeansThePixelsThatFallOnEachResultPixelAndKeepsTheBottomRowFirst()
    {
        var picture = new Picture(4, 2);
        // Top row: red, red, blue, blue; bottom row: black, white, black, white.
        foreach (var (x, c) in new[] { (0, new Rgba32(255, 0, 0, 255)), (1, new Rgba32(255, 0, 0, 255)), (2, new Rgba32(0, 0, 255, 255)), (3, new Rgba32(0, 0, 255, 255)) })
            picture.SetPixel(x, 1, c);
        // The black pixels are left unset and so are transparent too: the mean of 0 and 255 is
        // 127.5, expected as 128 in alpha as well as in colour.
        picture.SetPixel(1, 0, new Rgba32(255, 255, 255, 255));
        picture.SetPixel(3, 0, new Rgba32(255, 255, 255, 255));

        var half = PngFitDecoder.Decode(PngCodec.Encode(picture), 2, 2, keepShape: false, "test");

        Assert.Equal([new(128, 128, 128, 128), new(128, 128, 128, 128), new(255, 0, 0, 255), new(0, 0, 255, 255)], half.GetPixels32());
    }

    /// <summary>
    /// Without keepShape each side is cut on its own, so 400 x 30 becomes 100 x 30. With it the
    /// tighter side sets one scale for both: 400 x 300 shrinks by 4 to 100 x 75.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 100, 100, false, 100, 100)]
    [InlineData(400, 300, 100, 100, true, 100, 75)]
    [InlineData(300, 400, 100, 100, true, 75, 100)]
    [InlineData(40, 30, 100, 100, true, 40, 30)]
    [InlineData(400, 30, 100, 100, false, 100, 30)]
    public void TheBoxIsFilledEachWayOrToThePicturesShapeAndNeverEnlarged(int width, int height, int boxWidth, int boxHeight, bool keepShape, int expectedWidth, int expectedHeight)
    {
        var png = PngCodec.Encode(new Picture(width, height));

        var fitted = PngFitDecoder.Decode(png, boxWidth, boxHeight, keepShape, "test");

        Assert.Equal((expectedWidth, expectedHeight), (fitted.Width, fitted.Height));
    }

    [Fact]
    public void ADamagedOrOversizedPictureIsRefusedWithAReason()
    {
        var png = Png(64, 64, 6, 8);
        // The last 40 bytes are the 12 of IEND, the 4 of the checksum before it and 24 of pixel
        // data, so the second IDAT promises more than is there.
        var cut = png[..(png.Length - 40)];
        var huge = (byte[])png.Clone();
        // Width and height lie at 16 and 20, after the 8-byte signature and the length and type of
        // IHDR. Its checksum is not renewed, yet the refusal must still speak of the size.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 100_000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 100_000);

        Assert.StartsWith("cut: damaged PNG picture (", Assert.Throws<PictureLoadException>(() => PngFitDecoder.Decode(cut, 8, 8, false, "cut")).Message);
        Assert.Contains("more than a picture may have", Assert.Throws<PictureLoadException>(() => PngFitDecoder.Decode(huge, 8, 8, false, "huge")).Message);
    }
}
