using System.Numerics;
using Raylib_cs;
using Tessera.Platform.Input;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The first gamepad the window library knows, looked for again in every
/// frame, so a pad plugged in or out while the game runs is found. Raylib
/// maps any pad it has a mapping for to the same button places.
/// </summary>
sealed class RaylibGamepads
{
    const int Slots = 4;

    static readonly (PadButton Button, GamepadButton Raylib)[] Buttons =
    [
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Select, GamepadButton.MiddleLeft),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
    ];

    readonly HashSet<PadButton> held = new();
    int slot = -1;
    string? name;

    public PadSample Sample()
    {
        if (slot < 0 || !IsGamepadAvailable(slot)) Find();
        if (slot < 0) return PadSample.None;
        held.Clear();
        foreach (var (button, raylib) in Buttons)
            if (IsGamepadButtonDown(slot, raylib)) held.Add(button);
        // Raylib's y axis grows downward; the engine's grows upward.
        var stick = new Vector2(GetGamepadAxisMovement(slot, GamepadAxis.LeftX), -GetGamepadAxisMovement(slot, GamepadAxis.LeftY));
        return new PadSample(name, held, stick);
    }

    void Find()
    {
        slot = -1;
        name = null;
        for (var i = 0; i < Slots; i++)
        {
            if (!IsGamepadAvailable(i)) continue;
            slot = i;
            name = NameOf(i);
            return;
        }
    }

    static string NameOf(int i)
    {
        var n = GetGamepadName_(i);
        return string.IsNullOrWhiteSpace(n) ? $"gamepad {i}" : n;
    }
}
