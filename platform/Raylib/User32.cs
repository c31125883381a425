/*
 * Binds user32.dll for two callers: WindowProcLink, which takes over the window's procedure and
 * reads its sizes and monitors, and WglCheck, which needs a short-lived window. WindowProcLink
 * stores its handle with SetProp before SetWindowLongPtr, because the new procedure looks it up
 * with GetProp on each message. Windows fills the structs through pointers, so their field order
 * and sizes must match its own.
 */
using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The few functions of Windows' window manager that the window's link and
/// the OpenGL check call.
/// Those that only fail for a window that is gone return nothing here: their
/// answers stay zero then, which reads as an empty window.
/// </summary>
static unsafe partial class User32
{
    public const int WindowProcedureIndex = -4;
    public const uint MonitorPrimary = 1;
    /// <summary>
    /// Used when a key message carries scancode 0.
    /// </summary>
    public const uint VirtualKeyToScancode = 0;

    [StructLayout(LayoutKind.Sequential)]
    public struct Point
    {
        public int X, Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        /// <summary>
        /// Right and Bottom lie just past the area, so width is Right - Left: 100 to 300 is 200
        /// pixels.
        /// </summary>
        public int Left, Top, Right, Bottom;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct MonitorInfo
    {
        /// <summary>
        /// Must hold the struct's size before GetMonitorInfo is called, or the call fails: 4 + 16 +
        /// 16 + 4 = 40 bytes.
        /// </summary>
        public int Size;
        public Rect Monitor, Work;
        public uint Flags;
    }

    [LibraryImport("user32.dll", EntryPoint = "CreateWindowExW", StringMarshalling = StringMarshalling.Utf16)]
    public static partial nint CreateWindowEx(uint exStyle, string className, string name, uint style, int x, int y, int width, int height, nint parent, nint menu, nint instance, nint data);

    [LibraryImport("user32.dll")]
    public static partial void DestroyWindow(nint window);

    [LibraryImport("user32.dll")]
    public static partial nint GetDC(nint window);

    [LibraryImport("user32.dll")]
    public static partial void ReleaseDC(nint window, nint device);

    /// <summary>
    /// Returns the replaced value, which WindowProcLink keeps to forward messages and restore
    /// later; on zero it reports the saved last error.
    /// </summary>
    [LibraryImport("user32.dll", EntryPoint = "SetWindowLongPtrW", SetLastError = true)]
    public static partial nint SetWindowLongPtr(nint window, int index, nint value);

    /// <summary>
    /// A replaced procedure may be a special handle instead of an address, so it must be called
    /// through here.
    /// </summary>
    [LibraryImport("user32.dll", EntryPoint = "CallWindowProcW")]
    public static partial nint CallWindowProc(nint procedure, nint window, uint message, nint wParam, nint lParam);

    [LibraryImport("user32.dll", EntryPoint = "SetPropW", StringMarshalling = StringMarshalling.Utf16)]
    public static partial int SetProp(nint window, string name, nint data);

    [LibraryImport("user32.dll", EntryPoint = "GetPropW", StringMarshalling = StringMarshalling.Utf16)]
    public static partial nint GetProp(nint window, string name);

    [LibraryImport("user32.dll", EntryPoint = "RemovePropW", StringMarshalling = StringMarshalling.Utf16)]
    public static partial nint RemoveProp(nint window, string name);

    /// <summary>
    /// Gives 0 where no translation exists; Win32Scancodes has no such entry, so that key is
    /// ignored.
    /// </summary>
    [LibraryImport("user32.dll", EntryPoint = "MapVirtualKeyW")]
    public static partial uint MapVirtualKey(uint code, uint mapType);

    [LibraryImport("user32.dll")]
    public static partial void GetCursorPos(Point* point);

    [LibraryImport("user32.dll")]
    public static partial void ScreenToClient(nint window, Point* point);

    [LibraryImport("user32.dll")]
    public static partial void ClientToScreen(nint window, Point* point);

    /// <summary>
    /// Left and Top come back zero, so Right and Bottom are the size.
    /// </summary>
    [LibraryImport("user32.dll")]
    public static partial void GetClientRect(nint window, Rect* rect);

    [LibraryImport("user32.dll")]
    public static partial void GetWindowRect(nint window, Rect* rect);

    /// <summary>
    /// The callback runs before this returns, and enumeration goes on while it returns nonzero.
    /// </summary>
    [LibraryImport("user32.dll")]
    public static partial void EnumDisplayMonitors(nint deviceContext, Rect* clip, delegate* unmanaged<nint, nint, Rect*, nint, int> callback, nint data);

    [LibraryImport("user32.dll", EntryPoint = "GetMonitorInfoW")]
    public static partial int GetMonitorInfo(nint monitor, MonitorInfo* info);
}
