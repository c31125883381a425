using System.Numerics;
using Tessera.Flow;
using Tessera.Platform.Scene;
using Tessera.Play;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>
/// What each probe reports with the character standing at column 20 on the
/// floor of row 60 (its body in rows 59 and 58). The reports are read between
/// the physics step that writes them and the frame step that clears them.
/// </summary>
public class ProbeReportTests
{
    /// <summary>Notes the probes' reports in OnFrame: after the physics step, before the play screen's step.</summary>
    sealed class ReportReader : Component
    {
        public (int Left, int Right, int LeftUpper, int RightUpper, bool Under, int Warp, int Gold, int Lift) Last;

        public override void OnFrame()
        {
            var probes = this.Session.Play.Probes;
            Last = (probes.LeftFootCube, probes.RightFootCube,
                probes.LeftHeadCube, probes.RightHeadCube,
                probes.FloorUnderFeet, probes.WarpTouched, probes.GoldTouched, probes.LiftUnderFeet);
        }
    }

    static ReportReader Read(StageRun run)
    {
        var o = new SceneObject("report reader");
        var reader = o.AddComponent(new ReportReader());
        run.Game.World.AddRoot(o);
        run.Game.Frames(1);
        return reader;
    }

    [Theory]
    [InlineData(21, 59, "right")]      // beside the feet
    [InlineData(19, 59, "left")]
    [InlineData(21, 58, "right upper")] // beside the head
    [InlineData(19, 58, "left upper")]
    [InlineData(22, 59, "none")]       // a column further
    [InlineData(21, 57, "none")]       // over the head's row
    public void ASideProbeReportsTheCubeInTheNextColumnAtItsHeight(int c, int r, string probe)
    {
        using var run = StageFixture.Floor().Cell(c, r, CubeColour).Play();
        run.Settle();

        var report = Read(run).Last;

        var k = r * 64 + c;
        Assert.Equal((probe == "left" ? k : -1, probe == "right" ? k : -1, probe == "left upper" ? k : -1, probe == "right upper" ? k : -1),
            (report.Left, report.Right, report.LeftUpper, report.RightUpper));
        Assert.Equal((true, -1, -1, -1), (report.Under, report.Warp, report.Gold, report.Lift));
    }

    [Theory]
    [InlineData("Templates/Warp", 1234, 20, -59, 1234, -1, -1)]  // in the cell the character stands in
    [InlineData("Templates/Warp", 1234, 21, -59, -1, -1, -1)]   // in the next cell
    [InlineData("Templates/Gold", 3, 20, -59.5f, -1, 3, -1)]    // gold lies on the floor line
    [InlineData("Templates/Lift", 5, 20.5f, -60, -1, -1, 5)]       // a lift under the feet
    public void TheObjectAndUnderProbesReportWarpsByCellGoldAndLiftsBySlot(string template, int number, float x, float y, int warp, int gold, int lift)
    {
        using var run = StageFixture.Floor().Play();
        run.Settle();
        var o = run.Game.World.Instantiate(template);
        StagePiece.Mark(o, number);
        o.Position = new Vector3(x, y, StageZ);

        var report = Read(run).Last;

        // The side probes react to cubes only.
        Assert.Equal((-1, -1, -1, -1), (report.Left, report.Right, report.LeftUpper, report.RightUpper));
        Assert.Equal((true, warp, gold, lift), (report.Under, report.Warp, report.Gold, report.Lift));
    }
}
