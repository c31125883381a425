using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;
using Tessera.Platform.Storage;

namespace Tessera.Platform.Images;

/// <summary>
/// Reads and writes PNG files as <see cref="Picture"/>s. A PNG stores its top
/// row first; a picture stores its bottom row first, so rows are flipped on
/// the way in and on the way out.
/// </summary>
public static class PngCodec
{
    static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>
    /// The largest picture read: 4096 x 4096 pixels (64 MB of RGBA), far
    /// beyond anything the game shows. The decoder sizes its buffers from the
    /// header before it reads a pixel, so a few changed header bytes could
    /// otherwise ask for gigabytes.
    /// </summary>
    public const long MaxPixels = 4096L * 4096;

    /// <summary>A PNG file read from disk may hold at most this many bytes (the largest picture, stored raw, fits).</summary>
    public const int MaxFileBytes = 80 << 20;

    /// <summary>
    /// Loads a PNG file; every failure is a <see cref="PictureLoadException"/>
    /// naming the path as given. The pictures read from disk are the game's
    /// own and those of a stage pack, files of their folder: a link in a
    /// picture's place is refused, since it leads wherever its maker pointed
    /// it on the player's machine, and a pack that is copied or shared holds
    /// what was checked.
    /// </summary>
    public static Picture Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new PictureLoadException(path, "file not found", e);
        }
        catch (FileTooLargeException e)
        {
            throw new PictureLoadException(path, $"is larger than {BoundedFile.Size(MaxFileBytes)}, the most a picture file may hold", e);
        }
        catch (LinkRefusedException e)
        {
            throw new PictureLoadException(path, "is a symbolic link; a picture is read only from a file of its own folder, never through a link", e);
        }
        catch (NotARegularFileException e)
        {
            throw new PictureLoadException(path, "is not a regular file (a folder, a FIFO, a device or a socket)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PictureLoadException(path, $"cannot be read ({e.Message})", e);
        }
        return Decode(bytes, path);
    }

    public static Picture Decode(byte[] png, string nameForErrors)
    {
        ArgumentNullException.ThrowIfNull(png);
        if (!png.AsSpan().StartsWith(Signature))
            throw new PictureLoadException(nameForErrors, "not a PNG picture");

        if (png.Length >= 24 && png.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            var width = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(16));
            var height = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(20));
            if ((ulong)width * height > MaxPixels)
                throw new PictureLoadException(nameForErrors, $"is {width} x {height} pixels, more than a picture may have ({MaxPixels} pixels)");
        }

        // The decoder inflates all the pixel data before it reads a row: it is handed no more than the header declares.
        var declared = PngPixelData.CutToDeclared(png, out _);
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(declared, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e)
        {
            throw new PictureLoadException(nameForErrors, $"damaged PNG picture ({Reason(e)})", e);
        }
        if (image is null || image.Width <= 0 || image.Height <= 0 || image.Data.Length != image.Width * image.Height * 4)
            throw new PictureLoadException(nameForErrors, "damaged PNG picture (no pixels)");

        return new Picture(image.Width, image.Height, FlipRows(image.Data, image.Width, image.Height));
    }

    /// <summary>
    /// The decoder's reason, as a short printable text. Some reasons are bytes
    /// of the file in a fixed buffer (an unknown chunk's type, padded with NULs).
    /// </summary>
    static string Reason(Exception e)
    {
        var reason = Excerpt.Of(e.Message.TrimEnd('\0').Trim());
        return reason.Length > 0 ? reason : "a part of it cannot be read";
    }

    /// <summary>A PNG of the picture: 8-bit RGBA, not interlaced, top row first as the format requires.</summary>
    public static byte[] Encode(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        using var file = new MemoryStream();
        file.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), picture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), picture.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        // compression, filter method and interlace stay 0: the only standard choices
        WriteChunk(file, "IHDR", header);
        WriteChunk(file, "IDAT", CompressRows(picture));
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    public static void Save(Picture picture, string path) => FileReplace.Write(path, Encode(picture));

    static byte[] CompressRows(Picture picture)
    {
        var rowBytes = picture.Width * 4;
        using var compressed = new MemoryStream();
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var fileRow = 0; fileRow < picture.Height; fileRow++)
            {
                zlib.WriteByte(0);  // filter type None: pictures here are small and flat-coloured
                zlib.Write(picture.Rgba, (picture.Height - 1 - fileRow) * rowBytes, rowBytes);
            }
        }
        return compressed.ToArray();
    }

    static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typeBytes, data));
        file.Write(word);
    }

    static byte[] FlipRows(byte[] topFirst, int width, int height)
    {
        var rowBytes = width * 4;
        var bottomFirst = new byte[topFirst.Length];
        for (var row = 0; row < height; row++)
            Buffer.BlockCopy(topFirst, row * rowBytes, bottomFirst, (height - 1 - row) * rowBytes, rowBytes);
        return bottomFirst;
    }
}
