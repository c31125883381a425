using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>Where the window opens, full screen and back, and the window's icon.</summary>
public sealed unsafe partial class RaylibBackend
{
    /// <summary>
    /// Full screen is the window without its frame over the whole monitor it
    /// is on (no change of video mode); back from it, the window returns to
    /// where it was.
    /// </summary>
    void ToggleFullscreen()
    {
        if (!fullscreen)
        {
            var monitor = GetCurrentMonitor();
            var at = GetMonitorPosition(monitor);
            SetWindowState(ConfigFlags.UndecoratedWindow);
            SetWindowPosition((int)at.X, (int)at.Y);
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        }
        else
        {
            ClearWindowState(ConfigFlags.UndecoratedWindow);
            SetWindowSize(windowed.Width, windowed.Height);
            SetWindowPosition(windowed.X, windowed.Y);
        }
        fullscreen = !fullscreen;
    }

    /// <summary>Sizes and places the still hidden window: where it was remembered if that is on a monitor (true), else the default.</summary>
    bool Place(WindowPlacement? remembered)
    {
        var monitors = Monitors();
        if (remembered is { } r && WindowFit.Usable(r, monitors.Select(m => m.Bounds)))
        {
            SetWindowSize(r.Width, r.Height);
            SetWindowPosition(r.X, r.Y);
            windowed = CurrentPlacement();
            return true;
        }
        if (remembered is { } lost)
            notes.Add($"window: the remembered place {lost.Width}x{lost.Height} at {lost.X},{lost.Y} is not on any monitor; opening at the default place");
        int left, top, right, bottom;
        Glfw.GetWindowFrameSize(window, &left, &top, &right, &bottom);
        var area = WindowFit.Default(monitors.Count > 0 ? monitors[0].WorkArea : new DesktopArea(0, 0, WindowFit.WIDTH, WindowFit.HEIGHT),
            new FrameExtents(left, top, right, bottom), GetWindowScaleDPI().Y);
        SetWindowSize(area.Width, area.Height);
        SetWindowPosition(area.X, area.Y);
        windowed = CurrentPlacement();
        return false;
    }

    WindowPlacement CurrentPlacement()
    {
        int width, height;
        Glfw.GetWindowSize(window, &width, &height);
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, width, height, false);
    }

    /// <summary>Every monitor's whole area and work area (the area without panels), the primary monitor first.</summary>
    static List<(DesktopArea Bounds, DesktopArea WorkArea)> Monitors()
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
            if (mode == null) continue;
            monitors.Add((new DesktopArea(x, y, mode->Width, mode->Height), new DesktopArea(wx, wy, ww, wh)));
        }
        return monitors;
    }

    static void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var image = LoadImage(path);
        if (image.Width > 0) SetWindowIcon(image);
        UnloadImage(image);
    }
}
