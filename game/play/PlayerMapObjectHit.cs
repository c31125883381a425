using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The object probe: reports the warp (by its cell index) or the gold (by its slot) the character stands in.</summary>
public sealed class PlayerMapObjectHit : PlayerHit
{
    public override void onOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (nameHas(name, "objectWarp"))
        {
            parse(name);
            Play.player_warp_hit_index = index;
        }
        if (nameHas(name, "objectGold"))
        {
            parse(name);
            Play.player_gold_hit_index = index;
        }
    }
}
