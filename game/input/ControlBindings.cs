using Tessera.Platform.Input;

namespace Tessera.Input;

/// <summary>The actions of play that the player can give a key of their own.</summary>
public enum ControlAction { WalkLeft, WalkRight, Jump, Menu }

/// <summary>
/// The player's own key for each action of play, on top of the fixed keys
/// (the arrows, Space, Enter, Escape, Tab), which always work so that no
/// binding can lock a player out of the menus. Only letters and digits can be
/// bound, and two actions never share a key: binding a key that another
/// action has swaps the two. Each world has its own, starting at the defaults.
/// </summary>
public sealed class ControlBindings
{
    public static readonly IReadOnlyDictionary<ControlAction, Key> Defaults = new Dictionary<ControlAction, Key>
    {
        [ControlAction.WalkLeft] = Key.A,
        [ControlAction.WalkRight] = Key.D,
        [ControlAction.Jump] = Key.W,
        [ControlAction.Menu] = Key.P,
    };

    /// <summary>How each action is named in the settings file.</summary>
    public static readonly IReadOnlyDictionary<ControlAction, string> FileNames = new Dictionary<ControlAction, string>
    {
        [ControlAction.WalkLeft] = "walk_left",
        [ControlAction.WalkRight] = "walk_right",
        [ControlAction.Jump] = "jump",
        [ControlAction.Menu] = "menu",
    };

    readonly Dictionary<ControlAction, Key> keys = new();

    public ControlBindings() => RestoreDefaults();

    public void RestoreDefaults()
    {
        foreach (var (action, key) in Defaults) keys[action] = key;
    }

    public Key KeyOf(ControlAction action) => keys[action];

    public static bool IsBindable(Key key) => key is >= Key.A and <= Key.Z or >= Key.Digit0 and <= Key.Digit9;

    /// <summary>Gives <paramref name="action"/> the key; an action that had it takes the action's old key. False for a key that cannot be bound.</summary>
    public bool Bind(ControlAction action, Key key)
    {
        if (!IsBindable(key)) return false;
        var old = keys[action];
        foreach (var other in keys.Keys.ToArray())
            if (keys[other] == key) keys[other] = old;
        keys[action] = key;
        return true;
    }

    public bool IsDefault => Defaults.All(d => keys[d.Key] == d.Value);

    /// <summary>A key as the settings and the controls card show it: "A", "7", "Space".</summary>
    public static string DisplayName(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? (key - Key.Digit0).ToString(System.Globalization.CultureInfo.InvariantCulture) : key.ToString();
}
