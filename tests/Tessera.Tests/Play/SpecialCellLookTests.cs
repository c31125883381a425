using System.Numerics;
using Tessera.Content.Scene;
using Tessera.Platform.Physics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Play;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>
/// The special cells on a built stage: every drawn part inside its cell (a
/// lift source's inside its shaft's two columns), what moves and what stays
/// still, and the volumes the probes touch left as they were.
/// </summary>
public class SpecialCellLookTests
{
    const int Row = StageFixture.FloorRow - 1;

    static StageRun Stage() => StageFixture.Floor()
        .Cell(14, Row, WarpColour).Cell(16, Row, GoldColour).Cell(24, Row, OutMarkerColour)
        .Cell(27, Row, LiftSourceColour).Cell(27, Row - 8, LiftEndColour).Play();

    static List<BoxRenderer> Boxes(SceneObject o)
    {
        var found = new List<BoxRenderer>();
        void Walk(SceneObject n)
        {
            if (n.GetComponent<BoxRenderer>() is { } b) found.Add(b);
            foreach (var c in n.Children) Walk(c);
        }
        Walk(o);
        return found;
    }

    /// <summary>Each part's place, size and lightness, to tell a frame from the next.</summary>
    static List<(Vector3, Vector3, float)> Looks(SceneObject o) =>
        Boxes(o).Select(b => (b.GameObject.Position, b.Size * b.GameObject.WorldScale, b.Brightness)).ToList();

    public static TheoryData<string, int, int, bool> SpecialCellCases => new()
    {
        // object, leftmost and rightmost column it may draw in, whether it moves
        { "warp", 14, 14, true },
        { "gold", 16, 16, true },
        { "out marker", 24, 24, false },
        { "lift source", 27, 28, true },
    };

    static SceneObject Find(StagePlay play, string what) => what switch
    {
        "warp" => play.Warps[0]!.Marker,
        "gold" => play.GoldPieces[0]!,
        "out marker" => play.OutMarkers[0]!,
        _ => play.LiftSources[0]!.Marker,
    };

    [Theory]
    [MemberData(nameof(SpecialCellCases))]
    public void ASpecialCellDrawsInsideItsCellAndMovesOnlyIfItShould(string what, int c0, int c1, bool moves)
    {
        using var run = Stage();
        var o = Find(run.Play, what);
        var changed = false;
        var before = Looks(o);
        for (var f = 0; f < 120; f++)
        {
            run.Game.Frames(1);
            foreach (var b in Boxes(o))
            {
                var half = b.Size * b.GameObject.WorldScale / 2;
                var p = b.GameObject.Position;
                Assert.InRange(p.X - half.X, c0 - 0.5f, c1 + 0.5f);
                Assert.InRange(p.X + half.X, c0 - 0.5f, c1 + 0.5f);
                Assert.InRange(p.Y - half.Y, -Row - 0.5f, -Row + 0.5f);
                Assert.InRange(p.Y + half.Y, -Row - 0.5f, -Row + 0.5f);
            }
            changed |= !Looks(o).SequenceEqual(before);
        }
        Assert.Equal(moves, changed);
    }

    [Fact]
    public void TheProbesTouchWhatTheyAlwaysTouched()
    {
        using var run = Stage();
        var warp = run.Play.Warps[0]!.Marker.RequireComponent<BoxCollider>();
        var gold = run.Play.GoldPieces[0]!.RequireComponent<BoxCollider>();
        Assert.Equal((PlayTemplates.PickupVolume, Vector3.Zero, true), (warp.Size, warp.Center, warp.IsTrigger));
        Assert.Equal((PlayTemplates.PickupVolume, new Vector3(0, 0.5f, 0), true), (gold.Size, gold.Center, gold.IsTrigger));
        Assert.Null(run.Play.OutMarkers[0]!.GetComponent<Collider>());
        Assert.DoesNotContain(Boxes(run.Play.LiftSources[0]!.Marker), b => b.GameObject.GetComponent<Collider>() != null);
    }
}

/// <summary>The lantern: hidden ground close to the character shows, dim and colourless; nothing else does.</summary>
public class LanternTests
{
    static HashSet<(int C, int R)> Lit(StageRun run) => run.Play.ScreenRoot!.Require("lantern").Children
        .Select(o => o.RequireComponent<BoxRenderer>()).Where(b => b.Enabled)
        .Select(b => ((int)MathF.Round(b.GameObject.Position.X), (int)MathF.Round(-b.GameObject.Position.Y))).ToHashSet();

    [Fact]
    public void HiddenCubesInReachGlimmerAndRevealedOnesOpenCellsAndFarCubesDoNot()
    {
        // A step of one cube at column 22 beside the start (20, 59); the floor is row 60.
        using var run = StageFixture.Floor().Cell(22, 59, CubeColour).Play();
        run.Settle();
        var lit = Lit(run);
        Assert.Contains((23, 60), lit);          // hidden floor ahead
        Assert.Contains((22, 59), lit);          // and the step on it
        Assert.DoesNotContain((20, 60), lit);    // the revealed floor under the feet is drawn as itself
        Assert.DoesNotContain((23, 59), lit);    // an open cell is never shown before it is revealed
        Assert.DoesNotContain((25, 60), lit);    // out of reach
        Assert.All(lit, cell => Assert.True(run.Play.IsCube[cell.R * 64 + cell.C]));
        Assert.All(lit, cell => Assert.False(run.Play.Revealed[cell.R * 64 + cell.C]));
        Assert.All(run.Play.ScreenRoot!.Require("lantern").Children, o => Assert.Equal(Lantern.Glimmer, o.RequireComponent<BoxRenderer>().Color));
    }
}
