using Tessera.Platform.Render;

namespace Tessera.Platform.Raylib;

/// <summary>A rectangle of framebuffer pixels, origin at the lower-left corner (as OpenGL counts).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public static PixelRect Of(ViewportRect v, int width, int height)
    {
        var x0 = (int)MathF.Round(v.X * width);
        var y0 = (int)MathF.Round(v.Y * height);
        var x1 = (int)MathF.Round((v.X + v.Width) * width);
        var y1 = (int)MathF.Round((v.Y + v.Height) * height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public bool IsEmpty => Width <= 0 || Height <= 0;
}
