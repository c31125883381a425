using Tessera.Platform.Physics;
using static Tessera.Play.StageObjectName;

namespace Tessera.Play;

/// <summary>The object probe: reports the warp (by its cell index) or the gold (by its slot) the character stands in.</summary>
public sealed class PickupProbe : CharacterProbe
{
    public override void OnOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (IsKind(name, Warp))
            Play.WarpTouched = NumberOf(name);
        if (IsKind(name, Gold))
            Play.GoldTouched = NumberOf(name);
    }
}
