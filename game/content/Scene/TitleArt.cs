using Tessera.Platform;
using Tessera.Platform.Images;

namespace Tessera.Content.Scene;

/// <summary>
/// Pictures drawn for the title screen in code: the lighthouse stage half
/// uncovered, as a player's first walk leaves it, and small mosaic icons for
/// the recommended apps. Both are pixel art, drawn with hard pixel edges.
/// </summary>
public static class TitleArt
{
    /// <summary>Stage 0's picture with the cells of a winding band revealed and the rest left dark; null when the picture cannot be read.</summary>
    public static Picture? Backdrop(string contentFolder)
    {
        Picture stage;
        try
        {
            stage = PngCodec.Load(Path.Combine(contentFolder, "stages", "stage0.png"));
        }
        catch (PictureLoadException e)
        {
            Log.Write($"title backdrop: {e.Message}; the screen is shown without it");
            return null;
        }
        var shown = stage.Clone();
        for (var y = 0; y < shown.Height; y++)
        {
            for (var x = 0; x < shown.Width; x++)
            {
                // A band that rises from the meadow at the bottom left to the lighthouse at the top right, frayed at its edges.
                var along = (x + (shown.Height - 1 - y) * 0.35f) / shown.Width;
                var centre = shown.Height * (0.12f + 0.55f * along);
                var distance = Math.Abs(y - centre) / (shown.Height * 0.22f);
                if (distance + Noise(x, y) * 0.45f < 1.0f) continue;
                var p = shown.GetPixel(x, y);
                shown.SetPixel(x, y, new Rgba32((byte)(p.R / 9), (byte)(p.G / 9), (byte)(p.B / 7 + 6), p.A));
            }
        }

        shown.Apply();
        return shown;
    }

    static readonly string[] IconColours = ["E4572E", "F2C14E", "3E8E7E", "5B8DEF", "B65FCF"];

    /// <summary>An 8 x 8 mirrored mosaic in the colour of app <paramref name="index"/>, distinct for each index.</summary>
    public static Picture Icon(int index)
    {
        var colour = Platform.Render.Color.Hex(IconColours[index % IconColours.Length]);
        var fore = new Rgba32((byte)(colour.R * 255), (byte)(colour.G * 255), (byte)(colour.B * 255), 255);
        var back = new Rgba32(0x1A, 0x24, 0x3A, 255);
        var icon = new Picture(8, 8);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                var on = Noise(x + index * 17, y + index * 31) > 0.45f || (x == 3 && y is 3 or 4);
                icon.SetPixel(x, y, on ? fore : back);
                icon.SetPixel(7 - x, y, on ? fore : back);
            }
        }

        icon.Apply();
        return icon;
    }

    /// <summary>A fixed pseudo-random value from 0 to 1 for a cell, the same on every run.</summary>
    static float Noise(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return (h ^ (h >> 16)) % 1000 / 1000f;
    }
}
