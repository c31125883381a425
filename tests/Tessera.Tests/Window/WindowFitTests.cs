using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>Where the window opens: the largest 16:9 size that fits the work area with its frame, and a remembered place only while it is on a monitor.</summary>
public sealed class WindowFitTests
{
    [Theory]
    // A laptop screen: the full size, centred in what the title bar leaves.
    [InlineData(0, 0, 1366, 768, 1, 20, 1, 5, 1f, 43, 31, 1280, 720)]
    // A 16:10 handheld: the width decides, the frame's height fits above and below.
    [InlineData(0, 0, 1280, 800, 1, 24, 1, 1, 1f, 1, 52, 1278, 718)]
    // Room enough: the full size, centred.
    [InlineData(0, 0, 1920, 1080, 0, 0, 0, 0, 1f, 320, 180, 1280, 720)]
    // A panel at the top moves the work area down.
    [InlineData(0, 32, 1920, 1048, 0, 0, 0, 0, 1f, 320, 196, 1280, 720)]
    // A desktop scaled by 2 allows twice the size, as far as the screen goes.
    [InlineData(0, 0, 2560, 1600, 0, 0, 0, 0, 2f, 0, 80, 2560, 1440)]
    // A screen wider than 16:9: the height decides.
    [InlineData(0, 0, 1280, 600, 0, 0, 0, 0, 1f, 107, 0, 1066, 600)]
    // A portrait screen: the width decides.
    [InlineData(0, 0, 400, 1000, 0, 0, 0, 0, 1f, 0, 387, 400, 225)]
    // A second monitor to the right of the first.
    [InlineData(1920, 0, 1280, 1024, 2, 24, 2, 2, 1f, 1922, 164, 1276, 717)]
    public void TheDefaultIsTheLargestSixteenByNineThatFits(int wx, int wy, int ww, int wh, int left, int top, int right, int bottom, float scale,
        int x, int y, int width, int height)
    {
        var area = WindowFit.Default(new DesktopArea(wx, wy, ww, wh), new FrameExtents(left, top, right, bottom), scale);
        Assert.Equal(new DesktopArea(x, y, width, height), area);
        Assert.True(new DesktopArea(wx, wy, ww, wh).Contains(new DesktopArea(x - left, y - top, width + left + right, height + top + bottom)), "the frame leaves the work area");
        Assert.InRange(Math.Abs(width * 9 - height * 16), 0, 16);
    }

    static readonly DesktopArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    [Theory]
    [InlineData(100, 50, 540, 960, true)]
    [InlineData(2000, 10, 540, 960, true)]
    // Across the edge between the two monitors, or below the second one's bottom.
    [InlineData(1700, 10, 540, 960, false)]
    [InlineData(2000, 100, 540, 960, false)]
    // Where a monitor that is no longer there was.
    [InlineData(-1500, 0, 540, 960, false)]
    [InlineData(100, 50, 40, 60, false)]
    // Sums past what an int holds, which used to wrap round to a place inside.
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, false)]
    [InlineData(100, 50, int.MaxValue, int.MaxValue, false)]
    [InlineData(int.MinValue, int.MinValue, int.MaxValue, int.MaxValue, false)]
    public void ARememberedPlaceIsUsedOnlyWhileItIsWholeOnAMonitor(int x, int y, int width, int height, bool usable) =>
        Assert.Equal(usable, WindowFit.Usable(new WindowPlacement(x, y, width, height, false), TwoMonitors));
}
