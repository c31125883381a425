using Tessera.Flow;
using Tessera.Platform.Scene;

namespace Tessera.Play;

/// <summary>
/// What the seven probes share: a probe is a trigger volume that follows the
/// character and reports the stage objects it overlaps into the play
/// controller's fields. A stage object's name carries its number between square
/// brackets ("objectCube[130]"); the fields hold the probe's scratch values.
/// </summary>
public abstract class CharacterProbe : Component
{
    public int OpenBracket;
    public int CloseBracket;
    public int Number;
    public int X;
    public int Y;

    /// <summary>The play controller of the probe's world, which the reports go to.</summary>
    protected StagePlay Play => this.Session.Play;

    protected static bool NameHas(string name, string word) => name.Contains(word, StringComparison.Ordinal);

    /// <summary>Reads the number between the first "[" and the first "]" of the name into <see cref="Number"/>.</summary>
    protected void ReadNumber(string name)
    {
        OpenBracket = name.IndexOf('[');
        CloseBracket = name.IndexOf(']');
        Number = int.Parse(name.AsSpan(OpenBracket + 1, CloseBracket - OpenBracket - 1), System.Globalization.CultureInfo.InvariantCulture);
    }
}
