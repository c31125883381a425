namespace Tessera.Play;

/// <summary>The upper right probe: reports a cube cell in the column right of the character at head height.</summary>
public sealed class RightHeadProbe : SideProbe
{
    protected override void Report(int cell) => Play.RightHeadCube = cell;
}
