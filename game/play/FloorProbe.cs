using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The under-probe: reports a cube cell or a lift just below the character's feet.</summary>
public sealed class FloorProbe : CharacterProbe
{
    public override void OnOverlapStay(Collider other)
    {
        switch (StagePiece.Of(other.GameObject))
        {
            case { Kind: StagePieceKind.Cube }: Play.Probes.Floor(); break;
            case { Kind: StagePieceKind.Lift } lift: Play.Probes.Lift(lift.Number); break;
        }
    }
}
