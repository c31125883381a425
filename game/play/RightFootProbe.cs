namespace Tessera.Play;

/// <summary>The lower right probe: reports a cube cell in the column right of the character at foot height.</summary>
public sealed class RightFootProbe : SideProbe
{
    protected override void Report(int cell) => Play.RightFootCube = cell;
}
