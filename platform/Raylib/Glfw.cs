using System.Runtime.InteropServices;

namespace Tessera.Platform.Raylib;

/// <summary>
/// The window library inside Raylib, reached directly: Raylib reads input as
/// held-or-not once a frame, which loses a press and release that both fall
/// between two frames, and it does not tell the monitors' work areas or the
/// window's frame. Raylib does not export these functions, so their addresses
/// come from the library's symbol table, offset by where the library was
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

    static readonly string[] Names =
    [
        "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCursorPos", "glfwGetMonitors",
        "glfwGetMonitorWorkarea", "glfwGetMonitorPos", "glfwGetVideoMode", "glfwGetWindowFrameSize", "glfwGetWindowSize", "glfwGetFramebufferSize",
    ];

    /// <summary>Finds every function, once Raylib's library is loaded; null when done, else why not.</summary>
    public static string? Resolve()
    {
        if (Find(Names, out var at) is { } problem) return problem;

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
    /// The addresses of the window library's functions <paramref name="names"/>
    /// (the first of them one Raylib exports) in the loaded Raylib: null when
    /// all are found, else why not.
    /// </summary>
    public static string? Find(string[] names, out Func<string, IntPtr> at)
    {
        at = _ => IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return "the window's own events are read on Linux only";
        var path = LoadedRaylib();
        if (path == null) return "Raylib's library is not among the loaded libraries";
        var symbols = ElfSymbols.Read(path, names);
        var missing = names.Where(n => !symbols.ContainsKey(n)).ToList();
        if (missing.Count > 0) return $"{path} has no symbol table entry for {string.Join(", ", missing)}";
        var library = NativeLibrary.Load(path);
        var loadedAt = NativeLibrary.GetExport(library, names[0]) - (long)symbols[names[0]];
        at = name => new IntPtr(loadedAt + (long)symbols[name]);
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
