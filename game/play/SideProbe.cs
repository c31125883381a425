using Tessera.Platform.Physics;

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
        if (StagePiece.Of(other.GameObject) is { Kind: StagePieceKind.Cube } cube) Play.Probes.CubeBeside(Side, cube.Number);
    }
}
