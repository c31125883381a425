using Tessera.Data;
using Tessera.Flow;
using Tessera.Play;

namespace Tessera.Checker;

/// <summary>The cells of the stage that is built: what counts, where gold and warps lie, and the start cell.</summary>
static class StageCells
{
    /// <summary>A gold object lies half a unit below its cell's position, on the floor line.</summary>
    public static int GoldCell(PlayCode play, int slot)
    {
        var p = play.objectGold[slot]!.Position;
        var c = (int)MathF.Round(p.X);
        var r = (int)MathF.Round(-(p.Y + 0.5f));
        return r * DataCode.MAP_X + c;
    }

    public static List<int> Gold(PlayCode play)
    {
        var cells = new List<int>();
        for (var s = 0; s < play.objectGold.Length; s++)
            if (play.objectGold[s] != null) cells.Add(GoldCell(play, s));
        return cells;
    }

    public static List<int> Warps(PlayCode play)
    {
        var cells = new List<int>();
        for (var s = 0; s < play.warp_on.Length; s++)
            if (play.warp_on[s] == 1) cells.Add(play.warp_index[s]);
        return cells;
    }

    /// <summary>Cells of the data picture with <paramref name="code"/>, in scan order.</summary>
    public static List<int> WithCode(MainProcessCode main, int stage, string code)
    {
        var data = main.spriteStageData[stage]!.GetPixels32();
        var cells = new List<int>();
        for (var k = 0; k < DataCode.MAP_MAX; k++)
        {
            var r = k / DataCode.MAP_X;
            var c = k % DataCode.MAP_X;
            if (data[(DataCode.MAP_Y - 1 - r) * DataCode.MAP_X + c].ToHex6() == code) cells.Add(k);
        }
        return cells;
    }

    public static bool IsVoid(PlayCode play, int k) => play.objectCube[k] is { } o && !o.ActiveSelf;

    public static string Name(int k) => $"({k % DataCode.MAP_X}, {k / DataCode.MAP_X})";
}
