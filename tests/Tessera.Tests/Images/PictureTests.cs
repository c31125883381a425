/*
 * Pins down the rules of Picture and Rgba32 that the image code rests on. Pixels are stored row by
 * row from the bottom, four bytes each in the order red, green, blue, alpha, and a new picture is
 * all zero. Pixel access, bulk access and the raw bytes must agree on that order, and sizes or
 * positions that do not fit must throw.
 */
using Tessera.Platform.Images;

namespace Tessera.Tests.Images;

public sealed class PictureTests
{
    [Theory]
    [InlineData(255, 0, 0, 255, "FF0000")]
    [InlineData(0, 0, 0, 0, "000000")]
    [InlineData(0x7F, 0x00, 0xFF, 0x10, "7F00FF")]
    [InlineData(0x0A, 0xBC, 0x01, 255, "0ABC01")]
    [InlineData(0x77, 0x77, 0x77, 0, "777777")]
    public void Hex6IsUpperCaseRgbWithoutAlpha(byte r, byte g, byte b, byte a, string hex)
    {
        Assert.Equal(hex, new Rgba32(r, g, b, a).ToHex6());
    }

    [Fact]
    public void PixelsAreStoredBottomRowFirst()
    {
        var picture = new Picture(3, 2);
        var topRight = new Rgba32(1, 2, 3, 4);

        picture.SetPixel(2, 1, topRight);

        // Pixel (2, 1) of a picture 3 wide is number 1 * 3 + 2 = 5, so its bytes start at 5 * 4 =
        // 20.
        Assert.Equal(topRight, picture.GetPixels32()[1 * 3 + 2]);
        Assert.Equal([1, 2, 3, 4], picture.Rgba[20..24]);
        Assert.All(picture.GetPixels32()[..5], p => Assert.Equal(default, p));
    }

    [Fact]
    public void SetPixels32TakesStorageOrder()
    {
        var picture = new Picture(2, 2);
        Rgba32[] pixels = [new(1, 0, 0, 255), new(2, 0, 0, 255), new(3, 0, 0, 255), new(4, 0, 0, 255)];

        picture.SetPixels32(pixels);

        Assert.Equal(new Rgba32(1, 0, 0, 255), picture.GetPixel(0, 0));
        // Pixel (0, 1) is number 1 * 2 + 0 = 2 in storage, the third one given.
        Assert.Equal(new Rgba32(3, 0, 0, 255), picture.GetPixel(0, 1));
        Assert.Equal(pixels, picture.GetPixels32());
    }

    [Fact]
    public void ApplyCountsVersionsAndACloneIsIndependent()
    {
        var picture = new Picture(1, 1);
        picture.Apply();
        picture.Apply();
        var copy = picture.Clone();

        copy.SetPixel(0, 0, new Rgba32(9, 9, 9, 9));

        // The version starts at 0 and goes up by one with each Apply.
        Assert.Equal(2, picture.Version);
        Assert.Equal(default, picture.GetPixel(0, 0));
    }

    [Fact]
    public void WrongSizesAreRefused()
    {
        // A 2 x 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => new Picture(2, 2, new byte[15]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(0, 4));
        Assert.Throws<ArgumentException>(() => new Picture(2, 2).SetPixels32(new Rgba32[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(2, 2).GetPixel(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Picture(2, 2).SetPixel(0, -1, default));
    }
}
