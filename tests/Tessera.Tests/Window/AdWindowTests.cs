using Tessera.Platform.Images;
using Tessera.Platform.Web;
using Tessera.Tests.Support;

namespace Tessera.Tests.Window;

/// <summary>
/// The house ads as the window draws them: the banner on the bottom edge of
/// the title and the centre rectangle in the middle of the centre-ad overlay,
/// each at its ad size (at the 540 x 960 window an ad pixel is a window pixel).
/// </summary>
public sealed class AdWindowTests(WindowDisplay display) : IClassFixture<WindowDisplay>
{
    static readonly string[] RectanglePictures = new[] { "rect-stages.png", "rect-map.png" };

    [Fact]
    public void TheBannerSitsOnTheTitlesBottomEdgeAndTheCentreRectangleInTheMiddleOfItsOverlay()
    {
        var reason = display.SkipReason;
        if (reason != null) Assert.Skip(reason);
        var folder = Path.Combine(Path.GetTempPath(), "tessera-adwindow-" + Guid.NewGuid().ToString("N"));
        try
        {
            Services.AdWorld.CopyFolder(ContentServers.ShippedFolder, folder);
            var document = Path.Combine(folder, "Quorvel", "php", "dataJson.txt");
            // A cycle of one: every ad moment is a centre moment.
            File.WriteAllText(document, File.ReadAllText(document).Replace("\"android_trap_center_count\": \"5\"", "\"android_trap_center_count\": \"1\"", StringComparison.Ordinal));
            using var server = StaticFileServer.Start(folder);

            using var run = TesseraRun.Complete(
                ["wait 4.5", "screenshot title.png", "tap NewGameButton", "wait 1.5", "screenshot centre.png"],
                options: ["--content-url", server.Address.ToString().TrimEnd('/')], display: display, window: (540, 960));
            Assert.True(run.ExitCode == 0, run.Errors);

            var ads = Path.Combine(folder, "ads", "primary");
            var title = PngCodec.Load(Path.Combine(run.Folder, "title.png"));
            var banner = PngCodec.Load(Path.Combine(ads, "banner-stages.png"));
            AssertDrawnAt(title, banner, (title.Width - banner.Width) / 2, 0, "the banner");

            var centre = PngCodec.Load(Path.Combine(run.Folder, "centre.png"));
            var rectangles = RectanglePictures.Select(n => PngCodec.Load(Path.Combine(ads, n)));
            var best = rectangles.MinBy(r => Difference(centre, r, (centre.Width - r.Width) / 2, (centre.Height - r.Height) / 2))!;
            AssertDrawnAt(centre, best, (centre.Width - best.Width) / 2, (centre.Height - best.Height) / 2, "the centre rectangle");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    static void AssertDrawnAt(Picture shot, Picture ad, int left, int bottom, string what)
    {
        var difference = Difference(shot, ad, left, bottom);
        Assert.True(difference < 20, $"{what} differs from its picture by {difference:F1} on average per channel");
    }

    /// <summary>The mean difference per channel between the picture and the screenshot's pixels from (left, bottom) on, rows counted from the bottom in both.</summary>
    static double Difference(Picture shot, Picture ad, int left, int bottom)
    {
        double sum = 0;
        for (var y = 0; y < ad.Height; y++)
        {
            for (var x = 0; x < ad.Width; x++)
            {
                var a = ad.GetPixel(x, y);
                var s = shot.GetPixel(left + x, bottom + y);
                sum += Math.Abs(a.R - s.R) + Math.Abs(a.G - s.G) + Math.Abs(a.B - s.B);
            }
        }

        return sum / (3.0 * ad.Width * ad.Height);
    }
}
