using Tessera.Input;
using Tessera.Tests.Support;

namespace Tessera.Tests.Flow;

/// <summary>The general wait: while it runs the per-frame step only counts it down; it ends at exactly 0.</summary>
public class WaitTimerTests
{
    [Theory]
    [InlineData(0.01f, 0.016, 1)]
    [InlineData(0.05f, 0.016, 4)]
    [InlineData(0.5f, 0.0625, 8)]
    public void TheWaitEndsAtExactlyZeroAndTheNextFrameDispatches(float wait, double frameSeconds, int waitFrames)
    {
        using var world = GameWorld.Boot(frameSeconds: frameSeconds);
        world.Frames(1);
        world.Flow.Wait(wait);
        // Only a dispatched frame clears the input, so this code shows which frame dispatched.
        world.Session.Pointer.Press(GameButton.Ok);

        for (var i = 1; i < waitFrames; i++)
        {
            world.Frames(1);
            Assert.True(world.Flow.WaitLeft > 0);
        }
        world.Frames(1);

        Assert.Equal(0f, world.Flow.WaitLeft);
        Assert.Equal(GameButton.Ok, world.Session.Pointer.Button);

        world.Frames(1);

        Assert.Equal(GameButton.None, world.Session.Pointer.Button);
    }
}
