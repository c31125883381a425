using System.Buffers.Binary;
using Tessera.Platform.Images;

namespace Tessera.Tests.Images;

/// <summary>
/// Pictures whose few megabytes of pixel data inflate to a gibibyte: each is
/// decoded to the size its header declares and the rest is never inflated.
/// What the decoders hold is counted, not timed: the bytes inflated are at
/// most twice the declared pixel data and one byte, some kilobytes here, where
/// inflating the whole stream would take the gibibyte.
/// </summary>
public sealed class PictureBombTests
{
    const long GiB = 1L << 30;

    /// <summary>A PNG of that shape whose one pixel-data part inflates to <paramref name="inflatesTo"/> zero bytes.</summary>
    static byte[] Bomb(int width, int height, int colourType, int depth, bool interlaced, long inflatesTo)
    {
        using var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9], header[12]) = ((byte)depth, (byte)colourType, (byte)(interlaced ? 1 : 0));
        PngFitDecoderTests.Chunk(file, "IHDR", header);
        PngFitDecoderTests.Chunk(file, "IDAT", Zeros(inflatesTo));
        PngFitDecoderTests.Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// A zlib stream of <paramref name="count"/> zero bytes, written out by
    /// hand: one block of the fixed codes, a literal 0, then matches of 258
    /// bytes one back (13 bits each), so a gibibyte takes 6.5 MB.
    /// </summary>
    static byte[] Zeros(long count)
    {
        var bits = new BitWriter();
        bits.Write(1, 1);               // the last block
        bits.Write(1, 2);               // of fixed codes
        bits.Code(0b00110000, 8);       // literal 0
        var left = count - 1;
        while (left >= 258)
        {
            bits.Code(0b11000101, 8);   // length 258
            bits.Code(0, 5);            // distance 1
            left -= 258;
        }
        for (; left > 0; left--) bits.Code(0b00110000, 8);
        bits.Code(0, 7);                // end of block
        var adler = (uint)(count % 65521) << 16 | 1;
        byte[] trailer = [(byte)(adler >> 24), (byte)(adler >> 16), (byte)(adler >> 8), (byte)adler];
        return [0x78, 0x01, .. bits.Bytes(), .. trailer];
    }

    sealed class BitWriter
    {
        readonly List<byte> bytes = new();
        int pending, used;

        /// <summary>A value of <paramref name="count"/> bits, low bit first (block headers).</summary>
        public void Write(int value, int count)
        {
            for (var i = 0; i < count; i++) Bit(value >> i & 1);
        }

        /// <summary>A Huffman code of <paramref name="count"/> bits, high bit first, as deflate packs them.</summary>
        public void Code(int code, int count)
        {
            for (var i = count - 1; i >= 0; i--) Bit(code >> i & 1);
        }

        void Bit(int bit)
        {
            pending |= bit << used++;
            if (used < 8) return;
            bytes.Add((byte)pending);
            (pending, used) = (0, 0);
        }

        public byte[] Bytes()
        {
            if (used > 0) bytes.Add((byte)pending);
            return bytes.ToArray();
        }
    }

    /// <summary>The pixel data a picture of that shape declares: every row with its filter byte, over the seven passes when interlaced.</summary>
    static long Declared(int width, int height, int bitsPerPixel, bool interlaced)
    {
        long Rows(int w, int h) => w > 0 && h > 0 ? h * (1 + ((long)w * bitsPerPixel + 7) / 8) : 0;
        if (!interlaced) return Rows(width, height);
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        return passes.Sum(p => Rows((width - p.X + p.Dx - 1) / p.Dx, (height - p.Y + p.Dy - 1) / p.Dy));
    }

    public static TheoryData<string, int, int, int, int, bool> Shapes => new()
    {
        { "a 64 x 64 stage picture, RGBA", 64, 64, 6, 8, false },
        { "a 64 x 64 stage picture, RGBA, interlaced", 64, 64, 6, 8, true },
        { "a 64 x 64 grey picture of one bit a pixel", 64, 64, 0, 1, false },
        { "a 5 x 3 interlaced picture, whose first passes are empty rows", 5, 3, 2, 16, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void APictureThatInflatesToAGibibyteIsDecodedToItsDeclaredSizeAndStops(string what, int width, int height, int colourType, int depth, bool interlaced)
    {
        var png = Bomb(width, height, colourType, depth, interlaced, GiB);
        var channels = colourType switch { 0 => 1, 2 => 3, _ => 4 };
        var declared = Declared(width, height, channels * depth, interlaced);

        PngPixelData.CutToDeclared(png, out var inflated);
        Assert.True(inflated <= 2 * declared + 1, $"{what}: {inflated} bytes inflated for {declared} declared");

        // As a stage picture (read whole) and as an ad (read to fit its box): the declared picture, transparent black.
        var stage = PngCodec.Decode(png, what);
        Assert.Equal((width, height), (stage.Width, stage.Height));
        Assert.All(stage.Rgba.Chunk(4), p => Assert.Equal(colourType == 6 ? 0 : 255, p[3]));
        var ad = PngFitDecoder.Decode(png, 32, 32, keepShape: true, what);
        Assert.True(ad.Width <= 32 && ad.Height <= 32, what);
    }

    /// <summary>A picture whose data is just what it declares is decoded from its own bytes, each inflated once.</summary>
    [Fact]
    public void APictureOfItsDeclaredSizeIsHandedOnAsItIs()
    {
        var png = PngCodec.Encode(new Picture(64, 64));
        Assert.Same(png, PngPixelData.CutToDeclared(png, out var inflated));
        Assert.Equal(64 * (1 + 64 * 4), inflated);

        var exact = Bomb(64, 64, 6, 8, interlaced: true, Declared(64, 64, 32, interlaced: true));
        Assert.Same(exact, PngPixelData.CutToDeclared(exact, out _));
    }
}
