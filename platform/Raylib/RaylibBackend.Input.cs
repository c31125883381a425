using System.Numerics;
using Raylib_cs;
using Tessera.Platform.Input;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The window's input: every press and release the window's link hands on,
/// in order, becomes the game's touch and keys; F11 and Alt+Enter toggle
/// full screen.
/// </summary>
public sealed partial class RaylibBackend
{
    static readonly (Key Key, KeyboardKey[] Keys)[] KeyMap = RaylibKeys.Map();

    /// <summary>Every key the window acts on: the game's and the full screen toggle.</summary>
    internal static readonly KeyboardKey[] WatchedKeys = [.. KeyMap.SelectMany(k => k.Keys), KeyboardKey.F11];

    /// <summary>The mouse button went down or up with the pointer at <paramref name="at"/> (the window's units, from its top left).</summary>
    internal void ButtonChanged(bool down, Vector2 at) => pointer.Button(down, ToScreen(at));

    /// <summary>A key (Raylib's code, which is the window library's) went down or up, Alt held or not.</summary>
    internal void KeyChanged(int key, bool down, bool alt)
    {
        var enter = key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
        if (down && (key == (int)KeyboardKey.F11 || enter && alt))
        {
            fullscreenToggleRequested = true;
            return;
        }
        foreach (var (game, raylibKeys) in KeyMap)
            if (Array.IndexOf(raylibKeys, (KeyboardKey)key) >= 0) keyEvents.Add(game, down);
    }

    /// <summary>A point of the window (its own units, from the top left) as a point of the screen the game sees: framebuffer pixels, origin at the lower-left corner.</summary>
    Vector2 ToScreen(Vector2 at)
    {
        var width = link.WindowSize().Width;
        var scale = width > 0 ? (float)ScreenWidth / width : 1;
        return new Vector2(at.X * scale, ScreenHeight - at.Y * scale);
    }
}
