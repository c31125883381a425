using System.Buffers.Binary;
using System.IO.Compression;

namespace Tessera.Platform.Images;

/// <summary>
/// Keeps a PNG's pixel data to the size its header declares. A few kilobytes
/// of deflate can inflate to gigabytes, and a decoder that inflates the
/// whole stream before it looks at a row (as the one behind
/// <see cref="PngCodec.Decode"/> does) would hold all of it. So the stream is
/// first inflated into a small buffer, counting, up to one byte past the
/// declared size; a stream that runs past is cut there and compressed again,
/// so the decoder is handed exactly the picture it was told of.
/// </summary>
public static class PngPixelData
{
    const int ScratchBytes = 64 * 1024;

    /// <summary>
    /// The PNG as it may be decoded: <paramref name="png"/> itself when its
    /// pixel data holds no more than declared (or it cannot be read this far,
    /// which the decoder then reports), else a copy whose pixel data is cut
    /// to the declared size. <paramref name="inflated"/> is every byte
    /// inflated to find out: at most twice the declared size, plus one.
    /// </summary>
    public static byte[] CutToDeclared(byte[] png, out long inflated)
    {
        ArgumentNullException.ThrowIfNull(png);
        inflated = 0;
        if (PngHeader.Read(png) is not { } header) return png;
        List<PngChunk> chunks;
        try { chunks = PngChunk.ReadAll(png); }
        catch (InvalidDataException) { return png; }
        var declared = header.PixelDataBytes;
        var scratch = new byte[ScratchBytes];
        try
        {
            inflated = Inflate(png, chunks, declared + 1, scratch, null);
        }
        catch (InvalidDataException)
        {
            return png;
        }
        if (inflated <= declared) return png;
        using var cut = new MemoryStream();
        using (var deflate = new ZLibStream(cut, CompressionLevel.Fastest, leaveOpen: true))
            inflated += Inflate(png, chunks, declared, scratch, deflate);
        return WithData(png, chunks, cut.ToArray());
    }

    /// <summary>Inflates at most <paramref name="limit"/> bytes of the pixel data, handing them on to <paramref name="to"/> if given; how many came.</summary>
    static long Inflate(byte[] png, List<PngChunk> chunks, long limit, byte[] scratch, Stream? to)
    {
        using var inflate = new ZLibStream(new PngDataStream(png, chunks), CompressionMode.Decompress);
        long total = 0;
        int n;
        while (total < limit && (n = inflate.Read(scratch, 0, (int)Math.Min(scratch.Length, limit - total))) > 0)
        {
            to?.Write(scratch, 0, n);
            total += n;
        }
        return total;
    }

    /// <summary>The file with its pixel data parts replaced by one part holding <paramref name="data"/>, where the first of them stood.</summary>
    static byte[] WithData(byte[] png, List<PngChunk> chunks, byte[] data)
    {
        using var file = new MemoryStream(png.Length);
        file.Write(png, 0, 8);
        var written = false;
        Span<byte> word = stackalloc byte[4];
        foreach (var chunk in chunks)
        {
            if (chunk.Type != PngChunk.Data)
            {
                file.Write(png, chunk.At, chunk.WholeLength);
                continue;
            }
            if (written) continue;
            written = true;
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            file.Write(word);
            file.Write("IDAT"u8);
            file.Write(data);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute("IDAT"u8, data));
            file.Write(word);
        }
        return file.ToArray();
    }
}
