using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The object probe: reports the warp (by its cell index) or the gold (by its slot) the character stands in.</summary>
public sealed class PickupProbe : CharacterProbe
{
    public override void OnOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (NameHas(name, "objectWarp"))
        {
            ReadNumber(name);
            Play.WarpTouched = Number;
        }
        if (NameHas(name, "objectGold"))
        {
            ReadNumber(name);
            Play.GoldTouched = Number;
        }
    }
}
