/*
 * Implements the window link over the function pointers in Glfw, which Resolve must have filled
 * before a link is constructed. The constructor takes the current context as its window and
 * installs two static callbacks, keeping the pointers they displace in static fields. Input is
 * then pushed: a callback runs the displaced handler first, then passes the event to the attached
 * backend. Cursor, sizes, frame and monitors are asked for afresh at each call.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The window library's own mouse-button and key callbacks, put in front of
/// Raylib's (which still run), hand every press and release on in order, so
/// that none is lost between two frames; the monitors' work areas and the
/// window's frame come from it too.
/// </summary>
sealed unsafe class GlfwLink : IWindowLink
{
    /// <summary>The window whose events the callbacks hand on; one window at a time.</summary>
    static RaylibBackend? attached;
    static delegate* unmanaged<IntPtr, int, int, int, void> raylibMouseButton;
    static delegate* unmanaged<IntPtr, int, int, int, int, void> raylibKey;

    readonly IntPtr window;
    readonly RaylibBackend backend;

    public GlfwLink(RaylibBackend backend)
    {
        this.backend = backend;
        window = Glfw.GetCurrentContext();
        attached = backend;
        raylibMouseButton = Glfw.SetMouseButtonCallback(window, &OnMouseButton);
        raylibKey = Glfw.SetKeyCallback(window, &OnKey);
    }

    /// <summary>
    /// Empty because the callbacks push events to the backend, where PolledLink has to compare
    /// states here.
    /// </summary>
    public void ReadInput() { }

    public Vector2 Cursor()
    {
        double x, y;
        Glfw.GetCursorPos(window, &x, &y);
        return new Vector2((float)x, (float)y);
    }

    public (int Width, int Height) WindowSize()
    {
        int width, height;
        Glfw.GetWindowSize(window, &width, &height);
        return (width, height);
    }

    public (int Width, int Height) FramebufferSize()
    {
        int width, height;
        Glfw.GetFramebufferSize(window, &width, &height);
        return (width, height);
    }

    public FrameExtents Frame()
    {
        int left, top, right, bottom;
        Glfw.GetWindowFrameSize(window, &left, &top, &right, &bottom);
        return new FrameExtents(left, top, right, bottom);
    }

    public List<(DesktopArea Bounds, DesktopArea WorkArea)> Monitors()
    {
        int count;
        var handles = Glfw.GetMonitors(&count);
        var monitors = new List<(DesktopArea, DesktopArea)>();
        for (var i = 0; i < count; i++)
        {
            int x, y, wx, wy, ww, wh;
            Glfw.GetMonitorPos(handles[i], &x, &y);
            var mode = Glfw.GetVideoMode(handles[i]);
            Glfw.GetMonitorWorkarea(handles[i], &wx, &wy, &ww, &wh);
            // Without a video mode there is no width or height for the bounds, so the monitor is
            // left out and the list can be shorter than count.
            if (mode == null) continue;
            monitors.Add((new DesktopArea(x, y, mode->Width, mode->Height), new DesktopArea(wx, wy, ww, wh)));
        }
        return monitors;
    }

    [UnmanagedCallersOnly]
    static void OnMouseButton(IntPtr handle, int button, int action, int mods)
    {
        raylibMouseButton(handle, button, action, mods);
        if (attached is not { } backend || button != Glfw.MouseButtonLeft || action == Glfw.Repeat) return;
        double x, y;
        // Read during the event, so a click keeps the place where it happened even if the pointer
        // moves on before the next frame.
        Glfw.GetCursorPos(handle, &x, &y);
        backend.ButtonChanged(action == Glfw.Press, new Vector2((float)x, (float)y));
    }

    [UnmanagedCallersOnly]
    static void OnKey(IntPtr handle, int key, int scancode, int action, int mods)
    {
        raylibKey(handle, key, scancode, action, mods);
        if (attached is not { } backend || action == Glfw.Repeat) return;
        // Modifiers are bits: mods 5 gives 5 & 4 = 4, so Alt is down; mods 3 gives 0.
        backend.KeyChanged(key, action == Glfw.Press, (mods & Glfw.ModAlt) != 0);
    }

    public void Dispose()
    {
        // A link whose backend has been replaced leaves the newer one attached. The callbacks stay
        // installed and still call Raylib's handlers, but hand nothing on once this is null.
        if (attached == backend) attached = null;
    }
}
