using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>Where the window opens: the largest 9:16 size that fits the work area with its frame, and a remembered place only while it is on a monitor.</summary>
public sealed class WindowFitTests
{
    [Theory]
    // A laptop screen: the height left under the title bar, centred.
    [InlineData(0, 0, 1366, 768, 1, 20, 1, 5, 1f, 474, 20, 417, 743)]
    // Room enough: the full size, centred.
    [InlineData(0, 0, 1920, 1080, 0, 0, 0, 0, 1f, 690, 60, 540, 960)]
    // A panel at the top moves the work area down.
    [InlineData(0, 32, 1920, 1048, 0, 0, 0, 0, 1f, 690, 76, 540, 960)]
    // A desktop scaled by 2 allows twice the size, as far as the screen goes.
    [InlineData(0, 0, 2560, 1600, 0, 0, 0, 0, 2f, 830, 0, 900, 1600)]
    // A screen narrower than 9:16: the width decides.
    [InlineData(0, 0, 400, 1000, 0, 0, 0, 0, 1f, 0, 144, 400, 711)]
    // A second monitor to the right of the first.
    [InlineData(1920, 0, 1280, 1024, 2, 24, 2, 2, 1f, 2290, 43, 540, 960)]
    public void TheDefaultIsTheLargestNineBySixteenThatFits(int wx, int wy, int ww, int wh, int left, int top, int right, int bottom, float scale,
        int x, int y, int width, int height)
    {
        var area = WindowFit.Default(new DesktopArea(wx, wy, ww, wh), new FrameExtents(left, top, right, bottom), scale);
        Assert.Equal(new DesktopArea(x, y, width, height), area);
        Assert.True(new DesktopArea(wx, wy, ww, wh).Contains(new DesktopArea(x - left, y - top, width + left + right, height + top + bottom)), "the frame leaves the work area");
        Assert.InRange(Math.Abs(width * 16 - height * 9), 0, 16);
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
