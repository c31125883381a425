using Tessera.Platform.Physics;
using static Tessera.Play.StageObjectName;

namespace Tessera.Play;

/// <summary>Which of the four cells beside the character a side probe watches.</summary>
public enum ProbeSide
{
    LeftFoot,
    RightFoot,
    LeftHead,
    RightHead,
}

/// <summary>
/// A side probe: reports the cube cell it overlaps in the column beside the
/// character on its side, at foot or head height; wall cells, warps, gold and
/// lifts are ignored.
/// </summary>
public sealed class SideProbe : CharacterProbe
{
    public ProbeSide Side { get; init; }

    public override void OnOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (!IsKind(name, Cube)) return;
        var cell = NumberOf(name);
        var play = Play;
        switch (Side)
        {
            case ProbeSide.LeftFoot: play.LeftFootCube = cell; break;
            case ProbeSide.RightFoot: play.RightFootCube = cell; break;
            case ProbeSide.LeftHead: play.LeftHeadCube = cell; break;
            case ProbeSide.RightHead: play.RightHeadCube = cell; break;
        }
    }
}
