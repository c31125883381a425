using Tessera.Data;
using Tessera.Flow;
using Tessera.Play;

namespace Tessera.Checker;

/// <summary>The cells of the stage that is built: what counts, where gold and warps lie, and the start cell.</summary>
static class StageCells
{
    /// <summary>A gold object lies half a unit below its cell's position, on the floor line.</summary>
    public static int GoldCell(StagePlay play, int slot)
    {
        var p = play.GoldPieces[slot]!.Position;
        var c = (int)MathF.Round(p.X);
        var r = (int)MathF.Round(-(p.Y + 0.5f));
        return r * GameData.Columns + c;
    }

    public static List<int> Gold(StagePlay play)
    {
        var cells = new List<int>();
        for (var s = 0; s < play.GoldPieces.Length; s++)
            if (play.GoldPieces[s] != null) cells.Add(GoldCell(play, s));
        return cells;
    }

    public static List<int> Warps(StagePlay play)
    {
        var cells = new List<int>();
        foreach (var warp in play.Warps)
            if (warp != null) cells.Add(warp.Cell);
        return cells;
    }

    /// <summary>Cells of the data picture with <paramref name="code"/>, in scan order.</summary>
    public static List<int> WithCode(MainController main, int stage, string code)
    {
        var data = main.DataPictures[stage]!.GetPixels32();
        var cells = new List<int>();
        for (var k = 0; k < GameData.CellCount; k++)
        {
            var r = k / GameData.Columns;
            var c = k % GameData.Columns;
            if (data[(GameData.Rows - 1 - r) * GameData.Columns + c].ToHex6() == code) cells.Add(k);
        }
        return cells;
    }

    public static bool IsVoid(StagePlay play, int k) => play.Cells[k] is { } o && !o.ActiveSelf;

    public static string Name(int k) => $"({k % GameData.Columns}, {k / GameData.Columns})";
}
