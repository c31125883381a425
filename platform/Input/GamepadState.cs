using System.Numerics;

namespace Tessera.Platform.Input;

/// <summary>
/// The buttons of a gamepad by their place, as the window library maps any
/// pad: South is A on an Xbox pad and Cross on a PlayStation pad, East is B or
/// Circle, and so on.
/// </summary>
public enum PadButton { DpadLeft, DpadRight, DpadUp, DpadDown, South, East, West, North, Start, Select, LeftShoulder, RightShoulder }

/// <summary>What one gamepad reports in a frame: the pad itself (or none), its held buttons and its left stick.</summary>
public readonly record struct PadSample(string? Name, IReadOnlySet<PadButton> Held, Vector2 LeftStick)
{
    public static readonly PadSample None = new(null, new HashSet<PadButton>(), Vector2.Zero);
}

/// <summary>
/// The gamepad as the game sees it in the current frame: whether one is
/// connected and its name, which buttons are held and which went down or up
/// this frame, and the left stick (x right, y up, each -1 to 1, as the pad
/// reports it: a resting stick is rarely exactly 0).
/// </summary>
public sealed class GamepadState
{
    static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();

    readonly HashSet<PadButton> held = new();
    readonly HashSet<PadButton> pressed = new();
    readonly HashSet<PadButton> released = new();

    public string? Name { get; private set; }
    public bool Connected => Name != null;
    public Vector2 LeftStick { get; private set; }

    public bool Held(PadButton b) => held.Contains(b);
    public bool Pressed(PadButton b) => pressed.Contains(b);
    public bool Released(PadButton b) => released.Contains(b);

    /// <summary>Called by back ends at the start of a frame; a pad that went away lets go of every button.</summary>
    public void BeginFrame(PadSample sample)
    {
        Name = sample.Name;
        LeftStick = sample.Name == null ? Vector2.Zero : sample.LeftStick;
        pressed.Clear();
        released.Clear();
        foreach (var b in Buttons)
        {
            var now = sample.Name != null && sample.Held.Contains(b);
            if (now && held.Add(b)) pressed.Add(b);
            else if (!now && held.Remove(b)) released.Add(b);
        }
    }
}
