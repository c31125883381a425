namespace Tessera.Platform.Raylib;

/// <summary>Where the window's drawing area is on the desktop and how big, in the desktop's pixels, and whether it fills its monitor.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>A rectangle of the desktop, in pixels from its top-left corner.</summary>
public readonly record struct DesktopArea(int X, int Y, int Width, int Height)
{
    /// <summary>Whether <paramref name="a"/> lies whole inside; summed in 64 bits, since a remembered place may be anything an int holds.</summary>
    public bool Contains(DesktopArea a) =>
        a.X >= X && a.Y >= Y && (long)a.X + a.Width <= (long)X + Width && (long)a.Y + a.Height <= (long)Y + Height;
}

/// <summary>How far the window manager's frame reaches past the drawing area on each side.</summary>
public readonly record struct FrameExtents(int Left, int Top, int Right, int Bottom);

/// <summary>
/// Where the window opens. By default at the largest 16:9 size whose frame
/// fits the work area of the monitor (at most 1280 x 720 at the desktop's
/// scale), centred in it: desktop monitors and handhelds are landscape. A remembered place is kept only when it still lies
/// on one of the monitors, so a window last shown on a monitor that has since
/// been unplugged opens where it can be seen.
/// </summary>
public static class WindowFit
{
    public const int Width = 1280, Height = 720;
    public const int MinWidth = 90, MinHeight = 90;

    public static DesktopArea Default(DesktopArea workArea, FrameExtents frame, float scale)
    {
        var roomWidth = Math.Max(MinWidth, workArea.Width - frame.Left - frame.Right);
        var roomHeight = Math.Max(MinHeight, workArea.Height - frame.Top - frame.Bottom);
        var width = Math.Min((int)MathF.Round(Width * Math.Max(scale, 1)), roomWidth);
        var height = width * 9 / 16;
        if (height > roomHeight)
        {
            height = roomHeight;
            width = height * 16 / 9;
        }
        return new DesktopArea(workArea.X + frame.Left + (roomWidth - width) / 2, workArea.Y + frame.Top + (roomHeight - height) / 2, width, height);
    }

    /// <summary>Whether a remembered drawing area can be used again: not smaller than the least size, and whole on one monitor.</summary>
    public static bool Usable(WindowPlacement remembered, IEnumerable<DesktopArea> monitors)
    {
        if (remembered.Width < MinWidth || remembered.Height < MinHeight) return false;
        var area = new DesktopArea(remembered.X, remembered.Y, remembered.Width, remembered.Height);
        return monitors.Any(m => m.Contains(area));
    }
}
