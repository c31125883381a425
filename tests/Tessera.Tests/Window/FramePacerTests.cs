using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>When the window's next frame starts, for a clock that behaves and for one that jumps: never more than one period away.</summary>
public sealed class FramePacerTests
{
    const double Period = 1.0 / 60;

    [Theory]
    // On time: one period after the last start was due.
    [InlineData(10.0, 10.005, 10.0 + Period)]
    // Late: at once, without catching up.
    [InlineData(10.0, 10.5, 10.5)]
    // The clock went back a day: one period from now, not a day.
    [InlineData(86_400.0, 1.0, 1.0 + Period)]
    // The clock went forward: at once.
    [InlineData(1.0, 86_400.0, 86_400.0)]
    public void TheNextFrameStartsWithinOnePeriod(double lastDue, double now, double start) =>
        Assert.Equal(start, FramePacer.NextStart(lastDue, now, Period), 9);
}
