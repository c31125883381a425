using System.Buffers.Binary;
using Tessera.Content.Scene;
using Tessera.Platform.Images;

namespace Tessera.Tests.Images;

/// <summary>
/// The desktop icons are the logo at each hicolor size: every icon pixel is the
/// logo pixel under its centre, so no size has a colour the logo lacks (no
/// blurred edges) and none has drifted from the logo. A changed logo needs
/// `dotnet run --file packaging/draw-icons.cs`.
/// </summary>
public sealed class DesktopIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(22)]
    [InlineData(24)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    [InlineData(512)]
    public void EachIconIsTheLogoSampledAtItsPixelCentres(int size)
    {
        var logo = PngCodec.Load(Path.Combine(TesseraContent.DefaultContentFolder, "ui", "logo.png"));
        var icon = PngCodec.Load(Path.Combine(TesseraContent.DefaultContentFolder, "icons", "hicolor", $"{size}x{size}", "apps", "tessera.png"));

        Assert.Equal((size, size), (icon.Width, icon.Height));
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var under = logo.GetPixel((int)((x + 0.5) * logo.Width / size), (int)((y + 0.5) * logo.Height / size));
                if (icon.GetPixel(x, y) != under)
                    Assert.Fail($"the {size} px icon differs from the logo at ({x}, {y}); run packaging/draw-icons.cs again");
            }
        }
    }

    /// <summary>
    /// The Windows program's icon (packaging/tessera.ico) holds the sizes
    /// Windows shows, each picture byte for byte the desktop icon of that size
    /// and its entry telling that size.
    /// </summary>
    [Fact]
    public void TheWindowsIconIsTheDesktopIcons()
    {
        var ico = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "tessera.ico"));
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2))));
        var sizes = new List<int>();
        for (var i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)); i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var size = entry[0] == 0 ? 256 : entry[0];
            var picture = ico.AsSpan(BinaryPrimitives.ReadInt32LittleEndian(entry[12..]), BinaryPrimitives.ReadInt32LittleEndian(entry[8..]));
            var desktop = File.ReadAllBytes(Path.Combine(TesseraContent.DefaultContentFolder, "icons", "hicolor", $"{size}x{size}", "apps", "tessera.png"));
            Assert.True(picture.SequenceEqual(desktop), $"the {size} px picture of tessera.ico is not the desktop icon; run packaging/draw-icons.cs again");
            sizes.Add(size);
        }
        Assert.Equal([16, 24, 32, 48, 64, 128, 256], sizes);
    }
}
