using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Platform.Input;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The window's input: the window library's own mouse-button and key
/// callbacks, put in front of Raylib's (which still run), hand every press
/// and release on in order, so that none is lost between two frames.
/// </summary>
public sealed unsafe partial class RaylibBackend
{
    static readonly (Key Key, KeyboardKey[] Keys)[] KeyMap = RaylibKeys.Map();

    /// <summary>The window whose events the window library's callbacks hand on; one window at a time.</summary>
    static RaylibBackend? attached;
    static delegate* unmanaged<IntPtr, int, int, int, void> raylibMouseButton;
    static delegate* unmanaged<IntPtr, int, int, int, int, void> raylibKey;

    /// <summary>This window's events come here first, then go on to Raylib's own handlers.</summary>
    void AttachInput()
    {
        attached = this;
        raylibMouseButton = Glfw.SetMouseButtonCallback(window, &OnMouseButton);
        raylibKey = Glfw.SetKeyCallback(window, &OnKey);
    }

    /// <summary>The mouse pointer in framebuffer pixels, origin at the lower-left corner.</summary>
    Vector2 PointerNow()
    {
        double x, y;
        Glfw.GetCursorPos(window, &x, &y);
        return ToScreen(x, y);
    }

    /// <summary>A point of the window (its own units, from the top left) as a point of the screen the game sees.</summary>
    Vector2 ToScreen(double x, double y)
    {
        int width, height;
        Glfw.GetWindowSize(window, &width, &height);
        var scale = width > 0 ? (double)ScreenWidth / width : 1;
        return new Vector2((float)(x * scale), (float)(ScreenHeight - y * scale));
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(IntPtr handle, int button, int action, int mods)
    {
        raylibMouseButton(handle, button, action, mods);
        if (attached is not { } backend || button != Glfw.MOUSE_BUTTON_LEFT || action == Glfw.REPEAT) return;
        double x, y;
        Glfw.GetCursorPos(handle, &x, &y);
        backend.pointer.Button(action == Glfw.PRESS, backend.ToScreen(x, y));
    }

    [UnmanagedCallersOnly]
    static void OnKey(IntPtr handle, int key, int scancode, int action, int mods)
    {
        raylibKey(handle, key, scancode, action, mods);
        if (attached is not { } backend || action == Glfw.REPEAT) return;
        var enter = key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
        if (action == Glfw.PRESS && (key == (int)KeyboardKey.F11 || enter && (mods & Glfw.MOD_ALT) != 0))
        {
            backend.fullscreenToggleRequested = true;
            return;
        }
        foreach (var (game, raylibKeys) in KeyMap)
            if (Array.IndexOf(raylibKeys, (KeyboardKey)key) >= 0) backend.keyEvents.Add(game, action == Glfw.PRESS);
    }
}
