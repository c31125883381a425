using System.Numerics;
using Tessera.Platform.Anim;
using Tessera.Platform.Physics;
using Tessera.Platform.Render;
using Tessera.Platform.Scene;
using Tessera.Play;
using static Tessera.Content.Scene.Ui;

namespace Tessera.Content.Scene;

/// <summary>
/// The character, its seven probes and the camera markers, on the stage plane.
///
/// The character is a box 0.8 wide and 2 high whose position is the middle of
/// its height: its feet are one unit below it, so standing on a cube its body
/// fills the cell above the cube and the one above that, and it fits a gap of
/// one cell. A stage build puts it 0.6 above a cell's position, 0.1 above the
/// floor, onto which it settles.
///
/// The probes are placed on the character's position by the play controller
/// (map 0, sides and object 0.4 down, uppers 0.4 up, under 0.75 down); their
/// volumes below decide what each one reaches. Heights are chosen so that,
/// while the character stands, a side probe lies inside the row of the foot
/// cell (0.2 below to 0.4 above that row's middle) or of the head cell, and
/// never reports the floor or the ceiling.
/// </summary>
public static class PlayerTemplate
{
    public const float CharacterWidth = 0.8f;
    public const float CharacterHeight = 2.0f;
    public const float CharacterDepth = 0.8f;

    /// <summary>
    /// The automatic jumps rise a little less than the one or two cubes they
    /// clear (0.98 and 1.86 units at best, less at a real frame rate); the
    /// controller climbs the rest. Far below one cube, so walking alone never
    /// climbs a step.
    /// </summary>
    public const float CharacterStepOffset = 0.4f;

    /// <summary>The body and half a cell all round: standing, it reveals the floor under the feet, the body's two cells and the cell over the head, in the body's column and the ones beside it.</summary>
    public static readonly Vector3 RevealProbeSize = new(CharacterWidth + 1, CharacterHeight + 1, 1);

    /// <summary>From the body's middle to 0.2 past its side: a side probe reports a cube the body is against or within 0.2 of.</summary>
    public static readonly Vector3 SideProbeSize = new(0.6f, 0.6f, 0.5f);
    public static readonly Vector3 LeftProbeCenter = new(-0.3f, 0, 0);
    public static readonly Vector3 RightProbeCenter = new(0.3f, 0, 0);

    /// <summary>Reaches 0.05 into the cell below the feet: the floor a character stands on, but not the 0.1 gap a fresh stage leaves under it.</summary>
    public static readonly Vector3 FloorProbeSize = new(0.6f, 0.6f, 0.5f);

    /// <summary>The body's width at foot height: the warp or gold the character stands in.</summary>
    public static readonly Vector3 PickupProbeSize = new(CharacterWidth, 0.6f, 0.5f);

    /// <summary>Model units per world unit are 1 / 0.086, the size the facing scale gives.</summary>
    const float ModelScale = StagePlay.FacingRight;

    public static SceneObject Character()
    {
        var o = Node("PlayerBase", 0, 0, StagePlay.StageZ);
        o.AddComponent(new CharacterController { Width = CharacterWidth, Height = CharacterHeight, Depth = CharacterDepth, StepOffset = CharacterStepOffset });
        var anim = Node("anim").With(Node("base").With(Model()));
        anim.AddComponent(new AnimationPlayer()).Add(Wait()).Add(Walk()).Add(Jump());
        return o.With(anim);
    }

    /// <summary>
    /// A small figure in model units, facing +x (right) at the scale the facing
    /// gives; its feet are at the character's feet, 11.63 model units (one world
    /// unit) below its middle. The eye is deeper than the head, so it shows
    /// from the front whichever way the model is mirrored.
    /// </summary>
    static SceneObject Model()
    {
        var chara = Node("model");
        chara.LocalScale = new Vector3(ModelScale);
        return chara.With(
            Part("body", new Vector3(0, -5.13f, 0), new Vector3(7, 13, 7), "E8743B"),
            Part("head", new Vector3(0.5f, 5.87f, 0), new Vector3(9, 9, 8), "F6D2B0"),
            Part("eyes", new Vector3(3.2f, 6.6f, 0), new Vector3(1.6f, 2.6f, 8.6f), "1A1A2E"));
    }

    static SceneObject Part(string name, Vector3 at, Vector3 size, string colour)
    {
        var o = Node(name, at.X, at.Y, at.Z);
        o.AddComponent(new BoxRenderer { Size = size, Material = new Material(name, Color.Hex(colour), 0.2f) });
        return o;
    }

    // The clips move and squash "base", never the model, whose scale is the facing.
    static AnimationClip Wait() => Pose("character_wait", 1.2f, Vector3.One,
        new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(0.6f, new Vector3(0, 0.03f, 0)), new Key<Vector3>(1.2f, Vector3.Zero));

    static AnimationClip Walk() => Pose("character_walk", 0.3f, Vector3.One,
        new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(0.15f, new Vector3(0, 0.08f, 0)), new Key<Vector3>(0.3f, Vector3.Zero));

    static AnimationClip Jump() => Pose("character_jump", 0.4f, new Vector3(0.92f, 1.08f, 1),
        new Key<Vector3>(0, Vector3.Zero));

    /// <summary>A looping clip, so that it is still playing for as long as it should show.</summary>
    static AnimationClip Pose(string name, float length, Vector3 scale, params Key<Vector3>[] bob) => new(name, length, true,
        new PositionTrack("base", bob),
        new ScaleTrack("base", new Key<Vector3>(0, scale)));

    public static SceneObject Probes() => Node("probes").With(
        Probe<RevealProbe>("RevealProbe", RevealProbeSize, Vector3.Zero),
        Probe("LeftFootProbe", SideProbeSize, LeftProbeCenter, new SideProbe { Side = ProbeSide.LeftFoot }),
        Probe("RightFootProbe", SideProbeSize, RightProbeCenter, new SideProbe { Side = ProbeSide.RightFoot }),
        Probe("LeftHeadProbe", SideProbeSize, LeftProbeCenter, new SideProbe { Side = ProbeSide.LeftHead }),
        Probe("RightHeadProbe", SideProbeSize, RightProbeCenter, new SideProbe { Side = ProbeSide.RightHead }),
        Probe<FloorProbe>("FloorProbe", FloorProbeSize, Vector3.Zero),
        Probe<PickupProbe>("PickupProbe", PickupProbeSize, Vector3.Zero));

    static SceneObject Probe<T>(string name, Vector3 size, Vector3 centre) where T : Component, new() =>
        Probe(name, size, centre, new T());

    static SceneObject Probe(string name, Vector3 size, Vector3 centre, Component probe)
    {
        var o = Node(name, 0, 0, StagePlay.StageZ);
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = centre });
        o.AddComponent(probe);
        return o;
    }

    /// <summary>All four on one point: the play controller sets the y of up and down and the x of left and right, so each pair lies on one line.</summary>
    public static SceneObject CameraMarkers() => Node("cameraMarkers").With(
        Node("CameraMarkerUp", 0, 0, StagePlay.StageZ),
        Node("CameraMarkerDown", 0, 0, StagePlay.StageZ),
        Node("CameraMarkerLeft", 0, 0, StagePlay.StageZ),
        Node("CameraMarkerRight", 0, 0, StagePlay.StageZ));
}
