using Color = Tessera.Platform.Render.Color;

namespace Tessera.Platform.Raylib;

/// <summary>The game's colours (channels 0 to 1) as Raylib's bytes.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color Of(Color c) => new(Channel(c.R), Channel(c.G), Channel(c.B), Channel(c.A));

    public static byte Channel(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
}
