using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>The under-probe: reports a cube cell or a lift just below the character's feet.</summary>
public sealed class FloorProbe : CharacterProbe
{
    public override void OnOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (NameHas(name, "objectCube"))
        {
            ReadNumber(name);
            Play.FloorUnderFeet = 1;
        }
        if (NameHas(name, "objectEle"))
        {
            ReadNumber(name);
            Play.FloorUnderFeet = 1;
            Play.LiftUnderFeet = Number;
        }
    }
}
