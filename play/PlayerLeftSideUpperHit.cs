using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The upper left probe: reports a cube cell in the column left of the character at head height.</summary>
public sealed class PlayerLeftSideUpperHit : PlayerHit
{
    public override void onOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (!nameHas(name, "objectCube")) return;
        parse(name);
        PlayCode.player_left_side_upper_hit_index = index;
    }
}
