using System.Numerics;

namespace Tessera.Platform.Raylib;

/// <summary>
/// What the window tells beyond Raylib's drawing: its press and release
/// events, the pointer, its sizes and the monitors. Read from the window
/// library itself where its functions can be reached (<see cref="GlfwLink"/>,
/// Linux), from the window's own messages on Windows
/// (<see cref="WindowProcLink"/>), else through Raylib's own polled functions
/// (<see cref="PolledLink"/>), which see the input only once a frame.
/// </summary>
interface IWindowLink : IDisposable
{
    /// <summary>Hands this frame's presses and releases on to the window, where they are not handed on as they come.</summary>
    void ReadInput();

    /// <summary>The mouse pointer in the window's own units, from its top left.</summary>
    Vector2 Cursor();

    /// <summary>The window's size in its own units (the desktop's, which on a scaled desktop are fewer than the pixels drawn).</summary>
    (int Width, int Height) WindowSize();

    /// <summary>The pixels drawn.</summary>
    (int Width, int Height) FramebufferSize();

    /// <summary>How far the window manager's frame reaches past the drawing area.</summary>
    FrameExtents Frame();

    /// <summary>Every monitor's whole area and work area (the area without panels), the primary monitor first.</summary>
    List<(DesktopArea Bounds, DesktopArea WorkArea)> Monitors();
}

static class WindowLink
{
    /// <summary>Set (to anything) in tests to read the window as where the window library's functions cannot be reached.</summary>
    public const string PolledVariable = "TESSERA_POLLED_INPUT";

    /// <summary>The link to the open window: one that takes its events as they come where that can be made, else the polled one with a note why.</summary>
    public static IWindowLink Open(RaylibBackend backend, List<string> notes)
    {
        string? unreachable;
        var found = "";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(PolledVariable)))
        {
            unreachable = $"{PolledVariable} is set";
        }
        else if (OperatingSystem.IsWindows())
        {
            if (WindowProcLink.Open(backend, out unreachable) is { } messages)
            {
                notes.Add("input: every press and release is taken from the window's own messages as they come");
                return messages;
            }
        }
        else if ((unreachable = Resolve(out found)) == null)
        {
            notes.Add($"input: every press and release is taken from the window's own events as they come (the window library's functions found {found})");
            return new GlfwLink(backend);
        }
        notes.Add($"window: input is read once a frame, so a quick click or key tap between two frames may be missed ({unreachable})");
        return new PolledLink(backend);
    }

    static string? Resolve(out string found)
    {
        found = "";
        try
        {
            return Glfw.Resolve(out found);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the window library's functions could not be found: {e.Message}";
        }
    }
}
