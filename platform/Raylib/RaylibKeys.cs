/*
 * Builds the table that RaylibBackend searches to turn a window key code into engine keys, and
 * from which it takes the codes it watches.
 */
using Raylib_cs;
using Tessera.Platform.Input;

namespace Tessera.Platform.Raylib;

/// <summary>Which of Raylib's keys stand for each of the engine's keys (both Enters, both Shifts).</summary>
static class RaylibKeys
{
    /// <summary>
    /// Walks the whole Key enum, so a Key member that Of does not cover throws here, while the
    /// table is built, not at a key press.
    /// </summary>
    public static (Key Key, KeyboardKey[] Keys)[] Map() => Enum.GetValues<Key>().Select(k => (k, Of(k))).ToArray();

    /// <summary>
    /// Letters and digits are mapped by offset, so both enums must run in the same unbroken order:
    /// Key.A + 2 becomes KeyboardKey.A + 2.
    /// </summary>
    static KeyboardKey[] Of(Key k) => k switch
    {
        Key.Left => [KeyboardKey.Left],
        Key.Right => [KeyboardKey.Right],
        Key.Up => [KeyboardKey.Up],
        Key.Down => [KeyboardKey.Down],
        Key.Space => [KeyboardKey.Space],
        Key.Escape => [KeyboardKey.Escape],
        Key.Enter => [KeyboardKey.Enter, KeyboardKey.KpEnter],
        Key.Tab => [KeyboardKey.Tab],
        Key.Shift => [KeyboardKey.LeftShift, KeyboardKey.RightShift],
        Key.Backspace => [KeyboardKey.Backspace],
        >= Key.A and <= Key.Z => [KeyboardKey.A + (k - Key.A)],
        >= Key.Digit0 and <= Key.Digit9 => [KeyboardKey.Zero + (k - Key.Digit0)],
        _ => throw new ArgumentOutOfRangeException(nameof(k), k, "a key without a Raylib key"),
    };
}
