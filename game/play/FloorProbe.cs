using Tessera.Platform.Physics;
using static Tessera.Play.StageObjectName;

namespace Tessera.Play;

/// <summary>The under-probe: reports a cube cell or a lift just below the character's feet.</summary>
public sealed class FloorProbe : CharacterProbe
{
    public override void OnOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (IsKind(name, Cube))
            Play.FloorUnderFeet = 1;
        if (IsKind(name, Lift))
        {
            Play.FloorUnderFeet = 1;
            Play.LiftUnderFeet = NumberOf(name);
        }
    }
}
