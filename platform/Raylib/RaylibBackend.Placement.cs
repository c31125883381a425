using Raylib_cs;
using Tessera.Platform.Images;
using Tessera.Platform.Storage;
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
            returningFrames = ReturnFrames;
        }
        fullscreen = !fullscreen;
    }

    /// <summary>About a second at 60 frames a second.</summary>
    const int ReturnFrames = 60, ReturnAskEvery = 10;

    /// <summary>
    /// Follows the player's own moves and resizes of the window. Back from full
    /// screen, the window manager applies the frame, size and place in its own
    /// time, and a busy one can drop a request made while it is still redrawing
    /// the frame: until the window is back where it was (or about a second has
    /// passed) the request is repeated, and the sizes seen on the way are not
    /// taken for the player's.
    /// </summary>
    void TrackWindowedPlace()
    {
        var now = CurrentPlacement();
        if (returningFrames > 0 && now != windowed)
        {
            returningFrames--;
            if (returningFrames % ReturnAskEvery == 0)
            {
                SetWindowSize(windowed.Width, windowed.Height);
                SetWindowPosition(windowed.X, windowed.Y);
            }
            if (returningFrames > 0) return;
        }
        returningFrames = 0;
        windowed = now;
    }

    /// <summary>Sizes and places the still hidden window: where it was remembered if that is on a monitor (true), else the default.</summary>
    bool Place(WindowPlacement? remembered)
    {
        var monitors = link.Monitors();
        if (remembered is { } r && WindowFit.Usable(r, monitors.Select(m => m.Bounds)))
        {
            SetWindowSize(r.Width, r.Height);
            SetWindowPosition(r.X, r.Y);
            // Not read back: the window manager may not have placed the hidden window yet, and a run that
            // opens in full screen would otherwise come back from it to wherever the window stood then.
            windowed = r with { Fullscreen = false };
            return true;
        }
        if (remembered is { } lost)
            notes.Add($"window: the remembered place {lost.Width}x{lost.Height} at {lost.X},{lost.Y} is not on any monitor; opening at the default place");
        var area = WindowFit.Default(monitors.Count > 0 ? monitors[0].WorkArea : new DesktopArea(0, 0, WindowFit.Width, WindowFit.Height),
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

    /// <summary>The window's icon from the game's logo, read as the game reads its pictures (Raylib's own reading would wait on a FIFO); without it the window keeps the desktop's.</summary>
    static void SetIcon(string path)
    {
        byte[] bytes;
        try { bytes = BoundedFile.ReadAllBytes(path, PngCodec.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        var image = LoadImageFromMemory(Path.GetExtension(path), bytes);
        if (image.Width > 0) SetWindowIcon(image);
        UnloadImage(image);
    }
}
