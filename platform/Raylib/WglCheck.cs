using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Whether OpenGL can draw the window on Windows. Every Windows has
/// opengl32.dll, but without a graphics driver behind it (a virtual machine
/// without one, a remote session on an old system) it gives only Windows'
/// own OpenGL 1.1, and Raylib crashes when it opens the window on that. A
/// context on a throwaway window of the system's STATIC class tells what the
/// driver gives. Only a version below 3 is refused: a driver's plain context
/// can tell a lower version than the 3.3 context the window library asks
/// for, but none that gives 3.3 stays below 3.
/// </summary>
static unsafe partial class WglCheck
{
    const uint DrawToWindow = 0x4, SupportOpenGl = 0x20, DoubleBuffer = 0x1;
    const uint GlVersion = 0x1F02;

    [StructLayout(LayoutKind.Sequential)]
    struct PixelFormat
    {
        public ushort Size, Version;
        public uint Flags;
        public byte PixelType, ColorBits;
        public fixed byte Channels[13];
        public byte DepthBits, StencilBits, AuxBuffers, LayerType, Reserved;
        public uint LayerMask, VisibleMask, DamageMask;
    }

    /// <summary>Null when OpenGL 3 or later can be had, else why not.</summary>
    public static string? Problem()
    {
        var window = User32.CreateWindowEx(0, "STATIC", "", 0, 0, 0, 1, 1, 0, 0, 0, 0);
        if (window == 0) return "no window can be made";
        var device = User32.GetDC(window);
        try
        {
            var format = new PixelFormat { Size = (ushort)sizeof(PixelFormat), Version = 1, Flags = DrawToWindow | SupportOpenGl | DoubleBuffer, ColorBits = 32, DepthBits = 24 };
            var index = ChoosePixelFormat(device, &format);
            if (index == 0 || SetPixelFormat(device, index, &format) == 0) return "the display offers no OpenGL pixel format (no graphics driver?)";
            var context = WglCreateContext(device);
            if (context == 0) return "OpenGL could not be started (no graphics driver?)";
            try
            {
                WglMakeCurrent(device, context);
                var version = Marshal.PtrToStringAnsi(GlGetString(GlVersion)) ?? "";
                WglMakeCurrent(0, 0);
                var major = version.Length > 0 && char.IsAsciiDigit(version[0]) ? version[0] - '0' : 0;
                return major >= 3 ? null : $"the graphics driver offers OpenGL {(version.Length > 0 ? version : "of no version")} only, and 3.3 is needed";
            }
            finally
            {
                WglDeleteContext(context);
            }
        }
        finally
        {
            User32.ReleaseDC(window, device);
            User32.DestroyWindow(window);
        }
    }

    [LibraryImport("gdi32.dll")]
    private static partial int ChoosePixelFormat(nint device, PixelFormat* format);

    [LibraryImport("gdi32.dll")]
    private static partial int SetPixelFormat(nint device, int index, PixelFormat* format);

    [LibraryImport("opengl32.dll", EntryPoint = "wglCreateContext")]
    private static partial nint WglCreateContext(nint device);

    [LibraryImport("opengl32.dll", EntryPoint = "wglMakeCurrent")]
    private static partial void WglMakeCurrent(nint device, nint context);

    [LibraryImport("opengl32.dll", EntryPoint = "wglDeleteContext")]
    private static partial void WglDeleteContext(nint context);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint GlGetString(uint name);
}
