using System.Buffers.Binary;

namespace Tessera.Platform.Images;

/// <summary>One part of a PNG file: where it starts in the file (its length word), its type and where its body lies.</summary>
readonly record struct PngChunk(int At, int Start, int Length, uint Type)
{
    public static readonly uint Data = Name("IDAT"u8), Palette = Name("PLTE"u8), Transparency = Name("tRNS"u8), End = Name("IEND"u8);

    /// <summary>The whole part as it stands in the file: length, type, body and checksum.</summary>
    public int WholeLength => Length + 12;

    static uint Name(ReadOnlySpan<byte> type) => BinaryPrimitives.ReadUInt32BigEndian(type);

    /// <summary>The parts after the signature, up to and with IEND; <see cref="InvalidDataException"/> when one runs past the end of the file.</summary>
    public static List<PngChunk> ReadAll(byte[] png)
    {
        var chunks = new List<PngChunk>();
        var at = 8;
        while (at + 12 <= png.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > png.Length - at - 12) throw new InvalidDataException("a part runs past the end of the file");
            var chunk = new PngChunk(at, at + 8, (int)length, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 4)));
            chunks.Add(chunk);
            if (chunk.Type == End) break;
            at += chunk.WholeLength;
        }
        return chunks;
    }
}

/// <summary>The pixel data parts of a PNG, one after another, as one stream: what the decoders inflate.</summary>
sealed class PngDataStream(byte[] png, IReadOnlyList<PngChunk> chunks) : Stream
{
    readonly PngChunk[] parts = chunks.Where(c => c.Type == PngChunk.Data).ToArray();
    int part, offset;

    public override int Read(byte[] buffer, int offset, int count)
    {
        while (part < parts.Length && this.offset == parts[part].Length) (part, this.offset) = (part + 1, 0);
        if (part == parts.Length) return 0;
        var n = Math.Min(count, parts[part].Length - this.offset);
        Array.Copy(png, parts[part].Start + this.offset, buffer, offset, n);
        this.offset += n;
        return n;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
