using System.Buffers.Binary;
using Tessera.Content.Scene;
using Tessera.Platform.Images;

namespace Tessera.Tests.Fuzz;

/// <summary>
/// Mutated PNG files through the real decoder: each one gives a whole
/// picture or a <see cref="PictureLoadException"/> with a short printable
/// reason; never another exception, never a hang.
/// </summary>
public class PictureFuzzTests
{
    const int Seed = 20_12;

    static readonly string[] Seeds = ["stages/stage0.png", "stages/stage0_data.png", "ui/logo.png"];

    [Fact]
    public void MutatedPicturesDecodeWholeOrAreRefused()
    {
        var originals = Seeds.Select(s => File.ReadAllBytes(Path.Combine(TesseraContent.DefaultContentFolder, s))).ToArray();
        var mutator = new Mutator(Seed);
        var (whole, refused) = (0, 0);
        var iterations = FuzzBudget.Iterations(1500);
        for (var i = 0; i < iterations; i++)
        {
            var original = originals[i % originals.Length];
            var png = mutator.Mutate(original);
            // Half the cases mend the chunk checksums, so the change reaches the chunk's reader.
            if (mutator.Random.Next(2) == 0) MendChecksums(png);
            var what = $"case {i} (seed {Seed}, from {Seeds[i % Seeds.Length]})";
            try
            {
                var picture = FuzzBudget.Bounded(() => PngCodec.Decode(png, "fuzz.png"), what);
                Assert.True(picture.Width > 0 && picture.Height > 0, what);
                Assert.Equal(picture.Width * picture.Height, picture.GetPixels32().Length);
                whole++;
            }
            catch (PictureLoadException e)
            {
                Assert.StartsWith("fuzz.png: ", e.Message);
                Assert.True(e.Message.Length < 200 && !e.Message.Any(char.IsControl), $"{what}: {e.Message}");
                refused++;
            }
        }
        Assert.True(whole > 0 && refused > 0, $"{whole} whole, {refused} refused: the mutations reach neither side");
    }

    /// <summary>Recomputes the CRC of every chunk that is still there whole.</summary>
    static void MendChecksums(byte[] png)
    {
        for (var at = 8; at + 12 <= png.Length;)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            if (length > png.Length - at - 12) return;
            var crc = Crc(png.AsSpan(at + 4, (int)length + 4));
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at + 8 + (int)length), crc);
            at += 12 + (int)length;
        }
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
