using Tessera.Play;
using static Tessera.Play.StagePlay;

namespace Tessera.Tests.Play;

/// <summary>
/// Walking into an obstacle three columns away: the side probes report it at
/// foot or head height, and the jump that starts (if any) depends on the
/// cells above it. The jump starts where the body meets the obstacle.
/// </summary>
public class AutomaticJumpTests
{
    const int Distance = 3;

    /// <summary>Rows of the obstacle's cubes, counted up from the foot cell (0 foot height, 1 head height).</summary>
    static int[] Obstacle(string kind) => kind switch
    {
        "one" => [0],
        "two" => [0, 1],
        "three" => [0, 1, 2],
        "head" => [1],
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("one", 60, JumpKind.Step)]
    [InlineData("two", 60, JumpKind.High)]
    [InlineData("three", 60, null)]
    [InlineData("head", 60, JumpKind.High)]  // a cube at head height over an open foot cell
    [InlineData("one", 1, JumpKind.Step)]    // a cube in row 0: the cell above it is outside the stage, so open
    public void WalkingIntoAnObstacleStartsTheJumpItsHeightCallsFor(string kind, int floorRow, JumpKind? jump)
    {
        foreach (var direction in new[] { -1, 1 })
        {
            var column = StageFixture.StartColumn + direction * Distance;
            var fixture = StageFixture.Floor(floorRow);
            foreach (var up in Obstacle(kind)) fixture.Cell(column, floorRow - 1 - up, CubeColour);
            using var run = fixture.Play();
            run.Settle();
            JumpKind? started = null;
            var at = 0f;
            var last = 0f;

            run.Game.Run("press 270 480", $"move {270 + direction * 100} 480");
            run.Frames(60, p =>
            {
                last = p.X;
                if (started != null || !run.Play.Jump.IsOn) return;
                started = run.Play.Jump.Kind;
                at = p.X;
            });

            Assert.Equal(jump, started);
            // A jump clears the obstacle (the controller climbs the little its arc falls short by); a wall of three stops the walk.
            Assert.Equal(jump != null, (last - column) * direction > 0);
            if (jump == null) continue;
            // The body's side (0.4 from its middle) is within the probe's reach (0.2) of the obstacle's face.
            var gap = Math.Abs(column - at) - 0.5f - 0.4f;
            Assert.InRange(gap, -1e-4f, 0.2f + 1e-4f);
        }
    }
}
