using System.Numerics;
using Tessera.Platform.Input;
using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>The mouse as touch 0: every press and release in order, one a frame, and the pointer between them.</summary>
public sealed class PointerTouchTests
{
    /// <summary>
    /// Frames separated by "|": within a frame, the button events that arrived
    /// before it (D = down, U = up, at an x) and then "@x", the pointer at the
    /// frame; the expected phase and x of each frame, "-" for no touch.
    /// </summary>
    [Theory]
    [InlineData("@10 | @20", "- -")]
    [InlineData("D10 @10 | U10 @10 | @10", "Began10 Ended10 -")]
    // A click inside one frame: its press in that frame, its release in the next.
    [InlineData("D10 U10 @10 | @10 | @10", "Began10 Ended10 -")]
    // Three quick clicks between two frames are three clicks over six frames.
    [InlineData("D1 U1 D2 U2 D3 U3 @3 | @3 | @3 | @3 | @3 | @3 | @3", "Began1 Ended1 Began2 Ended2 Began3 Ended3 -")]
    [InlineData("D10 @10 | @10 | @12 | @12 | U15 @15", "Began10 Stationary10 Moved12 Stationary12 Ended15")]
    // Held while events wait: the pointer is read again only once the queue is empty.
    [InlineData("D10 @10 | U10 D30 @40 | @40 | @50", "Began10 Ended10 Began30 Moved50")]
    // A release with no press before it, or a second press, says nothing new.
    [InlineData("U10 @10 | D10 D20 @10 | @10", "- Began10 Stationary10")]
    public void EveryPressAndReleaseCountsInOrder(string frames, string phases)
    {
        var pointer = new PointerTouch();
        var got = new List<string>();
        foreach (var frame in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var at = 0f;
            foreach (var e in frame.Split(' '))
            {
                var x = float.Parse(e[1..]);
                if (e[0] == '@') at = x;
                else pointer.Button(e[0] == 'D', new Vector2(x, 5));
            }
            var touch = pointer.Next(new Vector2(at, 5));
            got.Add(touch is { } t ? $"{t.Phase}{t.Position.X}" : "-");
        }
        Assert.Equal(phases, string.Join(' ', got));
    }

    [Fact]
    public void TheTouchIsTouchZeroWhereTheButtonWentDown()
    {
        var pointer = new PointerTouch();
        pointer.Button(true, new Vector2(12, 900));
        Assert.Equal(new TouchPoint(0, TouchPhase.Began, new Vector2(12, 900)), pointer.Next(new Vector2(30, 40)));
    }
}
