using System.Numerics;
using Tessera.Platform.Input;
using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>The mouse as touch 0: phases from the button and the pointer, frame by frame.</summary>
public sealed class PointerTouchTests
{
    /// <summary>Frames as "button x": D = down, U = up; the expected phase of each frame, "-" for no touch.</summary>
    [Theory]
    [InlineData("U10 U10 U20", "- - -")]
    [InlineData("D10 U10", "Began Ended")]
    [InlineData("D10 D10 D10 U10", "Began Stationary Stationary Ended")]
    [InlineData("D10 D12 D12 D15 U15", "Began Moved Stationary Moved Ended")]
    [InlineData("D10 U12 D30 U30", "Began Ended Began Ended")]
    [InlineData("U10 D10 D40 U40 U40", "- Began Moved Ended -")]
    public void PhasesFollowTheButtonAndThePointer(string frames, string phases)
    {
        var pointer = new PointerTouch();
        var got = frames.Split(' ').Select(f => pointer.Sample(f[0] == 'D', new Vector2(float.Parse(f[1..]), 5)))
            .Select(t => t?.Phase.ToString() ?? "-");
        Assert.Equal(phases, string.Join(' ', got));
    }

    [Fact]
    public void TheTouchIsTouchZeroAtThePointer()
    {
        var touch = new PointerTouch().Sample(true, new Vector2(12, 900));
        Assert.Equal(new TouchPoint(0, TouchPhase.Began, new Vector2(12, 900)), touch);
    }
}
