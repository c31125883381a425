using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The lower left probe: reports a cube cell in the column left of the character at foot height.</summary>
public sealed class PlayerLeftSideHit : PlayerHit
{
    public override void onOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (!nameHas(name, "objectCube")) return;
        parse(name);
        PlayCode.player_left_side_hit_index = index;
    }
}
