using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Whether a window can open at all. Raylib goes on into OpenGL after GLFW
/// fails to reach a display or to make an OpenGL context on it, and crashes
/// there, so on Linux the X display and its OpenGL (the GLX extension and the
/// OpenGL library GLFW loads) are tried first (a Wayland session is trusted to
/// have them), and on Windows the OpenGL its graphics driver gives
/// (<see cref="WglCheck"/>).
/// </summary>
static partial class DisplayCheck
{
    /// <summary>Null when a window can open, else why not.</summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows()) return WglCheck.Problem();
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (DISPLAY is not set)";
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the display {name} cannot be reached";
            var glx = XQueryExtension(display, "GLX", out _, out _, out _) != 0;
            _ = XCloseDisplay(display);
            if (!glx) return $"the display {name} offers no OpenGL (it has no GLX extension)";
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "the OpenGL library (libGL.so.1) is not installed";
            NativeLibrary.Free(gl);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
