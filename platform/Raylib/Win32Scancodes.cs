using Raylib_cs;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Windows' keyboard scancodes (set 1, 0x100 added for the extended keys) as
/// the window library's key codes, for the keys the window acts on. Keys are
/// named by where they sit, as the window library names them on every system:
/// the key in A's place on a US keyboard is A on any layout, so the walk keys
/// stay under the same fingers, and the polled way, which asks the window
/// library, reads the same keys.
/// </summary>
static class Win32Scancodes
{
    static readonly Dictionary<int, KeyboardKey> Keys = Build();

    /// <summary>The key at <paramref name="scancode"/>, or null for one the window does not act on.</summary>
    public static KeyboardKey? Key(int scancode) => Keys.TryGetValue(scancode, out var key) ? key : null;

    static Dictionary<int, KeyboardKey> Build()
    {
        var keys = new Dictionary<int, KeyboardKey>
        {
            [0x001] = KeyboardKey.Escape,
            [0x00B] = KeyboardKey.Zero,
            [0x00E] = KeyboardKey.Backspace,
            [0x00F] = KeyboardKey.Tab,
            [0x01C] = KeyboardKey.Enter,
            [0x02A] = KeyboardKey.LeftShift,
            [0x036] = KeyboardKey.RightShift,
            [0x039] = KeyboardKey.Space,
            [0x057] = KeyboardKey.F11,
            [0x11C] = KeyboardKey.KpEnter,
            [0x148] = KeyboardKey.Up,
            [0x14B] = KeyboardKey.Left,
            [0x14D] = KeyboardKey.Right,
            [0x150] = KeyboardKey.Down,
        };
        for (var digit = 1; digit <= 9; digit++) keys[0x001 + digit] = KeyboardKey.Zero + digit;
        // The letter rows, each from the scancode of its first key.
        foreach (var (first, row) in new[] { (0x010, "QWERTYUIOP"), (0x01E, "ASDFGHJKL"), (0x02C, "ZXCVBNM") })
        {
            for (var i = 0; i < row.Length; i++) keys[first + i] = (KeyboardKey)row[i];
        }
        return keys;
    }
}
