using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The object probe: reports the warp (by its cell index) or the gold (by its slot) the character stands in.</summary>
public sealed class PickupProbe : CharacterProbe
{
    public override void OnOverlapStay(Collider other)
    {
        switch (StagePiece.Of(other.GameObject))
        {
            case { Kind: StagePieceKind.Warp } warp: Play.Probes.Warp(warp.Number); break;
            case { Kind: StagePieceKind.Gold } gold: Play.Probes.Gold(gold.Number); break;
        }
    }
}
