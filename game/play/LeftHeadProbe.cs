namespace Tessera.Play;

/// <summary>The upper left probe: reports a cube cell in the column left of the character at head height.</summary>
public sealed class LeftHeadProbe : SideProbe
{
    protected override void Report(int cell) => Play.LeftHeadCube = cell;
}
