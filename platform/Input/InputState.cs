using System.Numerics;

namespace Tessera.Platform.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch of a frame; positions are screen pixels, origin at the lower-left corner, y up.</summary>
public readonly record struct TouchPoint(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>
/// Keys of a desktop keyboard that a game can read or let the player bind:
/// the arrows and the common control keys, the letters and the digits. The
/// names are the ones stored and shown ("Space", "A", "Digit1").
/// </summary>
public enum Key
{
    Left, Right, Up, Down, Space, Escape, Enter, Tab, Shift, Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
}

/// <summary>
/// The input of the current frame, filled by the back end at the start of the
/// frame. Touch 0 comes from a real finger, the mouse's left button or the
/// script of a headless run.
/// </summary>
public sealed class InputState
{
    readonly List<TouchPoint> touches = new();
    readonly HashSet<Key> held = new();
    readonly HashSet<Key> pressed = new();
    readonly HashSet<Key> released = new();

    public IReadOnlyList<TouchPoint> Touches => touches;

    /// <summary>The gamepad of this frame (one pad: the first one connected).</summary>
    public GamepadState Pad { get; } = new();
    public bool MultiTouchEnabled { get; set; }

    /// <summary>Called by back ends at the start of a frame.</summary>
    public void BeginFrame(ReadOnlySpan<TouchPoint> realTouches, IReadOnlySet<Key> keysHeld)
    {
        touches.Clear();
        foreach (var t in realTouches) touches.Add(t);
        if (!MultiTouchEnabled && touches.Count > 1) touches.RemoveRange(1, touches.Count - 1);

        pressed.Clear();
        released.Clear();
        foreach (var k in Keys)
        {
            var now = keysHeld.Contains(k);
            if (now && held.Add(k)) pressed.Add(k);
            else if (!now && held.Remove(k)) released.Add(k);
        }
    }

    static readonly Key[] Keys = Enum.GetValues<Key>();

    public bool KeyHeld(Key k) => held.Contains(k);
    public bool KeyPressed(Key k) => pressed.Contains(k);
    public bool KeyReleased(Key k) => released.Contains(k);
}

