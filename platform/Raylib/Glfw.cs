using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The window library inside Raylib, reached directly: Raylib reads input as
/// held-or-not once a frame, which loses a press and release that both fall
/// between two frames, and it does not tell the monitors' work areas or the
/// window's frame. Raylib does not export these functions, so their addresses
/// come from the library's symbol table or, stripped, from the offsets kept
/// for its build (<see cref="GlfwOffsets"/>), offset by where the library was
/// loaded (found from one function it does export).
/// </summary>
static unsafe class Glfw
{
    public const int Press = 1, Repeat = 2;
    public const int MouseButtonLeft = 0;
    public const int ModAlt = 0x0004;

    [StructLayout(LayoutKind.Sequential)]
    public struct VideoMode
    {
        public int Width, Height, RedBits, GreenBits, BlueBits, RefreshRate;
    }

    public static delegate* unmanaged<IntPtr> GetCurrentContext;
    public static delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>> SetMouseButtonCallback;
    public static delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>> SetKeyCallback;
    public static delegate* unmanaged<IntPtr, double*, double*, void> GetCursorPos;
    public static delegate* unmanaged<int*, IntPtr*> GetMonitors;
    public static delegate* unmanaged<IntPtr, int*, int*, int*, int*, void> GetMonitorWorkarea;
    public static delegate* unmanaged<IntPtr, int*, int*, void> GetMonitorPos;
    public static delegate* unmanaged<IntPtr, VideoMode*> GetVideoMode;
    public static delegate* unmanaged<IntPtr, int*, int*, int*, int*, void> GetWindowFrameSize;
    public static delegate* unmanaged<IntPtr, int*, int*, void> GetWindowSize;
    public static delegate* unmanaged<IntPtr, int*, int*, void> GetFramebufferSize;

    /// <summary>Finds every function, once Raylib's library is loaded; null when done, else why not. <paramref name="found"/> says how they were found.</summary>
    public static string? Resolve(out string found)
    {
        if (Locate(out var at, out found) is { } problem) return problem;

        GetCurrentContext = (delegate* unmanaged<IntPtr>)at("glfwGetCurrentContext");
        SetMouseButtonCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, void>>)at("glfwSetMouseButtonCallback");
        SetKeyCallback = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, int, void>, delegate* unmanaged<IntPtr, int, int, int, int, void>>)at("glfwSetKeyCallback");
        GetCursorPos = (delegate* unmanaged<IntPtr, double*, double*, void>)at("glfwGetCursorPos");
        GetMonitors = (delegate* unmanaged<int*, IntPtr*>)at("glfwGetMonitors");
        GetMonitorWorkarea = (delegate* unmanaged<IntPtr, int*, int*, int*, int*, void>)at("glfwGetMonitorWorkarea");
        GetMonitorPos = (delegate* unmanaged<IntPtr, int*, int*, void>)at("glfwGetMonitorPos");
        GetVideoMode = (delegate* unmanaged<IntPtr, VideoMode*>)at("glfwGetVideoMode");
        GetWindowFrameSize = (delegate* unmanaged<IntPtr, int*, int*, int*, int*, void>)at("glfwGetWindowFrameSize");
        GetWindowSize = (delegate* unmanaged<IntPtr, int*, int*, void>)at("glfwGetWindowSize");
        GetFramebufferSize = (delegate* unmanaged<IntPtr, int*, int*, void>)at("glfwGetFramebufferSize");
        return null;
    }

    /// <summary>
    /// The address of each of the window library's functions the game uses
    /// (<see cref="GlfwOffsets.Names"/>) in the loaded Raylib: null when they
    /// are found, else why not; <paramref name="found"/> says how they were.
    /// </summary>
    public static string? Locate(out Func<string, IntPtr> at, out string found)
    {
        at = _ => IntPtr.Zero;
        found = "";
        if (!OperatingSystem.IsLinux()) return "the window library's functions are looked up on Linux only";
        var path = LoadedRaylib();
        if (path == null) return "Raylib's library is not among the loaded libraries";
        var (offsets, note) = GlfwOffsets.Find(path);
        if (offsets == null) return note;
        found = note;
        var library = NativeLibrary.Load(path);
        var exported = GlfwOffsets.Names[0];
        var loadedAt = NativeLibrary.GetExport(library, exported) - (long)offsets[exported];
        at = name => new IntPtr(loadedAt + (long)offsets[name]);
        return null;
    }

    /// <summary>The file of the Raylib library this process has loaded, from the process's memory map.</summary>
    static string? LoadedRaylib()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var at = line.IndexOf('/');
            if (at >= 0 && Path.GetFileName(line[at..]).StartsWith("libraylib.so", StringComparison.Ordinal)) return line[at..];
        }
        return null;
    }
}
