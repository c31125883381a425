using System.Numerics;
using Tessera.Platform.Physics;
using Tessera.Platform.Scene;

namespace Tessera.Tests.Physics;

public sealed class CharacterControllerTests
{
    const float Flush = 1e-3f;

    // Maps: '#' solid cube, 'w' wall trigger; cell (c, r) is centred on (c, -r). The character is
    // 0.8 wide and 2 tall around its position, so standing on row r + 1 puts it at y = -r + 0.5.
    [Theory]
    [InlineData("falls onto a floor", "...|...|###", 1, 0, 0, -1.2f, 1, -0.5f, CollisionSides.Below, true)]
    [InlineData("walks into a wall", "..#|..#|###", 0.5f, -0.5f, 1.2f, 0, 1.1f, -0.5f, CollisionSides.Sides, true)]
    [InlineData("walks left into a wall", "#..|#..|###", 1.5f, -0.5f, -1.2f, 0, 0.9f, -0.5f, CollisionSides.Sides, true)]
    [InlineData("a long step does not tunnel", "...#...|#######", 2.05f, 0.5f, 1.2f, 0, 2.1f, 0.5f, CollisionSides.Sides, true)]
    [InlineData("a long fall does not tunnel", "#|.|.", 0, 2.35f, 0, -1.2f, 0, 1.5f, CollisionSides.Below, true)]
    [InlineData("passes through a wall cell", "..w.|####", 1, 0.5f, 1.2f, 0, 2.2f, 0.5f, CollisionSides.None, true)]
    [InlineData("walks along a floor of cubes", "......|######", 0.5f, 0.5f, 3, 0, 3.5f, 0.5f, CollisionSides.None, true)]
    [InlineData("jumps into a ceiling", "#|.|.|.|#", 0, -2.5f, 0, 1.2f, 0, -1.5f, CollisionSides.Above, false)]
    [InlineData("walks off a ledge", "...|#..", 0, 0.5f, 1.2f, 0, 1.2f, 0.5f, CollisionSides.None, false)]
    public void OneMoveStopsFlushAtSolidsOnly(string why, string map, float x, float y, float dx, float dy,
        float expectedX, float expectedY, CollisionSides expectedFlags, bool grounded)
    {
        using var scene = new PhysicsScene(map);
        var cc = scene.Character(new Vector3(x, y, PhysicsScene.Z));

        var flags = cc.Move(new Vector3(dx, dy, 0));

        var at = cc.GameObject.Position;
        Assert.True(MathF.Abs(at.X - expectedX) < Flush && MathF.Abs(at.Y - expectedY) < Flush, $"{why}: ended at {at}");
        Assert.Equal(PhysicsScene.Z, at.Z);
        Assert.Equal(expectedFlags, flags);
        Assert.Equal(grounded, cc.IsGrounded);
    }

    // The cube at column 2 of row 1 has its top at y = -0.5; the character moves right by 1.2 from x = 0.5
    // with a step offset of 0.4, its feet the given height below that top.
    [Theory]
    [InlineData("a ledge 0.3 above the feet is climbed", "...|..#|###", 0.3f, 1.7f, -0.5f + 1, CollisionSides.None)]
    [InlineData("a ledge 0.45 above the feet stops it", "...|..#|###", 0.45f, 1.1f, -0.95f + 1, CollisionSides.Sides)]
    [InlineData("a second cube on the ledge stops it", "..#|..#|###", 0.3f, 1.1f, -0.8f + 1, CollisionSides.Sides)]
    public void ASidewaysMoveClimbsALedgeWithinTheStepOffset(string why, string map, float belowTop, float expectedX, float expectedY, CollisionSides expectedFlags)
    {
        using var scene = new PhysicsScene(map);
        var cc = scene.Character(new Vector3(0.5f, -0.5f - belowTop + 1, PhysicsScene.Z));
        cc.StepOffset = 0.4f;

        var flags = cc.Move(new Vector3(1.2f, 0, 0));

        var at = cc.GameObject.Position;
        Assert.True(MathF.Abs(at.X - expectedX) < Flush && MathF.Abs(at.Y - expectedY) < Flush, $"{why}: ended at {at}");
        Assert.Equal(expectedFlags, flags);
    }

    [Fact]
    public void FallingFrameByFrameLandsFlushAndGrounded()
    {
        using var scene = new PhysicsScene("..|..|..|..|..|##");
        var cc = scene.Character(new Vector3(0.5f, 0.3f, PhysicsScene.Z));
        var falls = new List<CollisionSides>();
        cc.GameObject.AddComponent(new EachFrame(() => falls.Add(cc.Move(new Vector3(0, -1.2f, 0)))));

        scene.Frames(2);
        Assert.False(cc.IsGrounded);
        scene.Frames(3);

        Assert.Equal(-4.5f, cc.Bounds.Min.Y, Flush);
        Assert.True(cc.IsGrounded);
        Assert.Equal([CollisionSides.None, CollisionSides.None, CollisionSides.None, CollisionSides.Below, CollisionSides.Below], falls);
    }

    [Fact]
    public void ADisabledOrInactiveControllerDoesNotMove()
    {
        using var scene = new PhysicsScene();
        var cc = scene.Character(new Vector3(0, 0, PhysicsScene.Z));

        cc.Enabled = false;
        Assert.Equal(CollisionSides.None, cc.Move(new Vector3(1, 0, 0)));
        cc.Enabled = true;
        cc.GameObject.SetActive(false);
        Assert.Equal(CollisionSides.None, cc.Move(new Vector3(1, 0, 0)));

        Assert.Equal(0, cc.GameObject.Position.X);
    }

    /// <summary>
    /// A lift rising one unit per second under a ceiling: the character rides it
    /// flush on its top and stops with its head at the ceiling. Also when the
    /// character starts just above the lift (the lift rises into its feet) and
    /// when the game presses the riding character down each frame after raising
    /// the lift, as the play code does.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(0.05f, false)]
    public void ARisingSolidCarriesTheCharacterUntilACeilingStopsIt(float gap, bool pressDown)
    {
        using var scene = new PhysicsScene();
        var lift = scene.Box("lift", new Vector3(0.5f, 0, PhysicsScene.Z), size: new Vector3(1, 0.5f, 1));
        var ceiling = scene.Box("ceiling", new Vector3(0, 5, PhysicsScene.Z));
        var cc = scene.Character(new Vector3(0.3f, 1.25f + gap, PhysicsScene.Z));
        var afterPhysics = new List<(float LiftTop, float Feet, bool Grounded)>();
        ceiling.AddComponent(new EachFrame(() => afterPhysics.Add((lift.GetComponent<BoxCollider>()!.Bounds.Max.Y, cc.Bounds.Min.Y, cc.IsGrounded))));
        lift.AddComponent(new EachFrame(() =>
        {
            lift.LocalPosition += new Vector3(0, 0.1f, 0);
            if (pressDown) cc.Move(new Vector3(0, -0.1f, 0));
        }));

        scene.Frames(12);
        Assert.Equal(12, afterPhysics.Count);
        for (var frame = 0; frame < afterPhysics.Count; frame++)
        {
            var (liftTop, feet, grounded) = afterPhysics[frame];
            Assert.Equal(MathF.Max(liftTop, 0.25f + gap), feet, Flush);
            Assert.Equal(gap == 0 || frame > 0, grounded);
        }
        scene.Frames(20);

        Assert.Equal(4.5f, cc.Bounds.Max.Y, Flush);
        Assert.Equal(0.3f, cc.GameObject.Position.X);
    }

    sealed class EachFrame(Action act) : Component
    {
        public override void OnFrame() => act();
    }
}
