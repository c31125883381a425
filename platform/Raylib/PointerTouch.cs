using System.Numerics;
using Tessera.Platform.Input;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The mouse as touch 0. A desktop reports no touches, only a button and a
/// pointer, so the phases come from comparing each frame's button and
/// position with the previous frame's: pressed = began, held and moved =
/// moved, held in place = stationary, let go = ended.
/// </summary>
public sealed class PointerTouch
{
    bool wasDown;
    Vector2 last;

    /// <summary>The touch of this frame; <paramref name="position"/> is in pixels with the origin at the lower-left corner.</summary>
    public TouchPoint? Sample(bool buttonDown, Vector2 position)
    {
        TouchPhase? phase = (wasDown, buttonDown) switch
        {
            (false, true) => TouchPhase.Began,
            (true, true) => position != last ? TouchPhase.Moved : TouchPhase.Stationary,
            (true, false) => TouchPhase.Ended,
            _ => null,
        };
        wasDown = buttonDown;
        last = position;
        return phase is { } p ? new TouchPoint(0, p, position) : null;
    }
}
