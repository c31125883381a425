namespace Tessera.Play;

/// <summary>The lower left probe: reports a cube cell in the column left of the character at foot height.</summary>
public sealed class LeftFootProbe : SideProbe
{
    protected override void Report(int cell) => Play.LeftFootCube = cell;
}
