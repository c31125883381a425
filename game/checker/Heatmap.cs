using Tessera.Data;
using Tessera.Platform.Images;

namespace Tessera.Checker;

/// <summary>
/// A picture per stage of what the map probe can reveal: every cell drawn
/// eight pixels wide in its stage-picture colour, framed green when it can be
/// revealed and red when it is counted but no path reveals it; void cells are
/// dimmed and unframed. Gold and warps that cannot be reached are filled
/// magenta, and the cells a path leaves the picture from orange.
/// </summary>
public static class Heatmap
{
    public const int CellPixels = 8;
    public static readonly Rgba32 Revealable = new(60, 220, 90, 255);
    public static readonly Rgba32 Hidden = new(235, 40, 40, 255);
    public static readonly Rgba32 Unreachable = new(255, 0, 255, 255);
    public static readonly Rgba32 Leaving = new(255, 150, 0, 255);

    public static void Write(StageReport report, Picture stagePicture, string path)
    {
        var size = GameData.Columns * CellPixels;
        var heat = new Picture(size, size);
        var colours = stagePicture.GetPixels32();
        var unreachable = report.UnreachableGold.Concat(report.UnreachableWarps).ToHashSet();
        var leaving = report.LeavesPicture.ToHashSet();
        for (var k = 0; k < GameData.CellCount; k++)
        {
            int c = k % GameData.Columns, r = k / GameData.Columns;
            var colour = colours[(GameData.Rows - 1 - r) * GameData.Columns + c];
            Rgba32? frame = report.VoidCells[k] ? null : report.RevealableCells[k] ? Revealable : Hidden;
            if (report.VoidCells[k]) colour = new Rgba32((byte)(colour.R / 5), (byte)(colour.G / 5), (byte)(colour.B / 5), 255);
            if (unreachable.Contains(k)) colour = Unreachable;
            if (leaving.Contains(k)) colour = Leaving;
            for (var y = 0; y < CellPixels; y++)
            {
                for (var x = 0; x < CellPixels; x++)
                {
                    var edge = x == 0 || y == 0 || x == CellPixels - 1 || y == CellPixels - 1;
                    heat.SetPixel(c * CellPixels + x, size - 1 - (r * CellPixels + y), edge && frame is { } f ? f : colour with { A = 255 });
                }
            }
        }
        PngCodec.Save(heat, path);
    }
}
