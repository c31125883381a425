using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The lower right probe: reports a cube cell in the column right of the character at foot height.</summary>
public sealed class PlayerRightSideHit : PlayerHit
{
    public override void onOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (!nameHas(name, "objectCube")) return;
        parse(name);
        PlayCode.player_right_side_hit_index = index;
    }
}
