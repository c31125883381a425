using System.Numerics;
using Tessera.Platform;
using Tessera.Platform.Input;

namespace Tessera.Input;

/// <summary>Which kind of device the player used last.</summary>
public enum InputDevice { Mouse, Keyboard, Pad }

/// <summary>
/// The keyboard and the gamepad read as the game's controls, once a frame:
/// walking, jumping, pressing, going back, the menu, moving the focus and
/// paging. Keys: the arrows and the player's walk keys walk, Space, Up and the
/// jump key jump, Enter and Space press, Escape goes back, the menu key opens
/// the Menu, Tab and Shift+Tab move the focus. Pad: the left stick (outside
/// its dead zone) and the d-pad walk and move the focus, South jumps and
/// presses, East goes back, Start opens the Menu, the shoulders page.
/// Also remembers the device last used and logs pads coming and going.
/// </summary>
public sealed class Controls(InputState input, ControlBindings bindings)
{
    /// <summary>How far the stick must lean before it counts: a resting stick drifts a little.</summary>
    public const float StickDeadZone = 0.35f;

    /// <summary>How far the stick must lean to move the focus one step; it must come back inside the dead zone before the next.</summary>
    const float StickStep = 0.6f;

    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;
    string? padName;
    Vector2 stickStep;
    bool stickCentred = true;

    GamepadState Pad => input.Pad;

    /// <summary>Called once a frame before anything reads the controls.</summary>
    public void Update()
    {
        if (Pad.Name != padName)
        {
            Log.Write(Pad.Name != null ? $"gamepad connected: {Pad.Name}" : $"gamepad disconnected: {padName}");
            padName = Pad.Name;
        }
        var stick = Pad.LeftStick;
        stickStep = Vector2.Zero;
        if (stickCentred && MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickStep)
        {
            stickStep = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
            stickCentred = false;
        }
        else if (stick.Length() < StickDeadZone)
        {
            stickCentred = true;
        }

        if (AnyPadActivity()) LastDevice = InputDevice.Pad;
        else if (AnyKeyPressed() != null) LastDevice = InputDevice.Keyboard;
        else if (input.Touches.Count > 0 && input.Touches[0].Phase == TouchPhase.Began) LastDevice = InputDevice.Mouse;
    }

    bool AnyPadActivity()
    {
        if (!Pad.Connected) return false;
        foreach (var b in AllPadButtons)
            if (Pad.Pressed(b)) return true;
        return Pad.LeftStick.Length() >= StickDeadZone;
    }

    static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    /// <summary>The first key that went down this frame, or null.</summary>
    public Key? AnyKeyPressed()
    {
        foreach (var k in AllKeys)
            if (input.KeyPressed(k)) return k;
        return null;
    }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    bool Held(ControlAction a) => input.KeyHeld(bindings.KeyOf(a));
    bool Pressed(ControlAction a) => input.KeyPressed(bindings.KeyOf(a));

    /// <summary>-1, 0 or 1: the way the player holds to walk.</summary>
    public int WalkDirection() => (WalkHeld(1) ? 1 : 0) - (WalkHeld(-1) ? 1 : 0);

    public bool WalkHeld(int direction) => direction > 0
        ? input.KeyHeld(Key.Right) || Held(ControlAction.WalkRight) || Pad.Held(PadButton.DpadRight) || Pad.LeftStick.X >= StickDeadZone
        : input.KeyHeld(Key.Left) || Held(ControlAction.WalkLeft) || Pad.Held(PadButton.DpadLeft) || Pad.LeftStick.X <= -StickDeadZone;

    public bool JumpPressed() =>
        input.KeyPressed(Key.Space) || input.KeyPressed(Key.Up) || Pressed(ControlAction.Jump) || Pad.Pressed(PadButton.South);

    /// <summary>Presses the focused button: Enter, Space or South.</summary>
    public bool ConfirmPressed() => input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || Pad.Pressed(PadButton.South);

    /// <summary>Enter alone: in play, where Space and South jump.</summary>
    public bool EnterPressed() => input.KeyPressed(Key.Enter);

    public bool BackPressed() => input.KeyPressed(Key.Escape) || Pad.Pressed(PadButton.East);

    public bool MenuPressed() => Pressed(ControlAction.Menu) || Pad.Pressed(PadButton.Start);

    /// <summary>1 for Tab, -1 for Shift+Tab, else 0.</summary>
    public int TabStep() => input.KeyPressed(Key.Tab) ? (input.KeyHeld(Key.Shift) ? -1 : 1) : 0;

    /// <summary>A step of the focus this frame (x right, y up), from the arrows, the d-pad or the stick; zero for none.</summary>
    public Vector2 NavigateStep()
    {
        if (input.KeyPressed(Key.Up) || Pad.Pressed(PadButton.DpadUp)) return new Vector2(0, 1);
        if (input.KeyPressed(Key.Down) || Pad.Pressed(PadButton.DpadDown)) return new Vector2(0, -1);
        if (input.KeyPressed(Key.Left) || Pad.Pressed(PadButton.DpadLeft)) return new Vector2(-1, 0);
        if (input.KeyPressed(Key.Right) || Pad.Pressed(PadButton.DpadRight)) return new Vector2(1, 0);
        return stickStep;
    }

    /// <summary>-1 or 1 for a page back or on: the shoulders, and the walk keys (the arrows move the focus or page, as the screen has it).</summary>
    public int PageStep() =>
        Pad.Pressed(PadButton.LeftShoulder) || Pressed(ControlAction.WalkLeft) ? -1
        : Pad.Pressed(PadButton.RightShoulder) || Pressed(ControlAction.WalkRight) ? 1
        : 0;
}
