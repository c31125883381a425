using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The under-probe: reports a cube cell or a lift just below the character's feet.</summary>
public sealed class PlayerUnderHit : PlayerHit
{
    public override void onOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (nameHas(name, "objectCube"))
        {
            parse(name);
            Play.player_under_hit = 1;
        }
        if (nameHas(name, "objectEle"))
        {
            parse(name);
            Play.player_under_hit = 1;
            Play.player_ele_hit_index = index;
        }
    }
}
