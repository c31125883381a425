/*
 * Checks PngCodec against things outside itself as well as against its own round trip, since an
 * encoder and decoder with the same mistake would still agree with each other. Decoding is tested
 * on two embedded pictures, encoding through StbImageSharp and against fixed chunk bytes. The
 * recurring point is the row order: a PNG starts with the top row, Picture stores the bottom row
 * first, so both directions must flip. The last test covers files that are missing, foreign, cut
 * short or too large.
 */
using StbImageSharp;
using Tessera.Platform.Images;

namespace Tessera.Tests.Images;

public sealed class PngCodecTests : IDisposable
{
    // Made by hand outside our encoder, 2 x 2 RGBA, top row first as in any
    // PNG: red, green / blue, white at half alpha.
    const string Reference2X2 =
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==";

    // 2 x 1 RGB without an alpha channel: 123456, ABCDEF.
    const string ReferenceRgb2X1 =
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAIAAAB7QOjdAAAAD0lEQVR4nGMQMglbffY9AAdZAwSh3xl9AAAAAElFTkSuQmCC";

    /// <summary>
    /// A fresh folder for each test, as xUnit builds a new instance every time; Dispose removes it
    /// with whatever was saved there.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tessera-png-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void DecodingPutsTheTopRowOfTheFileLastInStorage()
    {
        var picture = PngCodec.Decode(Convert.FromBase64String(Reference2X2), "reference.png");

        Assert.Equal((2, 2), (picture.Width, picture.Height));
        // The file's first pixel is red at the top left, which is y = 1 here because y counts up
        // from the bottom.
        Assert.Equal(new Rgba32(255, 0, 0, 255), picture.GetPixel(0, 1));
        Assert.Equal(new Rgba32(0, 255, 0, 255), picture.GetPixel(1, 1));
        Assert.Equal(new Rgba32(0, 0, 255, 255), picture.GetPixel(0, 0));
        Assert.Equal(new Rgba32(255, 255, 255, 128), picture.GetPixel(1, 0));
        // storage order: the bottom row (blue, white) comes first
        Assert.Equal([0, 0, 255, 255, 255, 255, 255, 128, 255, 0, 0, 255, 0, 255, 0, 255], picture.Rgba);
    }

    [Fact]
    public void APictureWithoutAlphaDecodesOpaque()
    {
        var picture = PngCodec.Decode(Convert.FromBase64String(ReferenceRgb2X1), "rgb.png");

        // With a single row there is nothing to flip, so storage order is simply left to right.
        Assert.Equal(["123456", "ABCDEF"], picture.GetPixels32().Select(p => p.ToHex6()));
        Assert.All(picture.GetPixels32(), p => Assert.Equal(255, p.A));
    }

    [Fact]
    public void AnAsymmetricPictureSurvivesSaveAndLoad()
    {
        // Five by three with no two pixels alike, so swapped sides or a mirrored row cannot pass
        // unnoticed.
        var original = Asymmetric(5, 3);
        var path = Path.Combine(folder, "round.png");

        PngCodec.Save(original, path);
        var loaded = PngCodec.Load(path);

        Assert.Equal((original.Width, original.Height), (loaded.Width, loaded.Height));
        Assert.Equal(original.Rgba, loaded.Rgba);
    }

    [Fact]
    public void TheEncodedFileStartsWithTheTopRowAsAnyReaderSeesIt()
    {
        var original = Asymmetric(4, 3);

        // StbImageSharp gives the rows in file order, top first, so it shows what the file holds
        // without our own flip undoing a mistake.
        var read = ImageResult.FromMemory(PngCodec.Encode(original), ColorComponents.RedGreenBlueAlpha);

        Rgba32 fileTopLeft = new(read.Data[0], read.Data[1], read.Data[2], read.Data[3]);
        Assert.Equal(original.GetPixel(0, original.Height - 1), fileTopLeft);
        // Four bytes per pixel, so the last pixel, the bottom right one, starts four bytes before
        // the end.
        var last = read.Data.Length - 4;
        Rgba32 fileBottomRight = new(read.Data[last], read.Data[last + 1], read.Data[last + 2], read.Data[last + 3]);
        Assert.Equal(original.GetPixel(original.Width - 1, 0), fileBottomRight);
    }

    [Fact]
    public void ChunkChecksumsAreTheStandardOnes()
    {
        var png = PngCodec.Encode(new Picture(1, 1));

        // IHDR of a 1 x 1 RGBA picture and the empty IEND have fixed bytes,
        // checksums included; a reader that checks them rejects anything else.
        byte[] ihdr = [0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 1, 0, 0, 0, 1, 8, 6, 0, 0, 0, 0x1F, 0x15, 0xC4, 0x89];
        byte[] iend = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];
        // The chunk follows the 8-byte signature and takes 4 + 4 + 13 + 4 = 25 bytes: length,
        // type, data and checksum.
        Assert.Equal(ihdr, png[8..(8 + ihdr.Length)]);
        Assert.Equal(iend, png[^iend.Length..]);
    }

    [Theory]
    [InlineData("missing.png", null, "file not found")]
    [InlineData("no-such-folder/stage0.png", null, "file not found")]
    [InlineData("notes.png", "just some text, not a picture", "not a PNG picture")]
    [InlineData("empty.png", "", "not a PNG picture")]
    [InlineData("cut.png", "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR\0\0", "damaged PNG picture")]
    // A header that asks for 65535 x 65535 pixels (16 GB) is refused before the decoder allocates.
    [InlineData("huge.png", "\u0089PNG\r\n\u001a\n\0\0\0\rIHDR\0\0\u00ff\u00ff\0\0\u00ff\u00ff\b\u0006\0\0\0", "is 65535 x 65535 pixels, more than a picture may have")]
    public void AFileThatIsNoPictureNamesItselfAndTheReason(string name, string? contents, string reason)
    {
        var path = Path.Combine(folder, name);
        if (contents != null) File.WriteAllBytes(path, contents.Select(ch => (byte)ch).ToArray());

        var error = Assert.Throws<PictureLoadException>(() => PngCodec.Load(path));

        // The message must open with the full path, so a player or a log can tell which file is at
        // fault.
        Assert.StartsWith($"{path}: {reason}", error.Message);
        Assert.Equal(path, error.FileName);
    }

    /// <summary>Every pixel different, so any flip, transpose or channel swap shows.</summary>
    static Picture Asymmetric(int width, int height)
    {
        var picture = new Picture(width, height);
        for (var y = 0; y < height; y++)
        {
            // Alpha alone makes each pixel unique: in 5 x 3 it runs from 255 down to 255 - 4 - 10
            // = 241. Larger pictures need care, because x * 40 wraps round in a byte from x = 7
            // and y * 70 from y = 4.
            for (var x = 0; x < width; x++)
                picture.SetPixel(x, y, new Rgba32((byte)(x * 40), (byte)(y * 70), (byte)(200 - x * 10 - y), (byte)(255 - x - y * width)));
        }

        return picture;
    }
}
