using System.Numerics;
using Tessera.Platform.Physics;
using Tessera.Platform.Scene;

namespace Tessera.Tests.Physics;

public sealed class TriggerOverlapTests
{
    const float Z = PhysicsScene.Z;

    /// <summary>
    /// A unit probe at the origin among a solid cube, a wall trigger and a
    /// character; "touching" starts with a face on the probe's right face.
    /// </summary>
    sealed class ProbeScene : IDisposable
    {
        public readonly PhysicsScene Scene = new();
        public readonly List<string> Log = new();
        public readonly SceneObject Probe, Wall, Cube, Touching;

        public ProbeScene()
        {
            Wall = Scene.Box("wall", new Vector3(-0.9f, 0, Z + 0.5f), trigger: true);   // overlaps the probe by 0.1
            Cube = Scene.Box("cube", new Vector3(0.9f, 0, Z));                           // overlaps the probe by 0.1
            var character = Scene.Character(new Vector3(1, 0, Z), "touching");
            character.Width = 1;                                                         // 0.5 to 1.5: touches only
            Touching = character.GameObject;
            Probe = Scene.Box("probe", new Vector3(0, 0, Z), trigger: true);
            Probe.AddComponent(new OverlapLog(Log));
        }

        public string[] Frame()
        {
            Log.Clear();
            Scene.Frames(1);
            return Log.ToArray();
        }

        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void EnterOnceStayEveryFrameInRegistrationOrderTouchingFacesExcluded()
    {
        using var s = new ProbeScene();

        Assert.Equal(["enter wall", "stay wall", "enter cube", "stay cube"], s.Frame());
        Assert.Equal(["stay wall", "stay cube"], s.Frame());

        s.Probe.LocalPosition = new Vector3(0.2f, 0, Z);   // leaves the wall, enters the character
        Assert.Equal(["stay cube", "enter touching", "stay touching"], s.Frame());

        s.Probe.LocalPosition = new Vector3(0, 0, Z);      // back: the wall is entered again
        Assert.Equal(["enter wall", "stay wall", "stay cube"], s.Frame());
        Assert.Equal([s.Wall.GetComponent<Collider>(), s.Cube.GetComponent<Collider>()], s.Scene.World.Physics.Overlapping(s.Probe.GetComponent<Collider>()!));
    }

    public static TheoryData<string> SwitchedOff() => new() { "probe inactive", "probe collider disabled", "others inactive", "others disabled" };

    [Theory]
    [MemberData(nameof(SwitchedOff))]
    public void SwitchedOffCollidersReportNothingAndEnterWhenSwitchedBackOn(string what)
    {
        using var s = new ProbeScene();
        SceneObject[] targets = what.StartsWith("probe") ? [s.Probe] : [s.Wall, s.Cube];
        void Switch(bool on)
        {
            foreach (var o in targets)
            {
                if (what.EndsWith("inactive")) o.SetActive(on);
                else o.GetComponent<Collider>()!.Enabled = on;
            }
        }

        Switch(false);
        Assert.Empty(s.Frame());
        Assert.Empty(s.Frame());
        Switch(true);

        Assert.Equal(["enter wall", "stay wall", "enter cube", "stay cube"], s.Frame());
    }

    [Fact]
    public void ADestroyedObjectDropsOutOfOverlapsAtOnce()
    {
        using var s = new ProbeScene();
        var laterLog = new List<string>();
        var later = s.Scene.Box("later probe", new Vector3(1.2f, 0, Z), trigger: true);   // overlaps the cube and the character
        later.AddComponent(new OverlapLog(laterLog));
        s.Probe.AddComponent(new DestroyOnStay("wall", s.Cube));

        // Staying in the wall, the probe destroys the cube: neither probe hears of the cube.
        Assert.Equal(["enter wall", "stay wall"], s.Frame());
        Assert.Equal(["enter touching", "stay touching"], laterLog);
        s.Wall.World!.Destroy(s.Wall);
        Assert.Empty(s.Scene.World.Physics.Overlapping(s.Probe.GetComponent<Collider>()!));
        Assert.Empty(s.Frame());
    }

