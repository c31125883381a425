using System.Numerics;
using Tessera.Platform.Input;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The mouse as touch 0. A desktop reports no touches, only a button and a
/// pointer: every press and release of the button is kept in order and
/// handed out one a frame, so a click whose press and release both fall
/// between two frames is still a press in one frame and a release in the
/// next. Between them, a held button is moved or held still by where the
/// pointer is in each frame.
/// </summary>
public sealed class PointerTouch
{
    readonly Queue<(bool Down, Vector2 At)> pending = new();
    bool down;
    Vector2 last;

    /// <summary>The button went down or up at <paramref name="at"/> (pixels, origin at the lower-left corner).</summary>
    public void Button(bool isDown, Vector2 at) => pending.Enqueue((isDown, at));

    /// <summary>The touch of the coming frame, the pointer being at <paramref name="pointer"/>; null while the button is up.</summary>
    public TouchPoint? Next(Vector2 pointer)
    {
        while (pending.TryDequeue(out var e))
        {
            // A second press without a release (or the reverse) says nothing new.
            if (e.Down == down) continue;
            down = e.Down;
            last = e.At;
            return new TouchPoint(0, down ? TouchPhase.Began : TouchPhase.Ended, e.At);
        }
        if (!down) return null;
        var phase = pointer != last ? TouchPhase.Moved : TouchPhase.Stationary;
        last = pointer;
        return new TouchPoint(0, phase, pointer);
    }
}
