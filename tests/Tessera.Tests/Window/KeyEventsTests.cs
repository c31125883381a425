using Tessera.Platform.Input;
using Tessera.Platform.Raylib;

namespace Tessera.Tests.Window;

/// <summary>The game's keys from the keyboard's events: each key changes at most once a frame, and nothing is lost.</summary>
public sealed class KeyEventsTests
{
    /// <summary>Frames separated by "|", each with the events that arrived before it (+R = Right down, -R = Right up, S = Space); the keys held in each frame.</summary>
    [Theory]
    [InlineData("+R | | -R |", "R R - -")]
    // A tap inside one frame: held in that frame, let go in the next.
    [InlineData("+R -R | |", "R - -")]
    // Two quick taps are two frames held, apart.
    [InlineData("+R -R +R -R | | |", "R - R -")]
    // Taps of two keys in one frame keep their order: one tap after the other, or both held together.
    [InlineData("+R -R +S -S | | |", "R S - -")]
    [InlineData("+R +S -R -S | |", "RS - -")]
    // Held through: only its release ends it.
    [InlineData("+R | +S -S | |", "R RS R R")]
    public void TapsBetweenFramesAreHeldForOneFrame(string frames, string held)
    {
        var events = new KeyEvents();
        var got = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                events.Add(e[1] == 'R' ? Key.Right : Key.Space, e[0] == '+');
            var keys = events.Next();
            var shown = (keys.Contains(Key.Right) ? "R" : "") + (keys.Contains(Key.Space) ? "S" : "");
            got.Add(shown.Length > 0 ? shown : "-");
        }
        Assert.Equal(held, string.Join(' ', got));
    }
}
