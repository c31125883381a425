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
}
