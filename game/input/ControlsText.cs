namespace Tessera.Input;

/// <summary>
/// The controls in a few words for the device the player used last, with the
/// player's own keys: the controls card at the start of a fresh game and the
/// Menu show it.
/// </summary>
public sealed class ControlsText(ControlBindings bindings)
{
    InputDevice lastDevice = (InputDevice)(-1);
    (Platform.Input.Key, Platform.Input.Key, Platform.Input.Key, Platform.Input.Key) lastKeys;
    string last = "";

    /// <summary>The text for <paramref name="device"/>; the same string again while nothing changed, so a label can take it every frame.</summary>
    public string For(InputDevice device)
    {
        var keys = (bindings.KeyOf(ControlAction.WalkLeft), bindings.KeyOf(ControlAction.WalkRight),
            bindings.KeyOf(ControlAction.Jump), bindings.KeyOf(ControlAction.Menu));
        if (device == lastDevice && keys == lastKeys) return last;
        (lastDevice, lastKeys) = (device, keys);
        last = device switch
        {
            InputDevice.Keyboard =>
                $"Keys: Left / Right or {Name(keys.Item1)} / {Name(keys.Item2)} walk, Space, Up or {Name(keys.Item3)} jumps, Esc or {Name(keys.Item4)} opens the Menu, Tab and Enter press buttons",
            InputDevice.Pad =>
                "Pad: stick or d-pad walks, A / Cross jumps and presses, B / Circle goes back, Start opens the Menu",
            _ => "Mouse: press on empty space and drag sideways to walk, click to jump, Menu at the top right",
        };
        return last;
    }

    static string Name(Platform.Input.Key k) => ControlBindings.DisplayName(k);
}
