using Tessera.Platform.Input;

namespace Tessera.Platform.Backend;

/// <summary>
/// Touch 0 as a script sets it: a new phase is reported once, then a finger
/// that stays down is reported as held still until the script lifts it.
/// </summary>
public sealed class ScriptedTouch
{
    TouchPoint? touch;
    bool fresh;

    /// <summary>Whether the script has a finger down (or lifting in the coming frame).</summary>
    public bool Active => touch != null;

    public void Set(TouchPoint? t)
    {
        touch = t;
        fresh = true;
    }

    /// <summary>The touch of the coming frame, or null when the script has no finger down.</summary>
    public TouchPoint? Next()
    {
        if (touch is not { } t) return null;
        var frame = fresh ? t : t with { Phase = TouchPhase.Stationary };
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) touch = null;
        fresh = false;
        return frame;
    }
}
