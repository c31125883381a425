using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The window's own messages on Windows. Raylib's library keeps the window
/// library's functions to itself there, so the window procedure of the
/// window Raylib opened is taken over instead: each mouse-button and key
/// message is handed on to the game as it comes, in order, after the window
/// library's procedure (which still runs, so Raylib sees everything as
/// before) has had it. Sizes, the pointer and the monitors come from
/// Windows' own functions.
/// </summary>
sealed unsafe class WindowProcLink : IWindowLink
{
    /// <summary>The window's property that leads its procedure back to this link: one link per window, no shared state.</summary>
    const string LinkProperty = "Tessera.WindowProcLink";

    const uint KillFocus = 0x0008, KeyDown = 0x0100, KeyUp = 0x0101, SysKeyDown = 0x0104, SysKeyUp = 0x0105;
    const uint LeftButtonDown = 0x0201, LeftButtonUp = 0x0202;
    const int ShiftKey = 0x10;
    /// <summary>The bits of a key message's lParam: the scancode with the extended-key flag, Alt held, the key already down (a repeat).</summary>
    const int ScancodeShift = 16, ScancodeMask = 0x1FF, AltBit = 1 << 29, RepeatBit = 1 << 30;

    readonly nint window;
    readonly RaylibBackend backend;
    readonly GCHandle self;
    readonly nint previous;
    readonly HashSet<KeyboardKey> held = new();
    bool buttonHeld;

    WindowProcLink(RaylibBackend backend, nint window)
    {
        this.backend = backend;
        this.window = window;
        self = GCHandle.Alloc(this);
        User32.SetProp(window, LinkProperty, GCHandle.ToIntPtr(self));
        previous = User32.SetWindowLongPtr(window, User32.WindowProcedureIndex, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&Procedure);
    }

    /// <summary>The link to the window Raylib opened, or null with the reason it cannot be made.</summary>
    public static WindowProcLink? Open(RaylibBackend backend, out string? reason)
    {
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (window == 0)
        {
            reason = "Raylib gave no window handle";
            return null;
        }
        var link = new WindowProcLink(backend, window);
        if (link.previous != 0)
        {
            reason = null;
            return link;
        }
        reason = $"the window procedure could not be replaced (error {Marshal.GetLastPInvokeError()})";
        link.Dispose();
        return null;
    }

    [UnmanagedCallersOnly]
    static nint Procedure(nint window, uint message, nint wParam, nint lParam)
    {
        var link = (WindowProcLink)GCHandle.FromIntPtr(User32.GetProp(window, LinkProperty)).Target!;
        var result = User32.CallWindowProc(link.previous, window, message, wParam, lParam);
        link.Handle(message, wParam, lParam);
        return result;
    }

    void Handle(uint message, nint wParam, nint lParam)
    {
        switch (message)
        {
            case LeftButtonDown or LeftButtonUp:
                buttonHeld = message == LeftButtonDown;
                // The pointer's place in the window's drawing area, two signed 16-bit halves.
                backend.ButtonChanged(buttonHeld, new Vector2((short)(lParam & 0xFFFF), (short)((lParam >> 16) & 0xFFFF)));
                break;
            case KeyDown or SysKeyDown or KeyUp or SysKeyUp:
                Key(message is KeyDown or SysKeyDown, (int)wParam, (int)lParam);
                break;
            case KillFocus:
                LetGo();
                break;
        }
    }

    void Key(bool down, int virtualKey, int bits)
    {
        if (down && (bits & RepeatBit) != 0) return;
        var scancode = (bits >> ScancodeShift) & ScancodeMask;
        // Some senders of made-up input give only the key's meaning; its place follows from that.
        if (scancode == 0) scancode = (int)User32.MapVirtualKey((uint)virtualKey, User32.VirtualKeyToScancode);
        var alt = (bits & AltBit) != 0;
        // With both Shifts held, Windows tells the release of the last one only: it lets go of both.
        if (!down && virtualKey == ShiftKey)
        {
            Change(KeyboardKey.LeftShift, false, alt);
            Change(KeyboardKey.RightShift, false, alt);
        }
        else if (Win32Scancodes.Key(scancode) is { } key)
        {
            Change(key, down, alt);
        }
    }

    void Change(KeyboardKey key, bool down, bool alt)
    {
        if (down ? held.Add(key) : held.Remove(key)) backend.KeyChanged((int)key, down, alt);
    }

    /// <summary>The window lost the keyboard: what is held is let go, as no release will come to this window.</summary>
    void LetGo()
    {
        foreach (var key in held) backend.KeyChanged((int)key, false, false);
        held.Clear();
        if (buttonHeld) backend.ButtonChanged(false, Cursor());
        buttonHeld = false;
    }

    public void ReadInput() { }

    public Vector2 Cursor()
    {
        User32.Point at = default;
        User32.GetCursorPos(&at);
        User32.ScreenToClient(window, &at);
        return new Vector2(at.X, at.Y);
    }

    public (int Width, int Height) WindowSize()
    {
        User32.Rect client = default;
        User32.GetClientRect(window, &client);
        return (client.Right, client.Bottom);
    }

    /// <summary>On Windows the window's units are pixels: the drawing is the size of the window's drawing area.</summary>
    public (int Width, int Height) FramebufferSize() => WindowSize();

    public FrameExtents Frame()
    {
        User32.Rect outer = default, client = default;
        User32.Point origin = default;
        User32.GetWindowRect(window, &outer);
        User32.GetClientRect(window, &client);
        User32.ClientToScreen(window, &origin);
        return new FrameExtents(origin.X - outer.Left, origin.Y - outer.Top, outer.Right - origin.X - client.Right, outer.Bottom - origin.Y - client.Bottom);
    }

    public List<(DesktopArea Bounds, DesktopArea WorkArea)> Monitors()
    {
        var monitors = new List<(DesktopArea, DesktopArea)>();
        var list = GCHandle.Alloc(monitors);
        try
        {
            User32.EnumDisplayMonitors(0, null, &AddMonitor, GCHandle.ToIntPtr(list));
        }
        finally
        {
            list.Free();
        }
        return monitors;
    }

    /// <summary>One monitor into the list: the primary one first, as the window's placement expects.</summary>
    [UnmanagedCallersOnly]
    static int AddMonitor(nint monitor, nint deviceContext, User32.Rect* clip, nint data)
    {
        var monitors = (List<(DesktopArea, DesktopArea)>)GCHandle.FromIntPtr(data).Target!;
        var info = new User32.MonitorInfo { Size = sizeof(User32.MonitorInfo) };
        if (User32.GetMonitorInfo(monitor, &info) == 0) return 1;
        static DesktopArea Area(User32.Rect r) => new(r.Left, r.Top, r.Right - r.Left, r.Bottom - r.Top);
        var entry = (Area(info.Monitor), Area(info.Work));
        if ((info.Flags & User32.MonitorPrimary) != 0) monitors.Insert(0, entry);
        else monitors.Add(entry);
        return 1;
    }

    public void Dispose()
    {
        if (previous != 0) User32.SetWindowLongPtr(window, User32.WindowProcedureIndex, previous);
        User32.RemoveProp(window, LinkProperty);
        self.Free();
    }
}
