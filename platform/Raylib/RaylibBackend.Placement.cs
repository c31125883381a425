using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>Where the window opens, full screen and back, and the window's icon.</summary>
public sealed partial class RaylibBackend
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
        var monitors = link.Monitors();
        if (remembered is { } r && WindowFit.Usable(r, monitors.Select(m => m.Bounds)))
        {
            SetWindowSize(r.Width, r.Height);
            SetWindowPosition(r.X, r.Y);
            windowed = CurrentPlacement();
            return true;
        }
        if (remembered is { } lost)
            notes.Add($"window: the remembered place {lost.Width}x{lost.Height} at {lost.X},{lost.Y} is not on any monitor; opening at the default place");
        var area = WindowFit.Default(monitors.Count > 0 ? monitors[0].WorkArea : new DesktopArea(0, 0, WindowFit.WIDTH, WindowFit.HEIGHT),
            link.Frame(), GetWindowScaleDPI().Y);
        SetWindowSize(area.Width, area.Height);
        SetWindowPosition(area.X, area.Y);
        windowed = CurrentPlacement();
        return false;
    }

    WindowPlacement CurrentPlacement()
    {
        var (width, height) = link.WindowSize();
        var at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, width, height, false);
    }

    static void SetIcon(string path)
    {
        if (!File.Exists(path)) return;
        var image = LoadImage(path);
        if (image.Width > 0) SetWindowIcon(image);
        UnloadImage(image);
    }
}
