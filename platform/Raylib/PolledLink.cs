using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The window through Raylib's own functions alone: each frame the button and
/// keys are looked at as held or not, and a change since the last frame is
/// handed on as a press or release. A click or tap whose press and release
/// both fall between two frames is not seen. Raylib tells no work area and no
/// window frame: a monitor's work area is taken as the whole monitor.
/// </summary>
sealed class PolledLink : IWindowLink
{
    readonly RaylibBackend backend;
    readonly HashSet<KeyboardKey> held = new();
    bool buttonHeld;

    public PolledLink(RaylibBackend backend)
    {
        this.backend = backend;
        // On a scaled desktop Raylib scales the pointer down by the desktop's scale; the window's own units are wanted here.
        SetMouseScale(1, 1);
        SetMouseOffset(0, 0);
    }

    public void ReadInput()
    {
        var button = IsMouseButtonDown(MouseButton.Left);
        if (button != buttonHeld) backend.ButtonChanged(button, Cursor());
        buttonHeld = button;

        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt);
        foreach (var key in RaylibBackend.WatchedKeys)
        {
            var down = IsKeyDown(key);
            if (down == held.Contains(key)) continue;
            if (down) held.Add(key);
            else held.Remove(key);
            backend.KeyChanged((int)key, down, alt);
        }
    }

    public Vector2 Cursor() => GetMousePosition();

    public (int Width, int Height) WindowSize() => (GetScreenWidth(), GetScreenHeight());

    public (int Width, int Height) FramebufferSize() => (GetRenderWidth(), GetRenderHeight());

    public FrameExtents Frame() => new(0, 0, 0, 0);

    public List<(DesktopArea Bounds, DesktopArea WorkArea)> Monitors()
    {
        var monitors = new List<(DesktopArea, DesktopArea)>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            var area = new DesktopArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
            monitors.Add((area, area));
        }
        return monitors;
    }

    public void Dispose() { }
}