    /// <summary>
    /// An object kept aside and taken up again within one frame (as a stage
    /// build reuses its cells) is entered again like a new one, in its new place
    /// at the end of the order; a solid renewed and slid along under a
    /// standing character does not carry it along, as a new one would not.
    /// </summary>
    [Fact]
    public void ARenewedObjectIsEnteredAgainAsIfNew()
    {
        using var s = new ProbeScene();
        Assert.Equal(["enter wall", "stay wall", "enter cube", "stay cube"], s.Frame());

        s.Scene.World.Renew(s.Wall);
        Assert.Equal(["stay cube", "enter wall", "stay wall"], s.Frame());
        Assert.Equal(["stay cube", "stay wall"], s.Frame());

        var floor = s.Scene.Box("floor", new Vector3(10, 0, Z));
        var character = s.Scene.Character(new Vector3(10, 1.5f, Z));
        s.Scene.Frames(2);
        Assert.True(character.IsGrounded);
        s.Scene.World.Renew(floor);
        floor.LocalPosition = new Vector3(10.3f, 0, Z);
        s.Scene.Frames(1);
        Assert.Equal(new Vector3(10, 1.5f, Z), character.GameObject.Position);
    }

    public static TheoryData<string> Movers() => new() { "parent moved", "parent scaled", "size grown", "centre shifted", "placed under another parent" };

    /// <summary>
    /// Colliders stay filed where they were until something moves them: each way
    /// of bringing a box that stood apart onto the probe is seen at the next step.
    /// </summary>
    [Theory]
    [MemberData(nameof(Movers))]
    public void ABoxBroughtOntoTheProbeIsEnteredHoweverItGotThere(string how)
    {
        using var s = new ProbeScene();
        var holder = s.Scene.World.AddRoot(new SceneObject("holder") { LocalPosition = new Vector3(10, 0, Z) });
        var box = holder.AddChild(new SceneObject("box"));
        var collider = box.AddComponent(new BoxCollider());
        s.Frame();
        Assert.DoesNotContain("stay box", s.Frame());

        switch (how)
        {
            case "parent moved": holder.LocalPosition = new Vector3(0.5f, 0, Z); break;
            case "parent scaled": holder.LocalScale = new Vector3(25, 1, 1); break;
            case "size grown": collider.Size = new Vector3(25, 1, 1); break;
            case "centre shifted": collider.Center = new Vector3(-10, 0, 0); break;
            case "placed under another parent": s.Scene.World.AddRoot(new SceneObject("other") { LocalPosition = new Vector3(0, 0, Z) }).AddChild(box); break;
        }

        Assert.Contains("enter box", s.Frame());
        Assert.Contains(collider, s.Scene.World.Physics.Overlapping(s.Probe.GetComponent<Collider>()!));
    }

    /// <summary>
    /// The grid files cells in square blocks: a probe and a box that overlap
    /// across block borders, on either side of zero and far out, are still met,
    /// and one that only touches is not. Sizes are in cells.
    /// </summary>
    [Theory]
    [InlineData(7.3f, -8.6f, 1)]
    [InlineData(-0.4f, -0.4f, 1)]
    [InlineData(-8.5f, 7.5f, 1)]
    [InlineData(-16.2f, 15.8f, 1)]
    [InlineData(-9.4f, 9.6f, 1)]
    [InlineData(1e6f, -1e6f, 1)]
    [InlineData(3.5f, -40.5f, 30)]
    public void OverlapsAcrossTheGridsBlocksAreFound(float x, float y, float boxSize)
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        var probe = scene.Box("probe", new Vector3(x, y, Z), trigger: true);
        probe.AddComponent(new OverlapLog(log));
        var reach = (1 + boxSize) / 2 - 0.1f;
        scene.Box("overlapping", new Vector3(x + reach, y - reach, Z), size: new Vector3(boxSize, boxSize, 1));
        scene.Box("touching", new Vector3(x - (1 + boxSize) / 2, y + (1 + boxSize) / 2, Z), size: new Vector3(boxSize, boxSize, 1));
        scene.Frames(1);
        Assert.Equal(["enter overlapping", "stay overlapping"], log);
    }

    sealed class DestroyOnStay(string seen, SceneObject victim) : Component
    {
        public override void OnOverlapStay(Collider other)
        {
            if (other.GameObject.Name == seen) World.Destroy(victim);
        }
    }
}
