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
public sealed class Controls(ControlBindings bindings)
{
    /// <summary>How far the stick must lean before it counts: a resting stick drifts a little.</summary>
    public const float STICK_DEAD_ZONE = 0.35f;

    /// <summary>How far the stick must lean to move the focus one step; it must come back inside the dead zone before the next.</summary>
    const float STICK_STEP = 0.6f;

    public InputDevice lastDevice = InputDevice.Mouse;
    string? padName;
    Vector2 stickStep;
    bool stickCentred = true;

    static GamepadState Pad => PlayerInput.Pad;

    /// <summary>Called once a frame before anything reads the controls.</summary>
    public void update()
    {
        if (Pad.Name != padName)
        {
            Log.Write(Pad.Name != null ? $"gamepad connected: {Pad.Name}" : $"gamepad disconnected: {padName}");
            padName = Pad.Name;
        }
        var stick = Pad.LeftStick;
        stickStep = Vector2.Zero;
        if (stickCentred && MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= STICK_STEP)
        {
            stickStep = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
            stickCentred = false;
        }
        else if (stick.Length() < STICK_DEAD_ZONE) stickCentred = true;

        if (anyPadActivity()) lastDevice = InputDevice.Pad;
        else if (anyKeyPressed() != null) lastDevice = InputDevice.Keyboard;
        else if (PlayerInput.TouchCount > 0 && !PlayerInput.TouchIsSynthetic && PlayerInput.GetTouch(0).Phase == TouchPhase.Began) lastDevice = InputDevice.Mouse;
    }

    static bool anyPadActivity()
    {
        if (!Pad.Connected) return false;
        foreach (var b in AllPadButtons)
            if (Pad.Pressed(b)) return true;
        return Pad.LeftStick.Length() >= STICK_DEAD_ZONE;
    }

    static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    /// <summary>The first key that went down this frame, or null.</summary>
    public static Key? anyKeyPressed()
    {
        foreach (var k in AllKeys)
            if (PlayerInput.KeyPressed(k)) return k;
        return null;
    }

    static readonly Key[] AllKeys = Enum.GetValues<Key>();

    bool held(ControlAction a) => PlayerInput.KeyHeld(bindings.keyOf(a));
    bool pressed(ControlAction a) => PlayerInput.KeyPressed(bindings.keyOf(a));

    /// <summary>-1, 0 or 1: the way the player holds to walk.</summary>
    public int walkDirection() => (walkHeld(1) ? 1 : 0) - (walkHeld(-1) ? 1 : 0);

    public bool walkHeld(int direction) => direction > 0
        ? PlayerInput.KeyHeld(Key.Right) || held(ControlAction.WalkRight) || Pad.Held(PadButton.DpadRight) || Pad.LeftStick.X >= STICK_DEAD_ZONE
        : PlayerInput.KeyHeld(Key.Left) || held(ControlAction.WalkLeft) || Pad.Held(PadButton.DpadLeft) || Pad.LeftStick.X <= -STICK_DEAD_ZONE;

    public bool jumpPressed() =>
        PlayerInput.KeyPressed(Key.Space) || PlayerInput.KeyPressed(Key.Up) || pressed(ControlAction.Jump) || Pad.Pressed(PadButton.South);

    /// <summary>Presses the focused button: Enter, Space or South.</summary>
    public static bool confirmPressed() => PlayerInput.KeyPressed(Key.Enter) || PlayerInput.KeyPressed(Key.Space) || Pad.Pressed(PadButton.South);

    /// <summary>Enter alone: in play, where Space and South jump.</summary>
    public static bool enterPressed() => PlayerInput.KeyPressed(Key.Enter);

    public static bool backPressed() => PlayerInput.KeyPressed(Key.Escape) || Pad.Pressed(PadButton.East);

    public bool menuPressed() => pressed(ControlAction.Menu) || Pad.Pressed(PadButton.Start);

    /// <summary>1 for Tab, -1 for Shift+Tab, else 0.</summary>
    public static int tabStep() => PlayerInput.KeyPressed(Key.Tab) ? (PlayerInput.KeyHeld(Key.Shift) ? -1 : 1) : 0;

    /// <summary>A step of the focus this frame (x right, y up), from the arrows, the d-pad or the stick; zero for none.</summary>
    public Vector2 navigateStep()
    {
        if (PlayerInput.KeyPressed(Key.Up) || Pad.Pressed(PadButton.DpadUp)) return new Vector2(0, 1);
        if (PlayerInput.KeyPressed(Key.Down) || Pad.Pressed(PadButton.DpadDown)) return new Vector2(0, -1);
        if (PlayerInput.KeyPressed(Key.Left) || Pad.Pressed(PadButton.DpadLeft)) return new Vector2(-1, 0);
        if (PlayerInput.KeyPressed(Key.Right) || Pad.Pressed(PadButton.DpadRight)) return new Vector2(1, 0);
        return stickStep;
    }

    /// <summary>-1 or 1 for a page back or on: the shoulders, and the walk keys (the arrows move the focus or page, as the screen has it).</summary>
    public int pageStep() =>
        Pad.Pressed(PadButton.LeftShoulder) || pressed(ControlAction.WalkLeft) ? -1
        : Pad.Pressed(PadButton.RightShoulder) || pressed(ControlAction.WalkRight) ? 1
        : 0;
}
