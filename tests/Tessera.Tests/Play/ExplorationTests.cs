using System.Numerics;
using Tessera.Platform.Render;
using Tessera.Tests.Support;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>
/// Revealing the cells the character passes, the camera that pulls back as
/// the revealed extent grows, the completion label, and the reveal and place
/// kept in the saved progress.
/// </summary>
public class ExplorationTests
{
    static int Index(int c, int r) => r * StageFixture.Size + c;

    static IEnumerable<int> RevealedIndices(StageRun run) => Enumerable.Range(0, run.Play.Revealed.Length).Where(k => run.Play.Revealed[k]);

    /// <summary>The cells of columns c0..c1 and rows r0..r1, by index.</summary>
    static IEnumerable<int> Block(int c0, int c1, int r0, int r1) =>
        from r in Enumerable.Range(r0, r1 - r0 + 1) from c in Enumerable.Range(c0, c1 - c0 + 1) orderby r, c select Index(c, r);

    static string Label(StageRun run) => run.Play.ScreenRoot!.Require("anim/base/text").RequireComponent<TextLabel>().Text;

    /// <summary>Standing on row 60, the map probe covers rows 57 (over the head) to 60 (the floor) and the columns beside the body.</summary>
    [Fact]
    public void WalkingRevealsABandOfCellsAroundTheBodyAndWidensTheCameraBounds()
    {
        using var run = StageFixture.Floor().Fill(25, 26, 57, 59, VoidColour).Play();
        run.Settle();
        Assert.Equal(Block(19, 21, 57, 60), RevealedIndices(run));
        Assert.Equal((-57, -60, 19, 21), (run.Play.Bounds.Top, run.Play.Bounds.Bottom, run.Play.Bounds.Left, run.Play.Bounds.Right));

        run.Game.Run("press 270 480", "move 370 480", "frames 59");

        var band = Block(19, 29, 57, 60).Except(Block(25, 26, 57, 59)).ToList();
        Assert.Equal(band, RevealedIndices(run));
        Assert.All(band, k => Assert.True(run.Play.Cells[k]!.RequireComponent<BoxRenderer>().Enabled));
        Assert.False(run.Play.Cells[Index(24, 56)]!.RequireComponent<BoxRenderer>().Enabled);
        Assert.Equal((-57, -60, 19, 29), (run.Play.Bounds.Top, run.Play.Bounds.Bottom, run.Play.Bounds.Left, run.Play.Bounds.Right));
        // The walk ends, so the refresh counts the band alone.
        run.Game.Run("release 370 480");
        var revealed = RevealedIndices(run).Count();
        run.Game.Frames(12); // the completion refresh comes every 0.2 s
        Assert.Equal($"{(float)revealed / run.Play.CountedCells * 100f:F2}".Replace(".", "<size=70>.") + "%</size>", Label(run));
    }

    [Fact]
    public void AFreshStageHasTheCameraFiveUnitsInFrontAndSixAboveLookingAtTheCharacter()
    {
        using var run = StageFixture.Floor().Play();

        var p = run.Player;
        Assert.Equal(new Vector3(p.X, p.Y + 6, p.Z - 5), run.Camera);
        Assert.Equal(0.0, run.Play.Bounds.PullBack);
        Assert.Equal(Vector3.Normalize(new Vector3(0, -6, 5)), run.Play.StageCameraObject!.RequireComponent<Camera>().Forward);
    }

    /// <summary>
    /// Saved bounds around a start at column 20, row 11 (which the first reveal
    /// does not widen past the larger extent): the pull-back grows by 5 units a
    /// second up to 0.4 times the larger extent, at most 15.
    /// </summary>
    [Theory]
    [InlineData(10, 30, -5, -15, 20, 96)]    // columns 10 to 30, rows 5 to 15: limit 8 after 1.6 s
    [InlineData(0, 37, -5, -5, 37, 178)]
    [InlineData(0, 38, -5, -5, 38, 180)]     // 0.4 × 38 is over 15
    [InlineData(20, 20, 0, -30, 30, 144)]
    public void ThePullBackGrowsToFourTenthsOfTheLargerRevealedExtent(int left, int right, int up, int down, int extent, int frames)
    {
        var bounds = new SavedRecord().With("data_marker_on[0]", 1)
            .With("data_marker_left[0]", left).With("data_marker_right[0]", right).With("data_marker_up[0]", up).With("data_marker_down[0]", down);
        using var run = StageFixture.Floor(12).Play(record: bounds,
            beforeFirstFrame: booted => booted.Play.HintCooldown = 1000); // a running cool-down arms no hint popup, which would hold the camera
        var limit = Math.Min(extent * (double)0.4f, CameraDistanceMax);

        var reached = run.Game.FramesUntil(() => run.Play.Bounds.PullBack == limit, limit: 400);

        Assert.Equal(frames, reached);
        Assert.Equal(run.Player.Z - (float)(limit + 5), run.Camera.Z);
    }

    [Theory]
    [InlineData(617, 2000, "30<size=70>.85%</size>")] // just below 30.85 in single precision
    [InlineData(1, 3, "33<size=70>.33%</size>")]
    [InlineData(2, 3, "66<size=70>.67%</size>")]
    [InlineData(0, 10, "0<size=70>.00%</size>")]
    [InlineData(4096, 4096, "100<size=70>.00%</size>")]
    [InlineData(0, 0, "100<size=70>.00%</size>")]      // every cell void
    public void TheCompletionLabelShowsTheWholePercentAndASmallerTwoDecimals(int revealed, int counted, string text)
    {
        using var run = StageFixture.Floor().Play();
        Array.Clear(run.Play.Revealed);
        for (var k = 0; k < revealed; k++) run.Play.Revealed[k] = true;
        run.Play.CountedCells = counted;

        run.Play.UpdateCompletion();

        Assert.Equal(text, Label(run));
        Assert.Equal(counted == 0 ? 100f : Math.Min(revealed / (float)counted * 100f, 100f), run.Progress.CompletionOf(0));
    }

    [Fact]
    public void TheRevealedCellsThePlaceAndTheBoundsComeBackWithTheSavedProgress()
    {
        using var first = StageFixture.Floor().Play();
        first.Settle();
        first.Game.Run("press 270 480", "move 370 480", "frames 59", "release 370 480", "frames 5");
        var place = first.Player;
        var revealed = RevealedIndices(first).ToList();
        first.Play.WriteProgress(0);
        first.Progress.Save();
        first.Game.Frames(1);
        Assert.Equal(revealed, SavedRecordFile.Read(first.Game.DataDir).Revealed);

        using var second = first.Reboot();

        Assert.Equal(place + new Vector3(0, 0.5f + 0.1f, 0), second.Player);
        Assert.Equal(revealed, RevealedIndices(second));
        Assert.All(revealed, k => Assert.True(second.Play.Cells[k]!.RequireComponent<BoxRenderer>().Enabled));
        Assert.Equal((-57, -60, 19, 29), (second.Play.Bounds.Top, second.Play.Bounds.Bottom, second.Play.Bounds.Left, second.Play.Bounds.Right));
        // The arrival point stays the start cell of the first, fresh build.
        Assert.Equal((0, Index(StageFixture.StartColumn, StageFixture.FloorRow - 1)), (second.Progress.ArrivalStage, second.Progress.ArrivalCell));
        Assert.DoesNotContain(second.Game.Log, l => l.StartsWith("e:", StringComparison.Ordinal));
    }
}
