using System.Numerics;
using Tessera.Platform.Input;

namespace Tessera.Platform.Backend;

/// <summary>A gamepad as a script drives it: plugged in or out, buttons held, the left stick where the script left it.</summary>
public sealed class ScriptedPad
{
    public const string DefaultName = "Scripted gamepad";

    readonly HashSet<PadButton> held = new();
    string? name;
    Vector2 stick;

    public bool Connected => name != null;

    public void Connect(string padName) => name = padName;

    /// <summary>Unplugs the pad: its buttons and stick come back to rest.</summary>
    public void Disconnect()
    {
        name = null;
        held.Clear();
        stick = Vector2.Zero;
    }

    public void SetButton(PadButton button, bool down)
    {
        name ??= DefaultName;
        if (down) held.Add(button);
        else held.Remove(button);
    }

    public void SetStick(Vector2 value)
    {
        name ??= DefaultName;
        stick = value;
    }

    public PadSample Sample() => name == null ? PadSample.None : new PadSample(name, held, stick);
}
