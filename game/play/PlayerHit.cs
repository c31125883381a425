using Tessera.Flow;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// What the seven probes share: a probe is a trigger volume that follows the
/// character and reports the stage objects it overlaps into the play
/// controller's fields. A stage object's name carries its number between square
/// brackets ("objectCube[130]"); the fields hold the probe's scratch values.
/// </summary>
public abstract class PlayerHit : Component
{
    public int sp;
    public int ep;
    public int index;
    public int x;
    public int y;

    /// <summary>The play controller of the probe's world, which the reports go to.</summary>
    protected PlayCode Play => this.Session.Play;

    protected static bool nameHas(string name, string word) => name.Contains(word, StringComparison.Ordinal);

    /// <summary>Reads the number between the first "[" and the first "]" of the name into <see cref="index"/>.</summary>
    protected void parse(string name)
    {
        sp = name.IndexOf('[');
        ep = name.IndexOf(']');
        index = int.Parse(name.AsSpan(sp + 1, ep - sp - 1), System.Globalization.CultureInfo.InvariantCulture);
    }
}
