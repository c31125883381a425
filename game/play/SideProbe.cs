using Tessera.Platform.Physics;

namespace Tessera.Play;

/// <summary>
/// The four side probes: each reports the cube cell it overlaps in the column
/// beside the character on its side, at foot or head height; wall cells,
/// warps, gold and lifts are ignored.
/// </summary>
public abstract class SideProbe : CharacterProbe
{
    public override void OnOverlapStay(Collider other)
    {
        var name = other.GameObject.Name;
        if (!NameHas(name, "objectCube")) return;
        ReadNumber(name);
        Report(Number);
    }

    /// <summary>Writes the cell index into this probe's report field of the play controller.</summary>
    protected abstract void Report(int cell);
}
